namespace Bhabhi.Rules;

/// <summary>
/// The check a device makes when the referee publishes the deal at the end of a match: the moves it
/// saw, played again from that deal with every card in view, must lead to the table it holds. A
/// deal that does not fit those moves (a card played that its seat never held, a draw that could
/// not have given what it gave) shows here.
/// </summary>
public static class DealCheck
{
    /// <summary>Null when the moves follow from the deals and end where <paramref name="seen"/> stands; otherwise what does not fit.</summary>
    public static string? Replay(TableGame seen, IReadOnlyList<GameDeal> deals, IEnumerable<(int Game, Move Move)> moves)
    {
        var replay = TableRules.Create(seen.Family, seen.Rule, TableGame.Referee);
        if (replay is null) return $"no family '{seen.Family}'";
        int next = 0;
        try
        {
            foreach (var (game, move) in moves)
            {
                while (replay.GameNumber < game)
                {
                    if (next >= deals.Count) return $"no deal for game {replay.GameNumber + 1}";
                    replay.Start(deals[next++]);
                }
                var result = replay.Apply(move);
                if (!result.Accepted) return $"{move} does not follow from the deal: {result.Refusal}";
            }
            while (next < deals.Count && replay.GameNumber < seen.GameNumber) replay.Start(deals[next++]);
        }
        catch (ArgumentException e)
        {
            return e.Message;
        }
        string a = replay.Digest(), b = seen.Digest();
        return a == b ? null : $"the deal's game ends as {a}, this table as {b}";
    }
}
