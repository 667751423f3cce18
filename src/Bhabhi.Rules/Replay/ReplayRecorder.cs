namespace Bhabhi.Rules.Replay;

/// <summary>
/// Keeps what a replay needs while a match is played: the referee hands it every move it has
/// applied, and the table's digest after it; at the end it makes the file from the referee's game.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly List<ReplayMove> _moves = new();
    private readonly List<ulong> _digests = new();

    /// <summary>The players' names by seat, as the table was dealt (a later change of name does not rewrite history).</summary>
    public string[] Players { get; } = ["", "", "", ""];

    public int Count => _moves.Count;

    /// <summary>A move <paramref name="game"/> (the referee's, with every card in view) has just applied.</summary>
    public void Applied(TableGame game, Move move, bool byReferee)
    {
        _moves.Add(new ReplayMove(game.GameNumber, move, byReferee));
        _digests.Add(ReplayDigest.Of(game));
    }

    /// <summary>The replay of the match <paramref name="game"/> has finished.</summary>
    public ReplayFile Finish(TableGame game, string room, DateTimeOffset finished)
    {
        if (!game.IsOver) throw new InvalidOperationException("A replay is made of a finished match.");
        return new ReplayFile(game.Family, game.Rule, room, Players.ToArray(), finished, game.Deals.ToList(), _moves.ToList(), _digests.ToList(),
            new ReplayResult(game.Winners.ToList(), game.Loser));
    }
}
