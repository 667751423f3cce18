using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Network;

namespace Bhabhi.Game.Scenes.Table.CallBreak;

/// <summary>How a CallBreak match ended: the best total over the five games wins ("Bot 1 wins the match with 12.2").</summary>
public static class CallBreakResult
{
    public static TableResult Of(CallBreakFamily family)
    {
        var names = Net.InRoom ? Net.PlayerList.Select(p => p.NickName).ToList() : new List<string>();
        string text = family.MatchResult(names);
        var totals = family.Sheet.Totals();
        string? winner = null;
        if (family.Sheet.Count > 0 && names.Count > 0)
        {
            float best = totals.Take(names.Count).Max();
            var leaders = Enumerable.Range(0, Math.Min(names.Count, totals.Length)).Where(i => totals[i] == best).ToList();
            if (leaders.Count == 1) winner = names[leaders[0]];
        }
        return new TableResult(Winner: winner, MatchText: text.Length > 0 ? text : null);
    }
}
