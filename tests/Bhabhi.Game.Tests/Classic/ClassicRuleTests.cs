using Bhabhi.Game.Rules.Bhabhi;

namespace Bhabhi.Game.Tests.Classic;

/// <summary>Suits by block: hearts 0..12, clubs 13..25, diamonds 26..38, spades 39..51 (Aces first).</summary>
public class ClassicRuleTests
{
    [Theory]
    [InlineData(new int[0], new[] { 5, 20 }, 20, true)]          // any card leads
    [InlineData(new[] { 3 }, new[] { 5, 20 }, 5, true)]           // follows
    [InlineData(new[] { 3 }, new[] { 5, 20 }, 20, false)]         // holds a heart: must follow
    [InlineData(new[] { 3 }, new[] { 27, 20 }, 20, true)]         // no heart: anything
    [InlineData(new[] { 39, 40 }, new[] { 0, 51 }, 0, false)]     // the opening trick too: spades
    public void A_player_must_follow_the_lead_suit_when_able(int[] trick, int[] hand, int card, bool legal) =>
        Assert.Equal(legal, ClassicRule.MayPlay(card, hand, trick));

    [Theory]
    [InlineData(new[] { 5, 9 }, 4, ClassicOutcome.Continue, -1)]
    [InlineData(new[] { 5, 9, 12, 2 }, 4, ClassicOutcome.Discard, 12)]  // all followed: discarded, the King leads
    [InlineData(new[] { 5, 0, 12 }, 3, ClassicOutcome.Discard, 0)]      // three in the trick; the Ace is highest
    [InlineData(new[] { 5, 9, 30 }, 4, ClassicOutcome.Take, 9)]         // could not follow: the highest heart picks up
    [InlineData(new[] { 5, 9, 12, 39 }, 4, ClassicOutcome.Take, 12)]    // a fourth-card off-suit still gives it away
    public void A_followed_trick_is_discarded_and_an_off_suit_card_gives_it_to_the_highest(int[] trick, int players, ClassicOutcome outcome, int card) =>
        Assert.Equal(new ClassicJudgement(outcome, card), ClassicRule.Judge(trick, players));

    [Theory]
    [InlineData(new[] { 0, 3, 0, 0 }, true, 1)]
    [InlineData(new[] { 0, 0, 0, 0 }, true, -1)]
    [InlineData(new[] { 2, 3, 0, 0 }, false, 0)]
    public void The_game_ends_when_one_player_is_left_holding_cards_and_that_player_loses(int[] cards, bool over, int loser)
    {
        Assert.Equal(over, ClassicRule.IsOver(cards, out int who));
        if (over) Assert.Equal(loser, who);
    }

    [Fact]
    public void The_next_seat_goes_round_the_table_passing_over_seats_that_are_out() =>
        Assert.Equal([2, 0, 3], new[] { (1, false), (3, false), (3, true) }
            .Select(c => ClassicRule.NextSeat(c.Item1, c.Item2, s => s != 1)));
}
