using Bhabhi.Rules.ColourMatch;

namespace Bhabhi.Rules.Tests.Support;

/// <summary>Colour-matching tables set up by hand.</summary>
public static class ColourTables
{
    /// <summary>
    /// A table with <paramref name="faceUp"/> (a plain card) turned up, the named hands (the rest of
    /// each filled with high black cards) and the pile drawing <paramref name="pileNext"/> first.
    /// </summary>
    public static TableRun Opened(int faceUp, int[][] hands, params int[] pileNext)
    {
        var named = hands.SelectMany(h => h).Concat(pileNext).Append(faceUp).ToHashSet();
        var spare = Enumerable.Range(0, CardFacts.DeckSize).Where(c => !named.Contains(c)).ToList();
        var full = new List<IReadOnlyList<int>>();
        for (int s = 0; s < Seats.Count; s++)
        {
            var hand = (s < hands.Length ? hands[s] : []).ToList();
            while (hand.Count < ColourMatchGame.HandSize) { hand.Add(spare[^1]); spare.RemoveAt(spare.Count - 1); }
            full.Add(hand);
        }
        var held = full.SelectMany(h => h).ToHashSet();
        var pile = new List<int> { faceUp };
        pile.AddRange(pileNext);
        pile.AddRange(Enumerable.Range(0, CardFacts.AllCards).Where(c => !held.Contains(c) && !pile.Contains(c)));
        var run = new TableRun("uno");
        run.Begin(new GameDeal(0, full, pile));
        Assert.Equal(faceUp, ((ColourMatchGame)run.Referee).FaceUp);
        return run;
    }

    /// <summary>
    /// Leaves <paramref name="drawable"/> cards to draw on every viewer's pile, the same cards off the
    /// front of each (drawing a pile down this far takes dozens of turns of play).
    /// </summary>
    public static void DrawPileDownTo(TableRun run, int drawable)
    {
        foreach (var viewer in run.Viewers.Append(run.Referee))
        {
            var pile = ((ColourMatchGame)viewer).Pile;
            pile.RemoveRange(0, pile.Count - 1 - drawable);
        }
        run.AssertAgree("after the pile was drawn down");
    }
}
