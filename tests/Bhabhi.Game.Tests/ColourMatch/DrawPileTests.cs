using Bhabhi.Game.Rules.ColourMatch;
using static Bhabhi.Game.Tests.ColourMatch.ColourMatchCards;

namespace Bhabhi.Game.Tests.ColourMatch;

public class DrawPileTests
{
    // pile before, card on the table, cards asked for, cards drawn, pile after
    [Theory]
    [InlineData(new[] { 4, 8, 9, 3 }, 3, 1, new[] { 4 }, new[] { 8, 9, 3 })]
    [InlineData(new[] { 4, 8, 9, 3 }, 3, 2, new[] { 4, 8 }, new[] { 9, 3 })]
    [InlineData(new[] { 4, 8, 9, 3, 1 }, 1, 4, new[] { 4, 8, 9, 3 }, new[] { 1 })]   // exactly four drawable: only the table card stays
    [InlineData(new[] { 4, 3 }, 3, 4, new[] { 4 }, new[] { 3 })]                     // short: what there is
    [InlineData(new[] { 3 }, 3, 1, new int[0], new[] { 3 })]                          // only the table card: empty for drawing
    [InlineData(new int[0], 3, 2, new int[0], new int[0])]
    [InlineData(new[] { 4, 8 }, 30, 2, new[] { 4, 8 }, new int[0])]                  // table card not in the pile: all drawable
    public void A_draw_takes_the_front_and_never_the_card_on_the_table(int[] before, int onTable, int count, int[] drawn, int[] after)
    {
        var pile = before.ToList();
        Assert.Equal(drawn, DrawPile.Draw(pile, count, onTable));
        Assert.Equal(after, pile);
    }

    [Fact]
    public void Cards_put_down_refill_an_empty_pile_in_play_order()
    {
        // Nothing to draw but the table card; then 12 and 30 are put down and a colour-change wild.
        var pile = new List<int> { 7 };
        Assert.Empty(DrawPile.Draw(pile, 1, onTable: 7));
        pile.AddRange([12, 30, 52]);
        Assert.Equal([7], DrawPile.Draw(pile, 1, onTable: 52));
        Assert.Equal([12], DrawPile.Draw(pile, 1, onTable: 52));
        Assert.Equal([30], DrawPile.Draw(pile, 1, onTable: 52));
        Assert.Empty(DrawPile.Draw(pile, 1, onTable: 52));   // the wild lies on the table
        pile.Add(5);
        Assert.Equal([52], DrawPile.Draw(pile, 1, onTable: 5));
    }

    // pile, turned card, pile after (the skipped action and wild cards go under, the turned card is put down)
    [Theory]
    [InlineData(new[] { 4, 8, 9 }, 4, new[] { 8, 9, 4 })]
    [InlineData(new[] { 52, 9, 10, 5, 6 }, 5, new[] { 6, 52, 9, 10, 5 })]
    [InlineData(new[] { 53, 12 }, -1, new[] { 53, 12 })]
    public void The_first_plain_card_is_turned_up(int[] before, int turned, int[] after)
    {
        var pile = before.ToList();
        Assert.Equal(turned, DrawPile.TurnUp(pile, C));
        Assert.Equal(after, pile);
    }

    [Fact]
    public void The_pile_is_the_undealt_cards_in_an_order_fixed_by_the_hands()
    {
        var random = new Random(5);
        var deck = Enumerable.Range(0, 54).OrderBy(_ => random.Next()).ToList();
        IReadOnlyList<int>[] hands = [deck[0..7], deck[7..14], deck[14..21], deck[21..28]];
        var pile = ColourMatchDeal.PileFor(hands);
        Assert.Equal(deck.Skip(28).Order(), pile.Order());
        Assert.Equal(pile, ColourMatchDeal.PileFor(hands.Select(h => h.ToArray()).ToArray()));   // every device alike
        Assert.NotEqual(pile.Order(), pile);                                                      // shuffled, not in id order
        IReadOnlyList<int>[] other = [deck[0..7], deck[7..14], deck[14..21], [.. deck[21..27], deck[28]]];
        Assert.NotEqual(pile.Where(id => id != deck[28]), ColourMatchDeal.PileFor(other).Where(id => id != deck[27]));
    }
}
