/*
 * Checks how CallBreakBotStrategy bids and picks cards, with hands built from plain card ids. The
 * two theories pass named rows through Cards into Bid and Choose, and a failure prints the row's
 * name. The other tests cover a card known to be gone and, over 500 seeded random deals, that the
 * choice stays within what CallBreakRules.LegalCards allows.
 */
using Bhabhi.Game.Bots;
using Bhabhi.Game.Rules.CallBreak;

namespace Bhabhi.Game.Tests.CallBreak;

public class CallBreakBotStrategyTests
{
    private const int H = 0, C = 1, D = 2, S = 3;

    /// <summary>
    /// Each suit takes 13 ids with the Ace first: Id(S, 14) is 39, Id(S, 2) is 40 and Id(S, 13) is
    /// 51.
    /// </summary>
    private static int Id(int suit, int rank) => suit * 13 + (rank == 14 ? 0 : rank - 1);

    /// <summary>
    /// Undoes Id: 39 gives suit 3 and remainder 0, read as rank 14, while 51 gives remainder 12 and
    /// so rank 13.
    /// </summary>
    private static BotCard Card(int id) => new(id, id / 13, id % 13 == 0 ? 14 : id % 13 + 1);

    private static List<BotCard> Cards(params int[] ids) => ids.Select(Card).ToList();

    /// <summary>
    /// In the second row the Ace, King and Queen of spades and the three side Aces make up the
    /// expected six.
    /// </summary>
    public static TheoryData<string, int[], int> Bids => new()
    {
        { "nothing high: the least bid", new[] { Id(H, 2), Id(H, 3), Id(H, 4), Id(C, 2), Id(C, 5), Id(C, 6), Id(D, 2), Id(D, 3), Id(D, 7), Id(D, 8), Id(S, 2), Id(S, 3), Id(H, 9) }, 1 },
        { "three aces and the top spades", new[] { Id(S, 14), Id(S, 13), Id(S, 12), Id(H, 14), Id(C, 14), Id(D, 14), Id(H, 3), Id(H, 4), Id(C, 3), Id(C, 4), Id(D, 3), Id(D, 4), Id(D, 5) }, 6 },
        { "all thirteen spades", Enumerable.Range(39, 13).ToArray(), 13 },
        { "long spades and a void", new[] { Id(S, 2), Id(S, 3), Id(S, 4), Id(S, 5), Id(S, 6), Id(S, 7), Id(H, 2), Id(H, 3), Id(H, 4), Id(C, 2), Id(C, 3), Id(C, 4), Id(C, 5) }, 3 },
    };

    [Theory]
    [MemberData(nameof(Bids))]
    public void Bids_the_tricks_it_can_count_on(string name, int[] hand, int expected)
    {
        // A card entered twice would make the row's expected bid meaningless, so the data is
        // checked first.
        Assert.Equal(13, hand.Distinct().Count());
        int bid = CallBreakBotStrategy.Bid(Cards(hand));
        Assert.True(expected == bid, $"{name}: expected {expected}, bid {bid}");
    }

    /// <summary>
    /// A row is short of its bid when won is below bid, as 1 of 3, and has made it when won reaches
    /// or passes bid, as 2 of 2 or 3 of 2.
    /// </summary>
    public static TheoryData<string, int[], int[], int, int, int> Plays => new()
    {
        // name, the playable cards (the hand too), the trick so far, bid, won, expected card
        { "short of the bid, last: the lowest card that wins", new[] { Id(H, 9), Id(H, 12), Id(H, 14) }, new[] { Id(H, 10), Id(H, 5), Id(H, 2) }, 3, 1, Id(H, 12) },
        { "short of the bid, cannot win: the cheapest card", new[] { Id(H, 3), Id(H, 7) }, new[] { Id(H, 13), Id(H, 14) }, 3, 0, Id(H, 3) },
        { "short of the bid, void: the lowest spade that trumps", new[] { Id(S, 4), Id(S, 13) }, new[] { Id(H, 13) }, 2, 0, Id(S, 4) },
        { "short of the bid, over a spade: the lowest higher spade", new[] { Id(S, 4), Id(S, 9), Id(S, 13) }, new[] { Id(H, 13), Id(S, 8) }, 2, 0, Id(S, 9) },
        { "bid made: duck with the highest card under the winner", new[] { Id(H, 3), Id(H, 9), Id(H, 12) }, new[] { Id(H, 10) }, 2, 2, Id(H, 9) },
        { "bid made, every card wins: the cheapest", new[] { Id(H, 11), Id(H, 12) }, new[] { Id(H, 10) }, 2, 3, Id(H, 11) },
        { "bid made, leading: a low side card", new[] { Id(S, 2), Id(H, 14), Id(C, 5), Id(C, 9) }, new int[0], 2, 2, Id(C, 5) },
        { "short of the bid, leading: cash the side Ace", new[] { Id(S, 2), Id(H, 14), Id(C, 5), Id(C, 9) }, new int[0], 4, 0, Id(H, 14) },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Plays_as_its_bid_needs(string name, int[] playable, int[] trick, int bid, int won, int expected)
    {
        var p = Cards(playable);
        int chosen = CallBreakBotStrategy.Choose(p, p, Cards(trick), bid, won, null, new Random(1));
        Assert.True(expected == chosen, $"{name}: expected {expected}, chose {chosen}");
    }

    [Fact]
    public void A_king_is_led_as_a_master_once_its_ace_has_gone()
    {
        var hand = Cards(Id(D, 13), Id(D, 2), Id(C, 7));
        // With the Ace of diamonds listed as gone, no other diamond beats the King.
        Assert.Equal(Id(D, 13), CallBreakBotStrategy.Choose(hand, hand, Cards(), 3, 0, new[] { Id(D, 14) }, new Random(1)));
    }

    [Fact]
    public void Always_plays_a_legal_card_of_the_hand()
    {
        var random = new Random(11);
        for (int round = 0; round < 500; round++)
        {
            // The hand comes from positions 0 to 12 and the trick from 20 to 22, so no card is in
            // both. Next excludes its upper bound: 1 to 13 cards in hand, 0 to 3 in the trick.
            var deck = Enumerable.Range(0, 52).OrderBy(_ => random.Next()).ToList();
            var hand = Cards(deck.Take(random.Next(1, 14)).ToArray());
            var trick = Cards(deck.Skip(20).Take(random.Next(0, 4)).ToArray());
            int? lead = trick.Count > 0 ? trick[0].Suit : null;
            var legal = Bhabhi.Rules.CallBreak.CallBreakRules.LegalCards(hand.Select(c => c.Id).ToList(), lead).Select(Card).ToList();
            int chosen = CallBreakBotStrategy.Choose(legal, hand, trick, random.Next(1, 6), random.Next(0, 6), null, random);
            Assert.Contains(chosen, legal.Select(c => c.Id));
        }
    }
}
