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

    /// <summary>
    /// The room's properties, set once when the room is created and shown in the lobby's room list
    /// with it; a join (or a join-or-create that finds the room) keeps the room's own.
    /// </summary>
    public Dictionary<string, object?> CustomRoomProperties { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>One entry of a room-list update: a room that changed, with the properties it was created with.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool RemovedFromList,
    IReadOnlyDictionary<string, object?>? CustomProperties = null)
{
    /// <summary>The room's properties (empty when it has none).</summary>
    public IReadOnlyDictionary<string, object?> CustomProperties { get; init; } = CustomProperties ?? new Dictionary<string, object?>();

    /// <summary>Members watching the room's table without a seat (not among <see cref="PlayerCount"/>).</summary>
    public int Watchers { get; init; }

    public override string ToString() => RemovedFromList ? $"{Name} (removed)" : $"{Name} ({PlayerCount}/{MaxPlayers})";
}
