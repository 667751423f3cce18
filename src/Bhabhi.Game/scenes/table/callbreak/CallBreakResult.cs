using Bhabhi.Game.Rules.CallBreak;

namespace Bhabhi.Game.Scenes.Table.CallBreak;

/// <summary>How a CallBreak match ended, as the rules decided it: the best total over the five games wins ("Bot 1 wins the match with 12.2").</summary>
public static class CallBreakResult
{
    public static TableResult Of(CallBreakFamily family)
    {
        string text = family.MatchResult();
        string? winner = family.Match is { IsOver: true, Winners: [var only] }
            ? family.Table.SeatObject(only)?.DisplayedName
            : null;
        return new TableResult(Winner: winner, MatchText: text.Length > 0 ? text : null);
    }
}
