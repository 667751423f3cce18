namespace Bhabhi.Rules.Replay;

/// <summary>
/// Plays a replay: the table after any number of its moves, rebuilt from the deal with every card
/// in view. Opening one plays it through once and checks everything the file says against what
/// the rules make of its deal and moves: every move must be allowed where it stands, the table
/// after it must have the recorded digest, every deal must be played, and the match must end
/// with the recorded result. A file that fails is refused with the first thing that does not fit,
/// so nothing is ever shown of a replay that cannot be true.
/// </summary>
public sealed class ReplayPlayer
{
    private ReplayPlayer(ReplayFile file) => File = file;

    public ReplayFile File { get; }

    /// <summary>Moves of the match.</summary>
    public int Count => File.Moves.Count;

    /// <summary>Reads and checks the replay in <paramref name="bytes"/>; null, with the reason, when it is not one to play.</summary>
    public static ReplayPlayer? Open(ReadOnlyMemory<byte> bytes, out string? problem) =>
        ReplayCodec.Read(bytes, out problem) is { } file ? Open(file, out problem) : null;

    /// <summary>Checks <paramref name="file"/> by playing it through; null, with the reason, when it does not hold.</summary>
    public static ReplayPlayer? Open(ReplayFile file, out string? problem)
    {
        problem = Check(file);
        return problem is null ? new ReplayPlayer(file) : null;
    }

    private static string? Check(ReplayFile file)
    {
        var game = TableRules.Create(file.Family, file.Rule, TableGame.Referee);
        if (game is null) return $"there is no card family '{file.Family}'";
        if (file.Moves.Count == 0) return "it holds no move";
        if (file.Deals.Count == 0) return "it holds no deal";
        int dealt = 0;
        for (int i = 0; i < file.Moves.Count; i++)
        {
            var (gameNumber, move, _) = file.Moves[i];
            if (StartUpTo(game, file.Deals, gameNumber, ref dealt) is { } noDeal) return $"move {i + 1}: {noDeal}";
            var result = game.Apply(move);
            if (!result.Accepted) return $"move {i + 1} ({move}) is against the rules: {result.Refusal}";
            if (ReplayDigest.Of(game) != file.Digests[i]) return $"after move {i + 1} ({move}) the table is not where the replay says it was (its digest differs)";
        }
        if (!game.IsOver) return "the match does not end with its last move";
        if (dealt != file.Deals.Count) return $"it holds {file.Deals.Count} deals, but the match played {dealt}";
        if (!game.Winners.SequenceEqual(file.Result.Winners) || game.Loser != file.Result.Loser)
            return "the result it names is not the one its moves lead to";
        return null;
    }

    /// <summary>Starts deals until <paramref name="game"/> plays game <paramref name="number"/>; why not, when it cannot.</summary>
    private static string? StartUpTo(TableGame game, IReadOnlyList<GameDeal> deals, int number, ref int dealt)
    {
        if (number < game.GameNumber) return $"game {number} comes after game {game.GameNumber}";
        while (game.GameNumber < number)
        {
            if (dealt >= deals.Count) return $"there is no deal for game {game.GameNumber + 1}";
            if (game.Phase == TablePhase.Playing) return $"game {game.GameNumber + 1} begins before game {game.GameNumber} is over";
            try { game.Start(deals[dealt++]); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                return $"the deal of game {game.GameNumber + 1} does not fit: {e.Message}";
            }
        }
        return null;
    }

    /// <summary>
    /// The table after the first <paramref name="moves"/> moves (0: as dealt), with every card in
    /// view, and what the last of them did (null for none). Each call rebuilds it from the deal.
    /// </summary>
    public TableGame At(int moves, out MoveResult? last)
    {
        moves = Math.Clamp(moves, 0, Count);
        var game = TableRules.Create(File.Family, File.Rule, TableGame.Referee)!;
        int dealt = 0;
        game.Start(File.Deals[dealt++]);
        last = null;
        for (int i = 0; i < moves; i++)
        {
            var (number, move, _) = File.Moves[i];
            StartUpTo(game, File.Deals, number, ref dealt);
            last = game.Apply(move);
        }
        return game;
    }

    /// <summary>The table after <paramref name="moves"/> moves.</summary>
    public TableGame At(int moves) => At(moves, out _);

    /// <summary>The digest the replay recorded after its first <paramref name="moves"/> moves (moves ≥ 1).</summary>
    public ulong RecordedDigest(int moves) => File.Digests[moves - 1];
}
