/*
 * Checks how a hand is laid out: the size and overlap HandFitter picks for a given area, and the
 * order HandOrder gives the cards on screen. The last test plays real tricks and compares the
 * displayed cards with the seat's own list through Hand, since sorting the display must leave that
 * list alone.
 */
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

public class HandLayoutTests
{
    private static readonly Vector2 Max = new(84, 118);

    [Theory]
    [InlineData(13, 1240, 196, false)]
    [InlineData(16, 1240, 196, false)]
    [InlineData(20, 1240, 196, true)] // full-size cards just overlapping beat two rows of small ones
    [InlineData(30, 1240, 196, true)]
    [InlineData(39, 1240, 196, true)]
    [InlineData(52, 1240, 196, true)]
    [InlineData(30, 780, 150, true)] // a small window
    public void A_long_hand_overlaps_at_a_legible_size_and_stays_inside_its_area(int count, float width, float height, bool overlaps)
    {
        var (cell, columns, spacingX) = HandFitter.LayoutFor(count, new Vector2(width, height), Max, 6, 70, 24);
        // Division rounded up, so a partly filled last row counts: 30 cards in 13 columns give 42
        // / 13 = 3 rows.
        int rows = (count + columns - 1) / columns;

        Assert.Equal(overlaps, spacingX < 0);
        // There is one gap fewer than there are columns, and a negative gap shortens the row. The
        // half unit absorbs float rounding.
        Assert.True(columns * cell.X + (columns - 1) * spacingX <= width + 0.5f, "the row fits the width");
        Assert.True(rows * cell.Y + (rows - 1) * 6 <= height + 0.5f, "the rows fit the height");
        if (overlaps)
        {
            // And binds before or: a single row needs cards at least 70 wide, while several rows
            // may go down to 40.
            Assert.True(cell.X >= 70 || rows > 1 && cell.X >= 40, $"faces stay legible: {cell.X} wide");
            // Width plus negative spacing is the step from one card to the next, which is the
            // strip left uncovered.
            Assert.True(cell.X + spacingX >= 24, "every card shows its corner strip");
        }
    }

    /// <summary>
    /// Reads the active card objects in child order, which is the display order, beside the ids in
    /// the order the seat holds them.
    /// </summary>
    private static (int[] onScreen, int[] held) Hand(FourSeatTable t, int i) => t[i].Run(() =>
    {
        var gm = t.Manager(i)!;
        var shown = gm.ImageObjectForCardsParent!.Transform.Children
            .Where(c => c.SceneObject.ActiveSelf)
            .Select(c => c.SceneObject.GetComponent<SuitCardProperty>()!._cardId).ToArray();
        return (shown, gm.LocalSeat!._playerCardsInsideRoomCurrent.ToArray());
    });

    [Fact]
    public void Cards_sort_spades_hearts_clubs_diamonds_each_high_to_low_with_the_Ace_highest()
    {
        int[] ids = [26, 39, 5, 0, 51, 40, 13, 25, 38];
        // Id 0 of each block of 13 is the Ace, so spades run 39, 51, 40: Ace, King, two. The
        // blocks themselves go 39, 0, 13, 26.
        Assert.Equal([39, 51, 40, 0, 5, 13, 25, 26, 38], ids.OrderBy(HandOrder.PlaceOf));
    }

    [Fact]
    public async Task The_hand_shows_sorted_on_screen_while_the_hand_lists_keep_their_order_and_taken_cards_join_in_place()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.RigHandsAsync(FourSeatTable.HandsHolding([42, 2], [39, 4, 5], [40, 15, 8], [41, 27]));
        await table.SeatAllAsync();
        table.Step(2);
        for (int i = 0; i < 4; i++)
        {
            var (onScreen, held) = Hand(table, i);
            // The same cards in both places, whatever their order; the next check covers the order
            // on screen.
            Assert.Equal(held.Order(), onScreen.Order());
            Assert.Equal(onScreen.OrderBy(HandOrder.PlaceOf), onScreen);
        }

        // The opening trick, then a Toochu: seat 1 takes the 4 of hearts back and the 3 of clubs.
        await table.PlayAsync(1, 39);
        await table.PlayAsync(2, 40);
        await table.PlayAsync(3, 41);
        await table.PlayAsync(0, 42);
        await table.PlayAsync(1, 4);
        await table.PlayAsync(2, 15);
        table.Step(2);
        var (taker, takerHeld) = Hand(table, 1);
        Assert.Contains(15, taker);
        Assert.Equal(takerHeld.Order(), taker.Order());
        Assert.Equal(taker.OrderBy(HandOrder.PlaceOf), taker);
        Assert.NotEqual(takerHeld, taker); // the list keeps the taken cards at its end
    }
}
