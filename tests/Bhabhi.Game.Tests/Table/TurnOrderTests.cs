/*
 * Pins the seat arithmetic of TurnOrder without a table or network: StartingAt lists the four
 * seats from a given one in either direction, and NextPointer advances an index through such a
 * list.
 */
using Bhabhi.Game.Table;

namespace Bhabhi.Game.Tests.Table;

public class TurnOrderTests
{
    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3 })]
    [InlineData(1, new[] { 1, 2, 3, 0 })]
    [InlineData(2, new[] { 2, 3, 0, 1 })]
    [InlineData(3, new[] { 3, 0, 1, 2 })]
    public void An_order_starts_at_its_seat_and_runs_upwards(int seat, int[] expected) =>
        Assert.Equal(expected, TurnOrder.StartingAt(seat));

    /// <summary>
    /// Downward orders wrap below zero: from seat 1 with direction -1 the seats run 1, 0, 3, 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, new[] { 0, 1, 2, 3 })]
    [InlineData(2, 1, new[] { 2, 3, 0, 1 })]
    [InlineData(0, -1, new[] { 0, 3, 2, 1 })]
    [InlineData(1, -1, new[] { 1, 0, 3, 2 })]
    public void An_order_runs_either_way_round_the_table(int seat, int direction, int[] expected) =>
        Assert.Equal(expected, TurnOrder.StartingAt(seat, direction));

    /// <summary>
    /// A step of 2 from seat 0 would alternate between seats 0 and 2 and never reach 1 or 3, so it
    /// is refused.
    /// </summary>
    [Fact]
    public void An_order_steps_one_seat_at_a_time() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TurnOrder.StartingAt(0, 2));

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    public void The_pointer_moves_on_and_wraps_after_the_fourth_seat(int pointer, int next) =>
        Assert.Equal(next, TurnOrder.NextPointer(pointer));

    /// <summary>
    /// From 2 the pointer runs 3, 0, 1 and back to 2.
    /// </summary>
    [Fact]
    public void Four_steps_bring_every_pointer_back()
    {
        for (int start = 0; start < 4; start++)
        {
            int p = start;
            for (int i = 0; i < 4; i++) p = TurnOrder.NextPointer(p);
            Assert.Equal(start, p);
        }
    }
}
