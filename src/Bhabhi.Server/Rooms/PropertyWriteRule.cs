namespace Bhabhi.Server.Rooms;

/// <summary>
/// Who may write which player properties in one room. A player writes its own keys. Another
/// player's keys are written only by the deal: the hand keys ("Cards", "Cards1".."Cards4"), while
/// the room holds four players: each key by one member (the first whose write of another player's
/// hand under that key stands), each player's key once, per set of four players. A newcomer who replaces a leaver
/// makes a new set, which may be dealt again.
/// </summary>
internal sealed class PropertyWriteRule
{
    public const int DealPlayers = 4;

    private static readonly HashSet<string> HandKeys = new(StringComparer.Ordinal) { "Cards", "Cards1", "Cards2", "Cards3", "Cards4" };

    private string _set = "";
    private readonly Dictionary<string, int> _dealers = new(StringComparer.Ordinal);
    private readonly HashSet<(int Target, string Key)> _dealt = new();

    /// <summary>Null when <paramref name="writer"/> may write these keys of <paramref name="target"/>; otherwise why not.</summary>
    public string? Problem(ServerRoom room, int writer, int target, IEnumerable<string> keys)
    {
        if (writer == target) return null;
        var list = keys.ToList();
        if (list.FirstOrDefault(k => !HandKeys.Contains(k)) is { } foreign)
            return $"A player may write only its own properties; '{foreign}' belongs to player #{target}.";
        if (room.PlayerCount != DealPlayers)
            return $"Another player's hand is written only by the deal, while the room holds {DealPlayers} players.";
        Follow(room);
        if (list.FirstOrDefault(k => _dealers.TryGetValue(k, out int dealer) && dealer != writer) is { } taken)
            return $"Player #{_dealers[taken]} deals '{taken}' for these {DealPlayers} players.";
        if (list.FirstOrDefault(k => _dealt.Contains((target, k))) is { } again)
            return $"Player #{target}'s '{again}' has been dealt already for these {DealPlayers} players.";
        return null;
    }

    /// <summary>Records a write that stood (after <see cref="Problem"/> allowed it).</summary>
    public void Written(ServerRoom room, int writer, int target, IEnumerable<string> keys)
    {
        if (writer == target) return;
        Follow(room);
        foreach (var k in keys)
        {
            _dealers[k] = writer;
            _dealt.Add((target, k));
        }
    }

    /// <summary>A different set of players starts afresh: no dealers, nothing dealt.</summary>
    private void Follow(ServerRoom room)
    {
        string set = string.Join(",", room.Members.Select(m => m.Actor));
        if (set == _set) return;
        _set = set;
        _dealers.Clear();
        _dealt.Clear();
    }
}
