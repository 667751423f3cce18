/*
 * Checks how a trick is decided when spades are trumps: the full resolution, the comparisons of
 * two, three and four cards beneath it, and the test of whether one more card would take the
 * trick. Cards are built by suit and rank through the CallBreakCards helpers, and winners are
 * given as card ids, except in WinnerPositions, which gives places in the list. The pairwise Beats
 * rule is held to the same answer as resolving the longer trick.
 */
using Bhabhi.Game.Rules.CallBreak;
using static Bhabhi.Game.Tests.CallBreak.CallBreakCards;

namespace Bhabhi.Game.Tests.CallBreak;

public class CallBreakTrickTests
{
    /// <summary>
    /// The leader's position counts from 0 in argument order and decides which suit leads. In the
    /// row with leader 2 the 2 of Clubs leads, so the 4 of Clubs wins although the Ace of Hearts
    /// lies first.
    /// </summary>
    public static TheoryData<string, int[], int, int> Tricks => new()
    {
        // name, the four cards in seat argument order, the leader's position, the winning card
        { "hearts led, no spade: the highest heart", new[] { Id(Hearts, 5), Id(Hearts, 13), Id(Hearts, 9), Id(Hearts, 2) }, 0, Id(Hearts, 13) },
        { "a higher card of a third suit does not win", new[] { Id(Hearts, 5), Id(Clubs, 14), Id(Hearts, 9), Id(Diamonds, 13) }, 0, Id(Hearts, 9) },
        { "a void seat's 2 of spades wins a heart trick", new[] { Id(Hearts, 14), Id(Hearts, 13), Id(Spades, 2), Id(Hearts, 12) }, 0, Id(Spades, 2) },
        { "two spades into a heart trick: the higher", new[] { Id(Hearts, 10), Id(Spades, 3), Id(Hearts, 14), Id(Spades, 11) }, 0, Id(Spades, 11) },
        { "two spades, the higher first", new[] { Id(Hearts, 10), Id(Spades, 12), Id(Hearts, 14), Id(Spades, 4) }, 0, Id(Spades, 12) },
        { "spades led: the highest spade", new[] { Id(Spades, 6), Id(Spades, 9), Id(Hearts, 14), Id(Spades, 8) }, 0, Id(Spades, 9) },
        { "the Ace beats the King", new[] { Id(Clubs, 13), Id(Clubs, 14), Id(Clubs, 2), Id(Clubs, 3) }, 0, Id(Clubs, 14) },
        { "the Ace of spades beats the King of spades", new[] { Id(Spades, 13), Id(Hearts, 2), Id(Spades, 14), Id(Hearts, 3) }, 1, Id(Spades, 14) },
        { "the leader is not the first argument: its suit leads", new[] { Id(Hearts, 14), Id(Clubs, 4), Id(Clubs, 2), Id(Hearts, 13) }, 2, Id(Clubs, 4) },
        { "only the leader holds the lead suit", new[] { Id(Diamonds, 2), Id(Clubs, 14), Id(Hearts, 14), Id(Clubs, 13) }, 0, Id(Diamonds, 2) },
    };

    [Theory]
    [MemberData(nameof(Tricks))]
    public void Resolves_a_trick_with_spades_as_trumps(string name, int[] cards, int leader, int expected)
    {
        // Resolve returns the id of the winning card, not the seat that played it.
        int winner = CallBreakTrick.Resolve(Cs(cards), leader);
        Assert.True(expected == winner, $"{name}: expected {expected}, got {winner}");
    }

    /// <summary>
    /// The largest rank is put at each of the four positions, with 2 and 3 reached by two routes
    /// each, so different outcomes of the earlier comparisons are tried.
    /// </summary>
    public static TheoryData<int[], int> FourRanks => new()
    {
        // rank values of four cards of one suit in argument order, and the winning position
        { new[] { 10, 5, 12, 3 }, 2 },
        { new[] { 10, 5, 3, 12 }, 3 },
        { new[] { 10, 5, 3, 4 }, 0 },
        { new[] { 5, 10, 3, 4 }, 1 },
        { new[] { 5, 10, 12, 4 }, 2 },
        { new[] { 5, 10, 3, 12 }, 3 },
    };

    [Theory]
    [MemberData(nameof(FourRanks))]
    public void BestOfFourNumbers_follows_its_comparisons(int[] ranks, int winningPosition)
    {
        // One suit throughout, so rank alone can decide.
        var cards = ranks.Select(r => C(Id(Hearts, r))).ToList();
        Assert.Equal(cards[winningPosition].Id, CallBreakTrick.BestOfFourNumbers(cards));
    }

    [Fact]
    public void The_ranking_of_two_three_and_four_picks_the_highest_in_every_order()
    {
        // Four ranks give 24 orders. The Ace has the lowest id of its suit (26 in diamonds) but
        // the highest rank, so a comparison by id would fail here.
        int[] ranks = { 14, 13, 7, 2 };
        foreach (var order in Permutations(ranks))
        {
            var cards = order.Select(r => C(Id(Diamonds, r))).ToList();
            Assert.Equal(Id(Diamonds, order.Max()), CallBreakTrick.BestOfFourNumbers(cards));
            // The shorter rankings see only the first cards of each order, so the expected maximum
            // is taken over that same prefix: for 7, 2, 14, 13 the best of two is the 7.
            Assert.Equal(Id(Diamonds, order.Take(3).Max()), CallBreakTrick.BestOfThreeNumbers(cards.Take(3).ToList()));
            Assert.Equal(Id(Diamonds, order.Take(2).Max()), CallBreakTrick.BestOfTwoNumbers(cards.Take(2).ToList()));
        }
    }

    [Fact]
    public void Equal_ranks_go_to_the_later_entry_of_two_and_the_last_of_three()
    {
        // Never met within one suit of a real deck; the comparisons still give a definite answer.
        var a = new CallBreakCard(1, Hearts, 9);
        var b = new CallBreakCard(2, Hearts, 9);
        var c = new CallBreakCard(3, Hearts, 9);
        Assert.Equal(2, CallBreakTrick.BestOfTwoNumbers(new[] { a, b }));
        Assert.Equal(3, CallBreakTrick.BestOfThreeNumbers(new[] { a, b, c }));
    }

    /// <summary>
    /// The fixed-size rankings throw on a wrong count, while Best accepts an empty list and answers
    /// -1, which is no card's id.
    /// </summary>
    [Fact]
    public void A_list_of_the_wrong_length_is_refused()
    {
        Assert.Throws<ArgumentException>(() => CallBreakTrick.BestOfTwoNumbers(Cs(1, 2, 3)));
        Assert.Throws<ArgumentException>(() => CallBreakTrick.BestOfFourNumbers(Cs(1, 2, 3)));
        Assert.Equal(-1, CallBreakTrick.Best(Cs()));
    }

    /// <summary>
    /// Ids 39 to 51 are spades, so 40 is one, while 1 and 2 are hearts. An empty list has none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, false)]
    [InlineData(new[] { 1, 40 }, true)]
    [InlineData(new int[0], false)]
    public void AnyCardIsSpade(int[] cards, bool expected) => Assert.Equal(expected, CallBreakTrick.AnyCardIsSpade(Cs(cards)));

    [Fact]
    public void The_winner_is_announced_at_every_position_holding_the_card()
    {
        // Card 40 lies at index 1; 41 is not in the trick, so the result is empty rather than an
        // error.
        var cards = Cs(4, 40, 5, 6);
        Assert.Equal(new[] { 1 }, CallBreakTrick.WinnerPositions(cards, 40));
        Assert.Empty(CallBreakTrick.WinnerPositions(cards, 41));
    }

    /// <summary>
    /// The first card of each trick sets the lead suit. In the last row the Ace of Clubs loses even
    /// to the 2 of Hearts, because it neither follows suit nor trumps.
    /// </summary>
    public static TheoryData<string, int[], int, bool> Beating => new()
    {
        // name, the trick so far, the card tried, whether it takes the trick
        { "higher of the lead suit", new[] { Id(Hearts, 9) }, Id(Hearts, 10), true },
        { "lower of the lead suit", new[] { Id(Hearts, 9) }, Id(Hearts, 8), false },
        { "any spade over a side suit", new[] { Id(Hearts, 14) }, Id(Spades, 2), true },
        { "a lower spade under a spade", new[] { Id(Hearts, 4), Id(Spades, 9) }, Id(Spades, 5), false },
        { "a third suit never", new[] { Id(Hearts, 2) }, Id(Clubs, 14), false },
    };

    [Theory]
    [MemberData(nameof(Beating))]
    public void Beats_agrees_with_the_resolution(string name, int[] trick, int card, bool expected)
    {
        var cards = Cs(trick);
        int lead = cards[0].Suit;
        // WinningCard gives an id, which C turns back into a card for Beats. The trick must not be
        // empty, since its first card supplies the lead.
        var winner = C(CallBreakTrick.WinningCard(cards, lead));
        Assert.True(expected == CallBreakTrick.Beats(C(card), winner, lead), name);
        // The same question asked another way: add the card, resolve the longer trick and see
        // whether it now wins. Both answers must match the row, so the two rules cannot drift
        // apart.
        int after = CallBreakTrick.WinningCard(cards.Append(C(card)).ToList(), lead);
        Assert.Equal(expected, after == card);
    }

    /// <summary>
    /// Yields each order of the items by putting each one first in turn, followed by every order of
    /// the rest.
    /// </summary>
    private static IEnumerable<int[]> Permutations(int[] items)
    {
        // One item, or none, has a single order: itself. This ends the recursion.
        if (items.Length <= 1) { yield return items; yield break; }
        // The leading item is left out by index, not value, so equal items would both be kept. For
        // three items this gives 3 * 2 * 1 = 6 arrays.
        for (int i = 0; i < items.Length; i++)
            foreach (var rest in Permutations(items.Where((_, j) => j != i).ToArray()))
                yield return new[] { items[i] }.Concat(rest).ToArray();
    }
}
