using Bhabhi.Game.Rules.Duel;

namespace Bhabhi.Game.Scenes.Table.Duel;

/// <summary>How this player's duel ended ("Ann beats Bo 7 : 5", or a draw); the other duel is on the result panel.</summary>
public static class DuelResult
{
    public static TableResult Of(DuelFamily family)
    {
        if (family.LocalDuel is not { } duel) return new TableResult();
        int a = duel.PointsOf(duel.FirstSeat), b = duel.PointsOf(duel.SecondSeat);
        string first = family.NameOf(duel.FirstSeat), second = family.NameOf(duel.SecondSeat);
        string line = family.DuelLine(duel);
        return a == b ? new TableResult(MatchText: line)
            : a > b ? new TableResult(Winner: first, Loser: second, MatchText: line)
            : new TableResult(Winner: second, Loser: first, MatchText: line);
    }
}
