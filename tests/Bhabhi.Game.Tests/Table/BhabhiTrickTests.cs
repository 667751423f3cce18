using Bhabhi.Game.Rules.Bhabhi;

namespace Bhabhi.Game.Tests.Table;

public class BhabhiTrickTests
{
    // Suits by block of 13, spades (39..51) being 3, as the catalogue lays the deck out.
    private static float Suit(int id) => id / 13;

    private static TrickJudgement Judge(params int[] trick) => BhabhiTrick.Judge(trick, (int)Suit(trick[0]), Suit);

    [Theory]
    [InlineData(new[] { 39 })]
    [InlineData(new[] { 39, 40, 2 })]
    [InlineData(new[] { 40, 39 })]
    public void An_unfinished_opening_trick_is_not_judged_even_with_an_off_suit_card(int[] trick) =>
        Assert.Equal(TrickOutcome.Continue, Judge(trick).Outcome);

    [Fact]
    public void The_complete_opening_trick_is_cleared_whatever_it_holds() =>
        Assert.Equal(new TrickJudgement(TrickOutcome.ClearOpening), Judge(39, 5, 20, 45));

    [Theory]
    [InlineData(new[] { 5 }, TrickOutcome.Continue, -1)]            // a lead alone
    [InlineData(new[] { 5, 9 }, TrickOutcome.Continue, -1)]         // following suit
    [InlineData(new[] { 5, 9, 12 }, TrickOutcome.Continue, -1)]
    [InlineData(new[] { 5, 20 }, TrickOutcome.Settle, 20)]          // second card Toochu
    [InlineData(new[] { 5, 9, 44 }, TrickOutcome.Settle, 44)]       // third card Toochu
    [InlineData(new[] { 5, 9, 12, 1 }, TrickOutcome.Settle, -1)]    // four of the lead suit
    [InlineData(new[] { 5, 9, 12, 30 }, TrickOutcome.Settle, 30)]   // fourth card Toochu
    public void A_trick_ends_at_its_first_off_suit_card_or_at_four_cards(int[] trick, TrickOutcome outcome, int toochu) =>
        Assert.Equal(new TrickJudgement(outcome, toochu), Judge(trick));

    [Theory]
    [InlineData(new[] { 5, 20 }, 20, 5)]                 // the leader takes both
    [InlineData(new[] { 5, 9, 44 }, 44, 9)]              // the higher lead-suit card takes all three
    [InlineData(new[] { 12, 0, 5, 9 }, -1, 0)]           // the Ace takes the King of its suit
    [InlineData(new[] { 25, 14, 13, 20 }, -1, 13)]
    [InlineData(new[] { 5, 9, 12, 39 }, 39, 12)]         // a Toochu Ace leaves the comparison
    [InlineData(new[] { 40, 51, 44 }, -1, 51)]           // no Ace: the largest id
    public void The_highest_card_of_the_rest_takes_the_trick(int[] trick, int toochu, int highest) =>
        Assert.Equal(highest, BhabhiTrick.HighestCard(trick, toochu));

    [Theory]
    [InlineData(7, new[] { 5, 9 }, 7)]
    [InlineData(7, new[] { 13, 5, 26 }, 26)]   // the last Ace met in the list
    [InlineData(7, new[] { 39, 0 }, 0)]
    public void ReturnMaxCard_gives_the_last_ace_or_keeps_the_value(int current, int[] ids, int expected) =>
        Assert.Equal(expected, BhabhiTrick.ReturnMaxCard(current, ids));

    [Fact]
    public void The_taker_is_the_seat_at_the_cards_place_in_the_play_order()
    {
        var playOrder = new[] { 2, 3, 0, 1 };
        Assert.Equal(0, BhabhiTrick.SeatThatPlayed(9, new[] { 5, 1, 9 }, playOrder));
        Assert.Equal(-1, BhabhiTrick.SeatThatPlayed(8, new[] { 5, 1, 9 }, playOrder));
    }

    [Theory]
    [InlineData(3f, 14f, true)]
    [InlineData(3f, 13f, false)]
    [InlineData(2f, 14f, false)]
    public void The_opener_holds_the_spade_ace(float suit, float rank, bool opens) =>
        Assert.Equal(opens, BhabhiTrick.IsAceOfSpades(suit, rank));
}
