namespace Bhabhi.Network;

/// <summary>Who runs a table message, and whether the room keeps it for later arrivals.</summary>
public enum MessageTarget : byte
{
    /// <summary>Every device in the room, the sender's at once; kept and replayed to later arrivals.</summary>
    AllKept = 0,
    /// <summary>Every device but the sender's; kept and replayed to later arrivals.</summary>
    OthersKept = 1,
    /// <summary>One named player's device; not kept.</summary>
    One = 2,
    /// <summary>Every device, the sender's at once; not kept.</summary>
    All = 3,
    /// <summary>
    /// Every device, the sender's only when the server relays it back, so every device applies
    /// the server's order; not kept. For what two devices can send at the same moment.
    /// </summary>
    AllViaServer = 4,
    /// <summary>As <see cref="AllViaServer"/>, and kept and replayed to later arrivals like <see cref="AllKept"/>.</summary>
    AllKeptViaServer = 5,
}

/// <summary>Who receives a raised event. Events are reliable and never kept.</summary>
public enum EventTarget : byte
{
    /// <summary>Every device in the room, the sender's at once.</summary>
    All = 0,
    /// <summary>Every device but the sender's.</summary>
    Others = 1,
}
