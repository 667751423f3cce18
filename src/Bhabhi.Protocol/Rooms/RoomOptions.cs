namespace Bhabhi.Network;

/// <summary>Options of a room being created.</summary>
public sealed class RoomOptions
{
    /// <summary>Most players at once (1..the server's limit).</summary>
    public int MaxPlayers { get; set; } = 4;

    /// <summary>Listed in the lobby's room list.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Open for joining.</summary>
    public bool IsOpen { get; set; } = true;
}

/// <summary>One entry of a room-list update: a room that changed.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool RemovedFromList)
{
    public override string ToString() => RemovedFromList ? $"{Name} (removed)" : $"{Name} ({PlayerCount}/{MaxPlayers})";
}
