/*
 * Checks which cards a hand may play and the order in which a hand is laid out. The cases go from
 * following suit, to trumping with a spade when void, to a free choice when neither is held. Cards
 * are built from suit and rank through the CallBreakCards helpers, and results are compared by id.
 */
using Bhabhi.Game.Rules.CallBreak;
using static Bhabhi.Game.Tests.CallBreak.CallBreakCards;

namespace Bhabhi.Game.Tests.CallBreak;

public class CallBreakPlayTests
{
    /// <summary>
    /// A void hand must trump even with a low spade, so the 3 of Spades is offered beside the Ace
    /// while the club is held back. When spades are led, having none frees the whole hand.
    /// </summary>
    public static TheoryData<string, int[], int?, int[]> Cases => new()
    {
        // name, the hand, the lead suit (null: the seat leads), the cards it may play
        { "leading: anything", new[] { Id(Hearts, 2), Id(Spades, 14), Id(Clubs, 9) }, null, new[] { Id(Hearts, 2), Id(Spades, 14), Id(Clubs, 9) } },
        { "must follow the lead suit", new[] { Id(Hearts, 2), Id(Hearts, 12), Id(Spades, 14), Id(Clubs, 9) }, Hearts, new[] { Id(Hearts, 2), Id(Hearts, 12) } },
        { "void in the lead suit: must trump", new[] { Id(Spades, 3), Id(Spades, 14), Id(Clubs, 9) }, Hearts, new[] { Id(Spades, 3), Id(Spades, 14) } },
        { "void and no spade: anything", new[] { Id(Diamonds, 3), Id(Clubs, 9) }, Hearts, new[] { Id(Diamonds, 3), Id(Clubs, 9) } },
        { "spades led: follow with spades", new[] { Id(Spades, 3), Id(Hearts, 14) }, Spades, new[] { Id(Spades, 3) } },
        { "spades led, none held: anything", new[] { Id(Hearts, 14), Id(Clubs, 2) }, Spades, new[] { Id(Hearts, 14), Id(Clubs, 2) } },
        { "an empty hand: nothing", new int[0], Hearts, new int[0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Offers_exactly_the_legal_cards(string name, int[] hand, int? lead, int[] expected)
    {
        // SequenceEqual compares order too, so the legal cards must come back in the order they
        // have in the hand.
        var legal = CallBreakPlay.LegalCards(Cs(hand), lead).Select(c => c.Id).ToArray();
        Assert.True(expected.SequenceEqual(legal), $"{name}: expected [{string.Join(",", expected)}], got [{string.Join(",", legal)}]");
    }

    /// <summary>
    /// The 2 of Hearts in the hand is what makes the spade illegal; a trump is allowed only to a
    /// seat void in the lead suit.
    /// </summary>
    [Fact]
    public void IsLegal_refuses_a_card_off_suit_while_the_suit_is_held()
    {
        var hand = Cs(Id(Hearts, 2), Id(Spades, 5));
        Assert.False(CallBreakPlay.IsLegal(C(Id(Spades, 5)), hand, Hearts));
        Assert.True(CallBreakPlay.IsLegal(C(Id(Hearts, 2)), hand, Hearts));
    }
}

public class CallBreakHandOrderTests
{
    /// <summary>
    /// The suits come out as spades, hearts, clubs, diamonds, which is not their numeric order. The
    /// Ace counts as 14 and so stands before the 2 of Spades and the 5 of Hearts.
    /// </summary>
    [Fact]
    public void A_hand_is_arranged_by_suit_black_and_red_by_turns_each_high_to_low()
    {
        var hand = Cs(Id(Diamonds, 3), Id(Spades, 2), Id(Hearts, 14), Id(Clubs, 10), Id(Spades, 14), Id(Hearts, 5), Id(Diamonds, 13));
        var order = CallBreakHandOrder.Sort(hand).Select(c => c.Id);
        Assert.Equal(new[] { Id(Spades, 14), Id(Spades, 2), Id(Hearts, 14), Id(Hearts, 5), Id(Clubs, 10), Id(Diamonds, 13), Id(Diamonds, 3) }, order);
    }
}
