namespace Bhabhi.Network;

/// <summary>A player of the current room as this device sees it (or the local player outside a room).</summary>
public sealed class NetPlayer
{
    private readonly NetworkClient _client;

    internal NetPlayer(NetworkClient client, int actorNumber, string nickName, bool isLocal, PropertyTable? properties = null)
    {
        _client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
        CustomProperties = properties ?? new PropertyTable();
        CustomProperties.ReadOnly = true;
    }

    /// <summary>The player's number in the room: grows with arrival, never reused within a room.</summary>
    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>The player's connection is gone but the room keeps its seat (the table's referee plays it).</summary>
    public bool IsAway { get; internal set; }

    /// <summary>An away player who will not come back (it left, or its grace time is over).</summary>
    public bool AwayForGood { get; internal set; }

    /// <summary>Seconds left, when it went away, for the player to come back (0 when away for good).</summary>
    public int AwaySeconds { get; internal set; }

    /// <summary>Whether the service marks this player as the room master (the earliest still present).</summary>
    public bool IsMasterClient => _client.CurrentRoom is { } room && room.MasterClientId == ActorNumber && room.Players.ContainsKey(ActorNumber);

    /// <summary>The player's properties as last relayed by the server (read-only).</summary>
    public PropertyTable CustomProperties { get; }

    /// <summary>
    /// Asks the server to change this player's properties (null values remove keys). With
    /// <paramref name="expected"/>, the server applies the change only when this player's current
    /// values for those keys equal the expected ones (null meaning absent). Every device, this one
    /// included, applies the change when the server relays it.
    /// </summary>
    public bool SetCustomProperties(PropertyTable props, PropertyTable? expected = null) =>
        _client.SetPlayerProperties(this, props, expected);

    public override string ToString() => $"#{ActorNumber} '{NickName}'{(IsLocal ? " (local)" : "")}";
}
