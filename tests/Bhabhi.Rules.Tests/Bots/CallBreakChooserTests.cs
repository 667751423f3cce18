/*
 * Checks how the call-break chooser bids and picks cards, first through its static methods on
 * hand-written hands, then at a table. Two data tables feed the theories, so a new situation is
 * one more row. The table test joins both halves: a chooser that sees only a seat's device must
 * reach the bid that Bid gives for the dealt hand, in turn order, before it leads. Random gets a
 * fixed seed, so a failure repeats.
 */
using Bhabhi.Rules.Bots;
using Bhabhi.Rules.Tests.Support;
using static Bhabhi.Rules.Tests.Support.Deals;

namespace Bhabhi.Rules.Tests.Bots;

public sealed class CallBreakChooserTests
{
    /// <summary>
    /// The last character is the suit and the rest the rank, so "10h" splits into "10" and 'h'. One
    /// space parts the cards; a second would give an empty item, on which c[^1] throws.
    /// </summary>
    private static int[] Hand(string cards) =>
        cards.Split(' ').Select(c => Card(c[^1], c[..^1] switch { "A" => 14, "K" => 13, "Q" => 12, "J" => 11, var n => int.Parse(n) })).ToArray();

    public static TheoryData<string, int[], int> Bids => new()
    {
        { "nothing high: the least bid", Hand("2h 3h 4h 2c 5c 6c 2d 3d 7d 8d 2s 3s 9h"), 1 },
        { "three aces and the top spades", Hand("As Ks Qs Ah Ac Ad 3h 4h 3c 4c 3d 4d 5d"), 6 },
        { "all thirteen spades", Enumerable.Range(39, 13).ToArray(), 13 },
        { "long spades and a void", Hand("2s 3s 4s 5s 6s 7s 2h 3h 4h 2c 3c 4c 5c"), 3 },
    };

    [Theory]
    [MemberData(nameof(Bids))]
    public void Bids_the_tricks_it_can_count_on(string name, int[] hand, int expected)
    {
        int bid = CallBreakChooser.Bid(hand);
        Assert.True(expected == bid, $"{name}: expected {expected}, bid {bid}");
    }

    /// <summary>
    /// The won count against the bid sets the aim: 1 of 3 still needs tricks, 2 of 2 or 3 of 2 does
    /// not. With three cards down the seat is last, so the Queen over the 10 is enough and the Ace
    /// is kept.
    /// </summary>
    public static TheoryData<string, int[], int[], int, int, int> Plays => new()
    {
        // name, the playable cards (the hand too), the trick so far, bid, won, expected card
        { "short of the bid, last: the lowest card that wins", Hand("9h Qh Ah"), Hand("10h 5h 2h"), 3, 1, Card('h', 12) },
        { "short of the bid, cannot win: the cheapest card", Hand("3h 7h"), Hand("Kh Ah"), 3, 0, Card('h', 3) },
        { "short of the bid, void: the lowest spade that trumps", Hand("4s Ks"), Hand("Kh"), 2, 0, Card('s', 4) },
        { "short of the bid, over a spade: the lowest higher spade", Hand("4s 9s Ks"), Hand("Kh 8s"), 2, 0, Card('s', 9) },
        { "bid made: duck with the highest card under the winner", Hand("3h 9h Qh"), Hand("10h"), 2, 2, Card('h', 9) },
        { "bid made, every card wins: the cheapest", Hand("Jh Qh"), Hand("10h"), 2, 3, Card('h', 11) },
        { "bid made, leading: a low side card", Hand("2s Ah 5c 9c"), [], 2, 2, Card('c', 5) },
        { "short of the bid, leading: cash the side Ace", Hand("2s Ah 5c 9c"), [], 4, 0, Card('h', 14) },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Plays_as_its_bid_needs(string name, int[] playable, int[] trick, int bid, int won, int expected)
    {
        int chosen = CallBreakChooser.ChooseCard(playable, playable, trick, bid, won, [], new Random(1));
        Assert.True(expected == chosen, $"{name}: expected {expected}, chose {chosen}");
    }

    [Fact]
    public void A_king_is_led_as_a_master_once_its_ace_has_gone()
    {
        // With its Ace among the gone cards, no diamond can beat the King.
        var hand = Hand("Kd 2d 7c");
        Assert.Equal(Card('d', 13), CallBreakChooser.ChooseCard(hand, hand, [], 3, 0, [Card('d', 14)], new Random(1)));
    }

    [Fact]
    public void At_the_table_it_bids_its_sure_tricks_when_its_bid_is_due_and_then_plays_a_legal_card()
    {
        var run = new TableRun("callbreak");
        // Holding the Ace of Spades makes seat 0 the first bidder, and so the first to lead once
        // four bids are in.
        var deal = run.Begin(Trick(0, Hand("As Ks Qs Ah Ac Ad 3h 4h 3c 4c 3d 4d 5d")));
        var chooser = MoveChoosers.For("callbreak")!;
        Assert.Equal(Move.Bid(0, 6), chooser.Choose(run.Devices[0], 0, new Random(1)));
        Assert.Null(chooser.Choose(run.Devices[1], 1, new Random(1)));
        for (int i = 0; i < 4; i++)
        {
            int seat = run.Referee.TurnSeat;
            Assert.Equal(Move.Bid(seat, CallBreakChooser.Bid(deal.Hands[seat])), chooser.Choose(run.Devices[seat], seat, new Random(1)));
            run.Play(Move.Bid(seat, CallBreakChooser.Bid(deal.Hands[seat])));
        }
        // Short of its bid and leading, it cashes a side Ace first.
        var lead = chooser.Choose(run.Devices[0], 0, new Random(1));
        Assert.Contains(lead!.Value.Card, Hand("Ah Ac Ad"));
    }
}
