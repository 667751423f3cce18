namespace Bhabhi.Rules.Replay;

/// <summary>One move of a finished match, with the game it belongs to and whether the referee made it (for a seat whose player was away, a duel's late chooser, the pass after a drawn card that did not fit).</summary>
public readonly record struct ReplayMove(int Game, Move Move, bool ByReferee = false);

/// <summary>How the match ended: the seats that won it and the one that lost it (-1: none named).</summary>
public sealed record ReplayResult(IReadOnlyList<int> Winners, int Loser);

/// <summary>
/// A finished match as it can be watched again: the family and house rule, the room, the players'
/// names by seat, every game's deal, every move in the order the referee took it, the digest of
/// the table after each move, and the result. The moves are the truth and everything else is
/// checked against them when the file is played (<see cref="ReplayPlayer.Open"/>): a replay is
/// derived from its deal and moves, never trusted.
/// </summary>
public sealed record ReplayFile(
    string Family,
    string? Rule,
    string Room,
    IReadOnlyList<string> Players,
    DateTimeOffset Finished,
    IReadOnlyList<GameDeal> Deals,
    IReadOnlyList<ReplayMove> Moves,
    IReadOnlyList<ulong> Digests,
    ReplayResult Result)
{
    /// <summary>The name a replay file has: the time it finished, the room and the family ("20270104-2215-Blue-callbreak.bhreplay").</summary>
    public string SuggestedFileName()
    {
        var room = new string(Room.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_').Take(40).ToArray());
        return $"{Finished.UtcDateTime:yyyyMMdd-HHmmss}-{(room.Length == 0 ? "room" : room)}-{Family}{ReplayCodec.Extension}";
    }
}
