/*
 * Checks the seat arithmetic of PlayOrder for a table of four: how a reverse, a skip or a penalty
 * draw rebuilds the list of coming turns, and which seat follows another. Rebuild returns the
 * order, the direction and a flag for resetting the pointers, and AssertRebuild compares all
 * three. Direction true means ascending seats, false descending.
 */
using Bhabhi.Game.Rules.ColourMatch;

namespace Bhabhi.Game.Tests.ColourMatch;

public class PlayOrderTests
{
    private static readonly int[] Any = [0, 1, 2, 3];

    // The table of rebuilt orders: a, then reverse from true, reverse from false, skip on true, skip on false.
    [Theory]
    [InlineData(0, new[] { 3, 2, 1, 0 }, new[] { 1, 2, 3, 0 }, new[] { 2, 3, 0, 1 }, new[] { 2, 1, 0, 3 })]
    [InlineData(1, new[] { 0, 3, 2, 1 }, new[] { 2, 3, 0, 1 }, new[] { 3, 0, 1, 2 }, new[] { 3, 2, 1, 0 })]
    [InlineData(2, new[] { 1, 0, 3, 2 }, new[] { 3, 0, 1, 2 }, new[] { 0, 1, 2, 3 }, new[] { 0, 3, 2, 1 })]
    [InlineData(3, new[] { 2, 1, 0, 3 }, new[] { 0, 1, 2, 3 }, new[] { 1, 2, 3, 0 }, new[] { 1, 0, 3, 2 })]
    public void Reverse_and_skip_rebuild_the_order_around_the_action_cards_player(
        int a, int[] reverseFromTrue, int[] reverseFromFalse, int[] skipTrue, int[] skipFalse)
    {
        // After a reverse the list starts with the player's neighbour in the new direction and
        // ends with the player: seat 1 reversing from true gives 0, 3, 2, 1.
        AssertRebuild(PlayOrder.Rebuild(Any, a, true, reverse: true, skip: false), reverseFromTrue, false);
        AssertRebuild(PlayOrder.Rebuild(Any, a, false, reverse: true, skip: false), reverseFromFalse, true);
        // A skip keeps the direction, and the skipped seat goes last: seat 0 skipping upwards
        // passes over seat 1 and gives 2, 3, 0, 1.
        AssertRebuild(PlayOrder.Rebuild(Any, a, true, reverse: false, skip: true), skipTrue, true);
        AssertRebuild(PlayOrder.Rebuild(Any, a, false, reverse: false, skip: true), skipFalse, false);
    }

    /// <summary>
    /// Requires the pointer reset, so it suits only calls that really rebuild the order.
    /// </summary>
    private static void AssertRebuild((List<int> order, bool direction, bool resetPointers) r, int[] order, bool direction)
    {
        Assert.Equal(order, r.order);
        Assert.Equal(direction, r.direction);
        Assert.True(r.resetPointers);
    }

    /// <summary>
    /// The direction turns to descending first, so the seat passed over is 3, not 1, and play goes
    /// on with seat 2.
    /// </summary>
    [Fact]
    public void Reverse_and_skip_in_one_message_skip_in_the_new_direction() =>
        AssertRebuild(PlayOrder.Rebuild(Any, 0, true, reverse: true, skip: true), [2, 1, 0, 3], false);

    [Fact]
    public void Two_reverses_by_one_seat_turn_the_direction_back()
    {
        var first = PlayOrder.Rebuild(Any, 1, true, reverse: true, skip: false);
        AssertRebuild(first, [0, 3, 2, 1], false);
        // The first result is fed back in, both order and direction, as a second reverse during a
        // game would find them.
        AssertRebuild(PlayOrder.Rebuild(first.order, 1, first.direction, reverse: true, skip: false), [2, 3, 0, 1], true);
    }

    [Fact]
    public void The_draw_two_flag_alone_changes_and_resets_nothing()
    {
        // Starts from a rotated order, so an unwanted rebuild would show in the list.
        var r = PlayOrder.Rebuild([2, 3, 0, 1], 1, true, reverse: false, skip: false);
        Assert.Equal([2, 3, 0, 1], r.order);
        Assert.True(r.direction);
        Assert.False(r.resetPointers);
    }

    /// <summary>
    /// Both values lie just outside seats 0 to 3. The flags are ignored for order and direction,
    /// yet the reset is still reported, unlike a call with neither flag set.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_seat_outside_the_table_keeps_order_and_direction_but_resets_the_pointers(int a)
    {
        var r = PlayOrder.Rebuild([2, 3, 0, 1], a, true, reverse: true, skip: true);
        Assert.Equal([2, 3, 0, 1], r.order);
        Assert.True(r.direction);
        Assert.True(r.resetPointers);
    }

    /// <summary>
    /// With seat 2 playing upwards, seat 3 pays the penalty, so play resumes at 0 and the list
    /// becomes 0, 1, 2, 3.
    /// </summary>
    [Theory]
    [InlineData(2, false, new[] { 0, 3, 2, 1 })]   // seat 1 is skipped and goes last
    [InlineData(2, true, new[] { 0, 1, 2, 3 })]
    [InlineData(0, true, new[] { 2, 3, 0, 1 })]
    [InlineData(7, true, new[] { 3, 0, 1, 2 })]    // not a seat: as it was
    public void After_a_penalty_the_seat_after_the_player_draws_and_goes_last(int a, bool direction, int[] order) =>
        Assert.Equal(order, PlayOrder.AfterPenalty([3, 0, 1, 2], a, direction));

    /// <summary>
    /// The first two cases cover the wrap at either end of the table, the third a plain step down.
    /// </summary>
    [Theory]
    [InlineData(3, true, 0)]
    [InlineData(0, false, 3)]
    [InlineData(2, false, 1)]
    public void Next_follows_the_direction(int seat, bool direction, int next) => Assert.Equal(next, PlayOrder.Next(seat, direction));
}
