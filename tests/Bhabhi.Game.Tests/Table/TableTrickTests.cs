using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>
/// Five tricks of a rigged deal, played by taps on the four devices: the opening, a second-card
/// Toochu, a third-card Toochu, four cards of the lead suit, and a fourth-card Toochu.
/// Suits by block: hearts 0..12, clubs 13..25, diamonds 26..38, spades 39..51 (Aces first).
/// </summary>
public class TableTrickTests
{
    private static readonly int[][] Hands = FourSeatTable.HandsHolding(
        [42, 2, 45],            // seat 0
        [39, 4, 5, 0, 14],      // seat 1: the Ace of Spades
        [40, 15, 8, 12, 20],    // seat 2
        [41, 27, 1, 22]);       // seat 3

    private static Sprite? SlotPicture(FourSeatTable t, int device, int slot) =>
        t.Manager(device)!._FourCardsToShow[slot].GetComponent<Image>()!.Sprite;

    /// <summary>The hand buttons device <paramref name="device"/> shows (one per card its player holds).</summary>
    private static int HandButtonCount(FourSeatTable t, int device) =>
        t.Manager(device)!.ImageObjectForCardsParent!.Transform.Children.Count(c => c.SceneObject.ActiveSelf);

    private static void AssertTrickCleared(FourSeatTable t)
    {
        for (int i = 0; i < 4; i++)
        {
            var gm = t.Manager(i)!;
            Assert.Empty(gm._currentPlayingCards);
            Assert.All(gm._FourCardsToShow, slot => Assert.Same(gm._defaultSprite, slot.GetComponent<Image>()!.Sprite));
        }
    }

    [Fact]
    public async Task Tricks_are_judged_the_Bhabhi_way_on_every_device()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.RigHandsAsync(Hands);
        await table.SeatAllAsync();

        // The opener alone may play, and only its Ace of Spades; the order starts at it everywhere.
        Assert.True(table.EveryDevice(i => table.CurrentSeat(i) == 1));
        Assert.Equal([39], table.PlayableCards(1).Select(c => c.CardId));
        Assert.True(table.EveryDevice(i => table.Manager(i)!._sequenceOfPlayersTurns.SequenceEqual([1, 2, 3, 0])));

        // A tap out of turn neither hides the button nor sends anything.
        var outOfTurn = table.HandButton(0, 42)!;
        table.Click(table[0], outOfTurn);
        table.Step();
        Assert.True(outOfTurn.SceneObject.ActiveSelf);
        Assert.True(table.EveryDevice(i => table.Manager(i)!._currentPlayingCards.Count == 0));

        // Seat 1's Ace of Spades: slot 0 on its own device, slot 2 on seat 3's (order [3, 0, 1, 2]).
        var view = await table.PlayAsync(1, 39);
        Assert.Equal("card-39", SlotPicture(table, 1, 0)?.Name);
        Assert.Equal("card-39", SlotPicture(table, 3, 2)?.Name);
        for (int i = 0; i < 4; i++)
        {
            var gm = table.Manager(i)!;
            Assert.Equal(39, gm._currentPlayingCards[^1]);
            Assert.Equal(39, gm._cardsInDeck[^1]);
            Assert.Equal(-1, gm._winnerIDOfPlayer);
            Assert.Equal(i == 1 ? 12 : 13, table.PlayableCards(i).Count); // every button tappable again
        }
        Assert.Equal(2, table.CurrentSeat(0));

        // The opening trick is not judged (an off-suit card changes nothing) and is cleared at its
        // fourth card; nobody's hand grows and the opener leads again.
        await table.PlayAsync(2, 40);
        await table.PlayAsync(3, 41);
        view = await table.PlayAsync(0, 42);
        AssertTrickCleared(table);
        Assert.Equal([12, 12, 12, 12], view.CardsBySeat);
        Assert.Equal([1, 2, 3, 0], view.PlayOrder);
        Assert.Equal([1], view.SeatsThatMayPlay);
        Assert.True(table.EveryDevice(i => HandButtonCount(table, i) == 12));

        // Second card off-suit: the trick ends at two cards and the leader takes both.
        await table.PlayAsync(1, 4);
        view = await table.PlayAsync(2, 15);
        AssertTrickCleared(table);
        Assert.Equal([12, 13, 11, 12], view.CardsBySeat);
        Assert.Equal([1, 2, 3, 0], view.PlayOrder);
        Assert.Equal([1], view.SeatsThatMayPlay);
        Assert.True(table.EveryDevice(i => table.Manager(i)!._winnerIDOfPlayer == 1));
        // Picking a trick up is no win at Bhabhi: no winner caption (the trick's picture names the taker).
        Assert.True(table.EveryDevice(i => !table.Manager(i)!._winningUI!.SceneObject.ActiveInHierarchy));
        // The taken cards appear in the taker's hand on its own device.
        Assert.True(table.EveryDevice(i => HandButtonCount(table, i) == view.CardsBySeat[i]));
        Assert.NotNull(table.HandButton(1, 4));
        Assert.NotNull(table.HandButton(1, 15));

        // Third card off-suit after two of the lead suit: the higher of those two takes all three.
        await table.PlayAsync(1, 5);
        await table.PlayAsync(2, 8);
        view = await table.PlayAsync(3, 27);
        Assert.Equal([12, 12, 13, 11], view.CardsBySeat);
        Assert.Equal([2, 3, 0, 1], view.PlayOrder);
        Assert.Equal([2], view.SeatsThatMayPlay);

        // Four cards of the lead suit: the Ace takes the King.
        await table.PlayAsync(2, 12);
        await table.PlayAsync(3, 1);
        await table.PlayAsync(0, 2);
        view = await table.PlayAsync(1, 0);
        Assert.Equal([11, 15, 12, 10], view.CardsBySeat);
        Assert.Equal([1, 2, 3, 0], view.PlayOrder);
        Assert.Equal([1], view.SeatsThatMayPlay);

        // Fourth card off-suit: it leaves the comparison, and the highest of the other three takes all four.
        await table.PlayAsync(1, 14);
        await table.PlayAsync(2, 20);
        await table.PlayAsync(3, 22);
        view = await table.PlayAsync(0, 45);
        AssertTrickCleared(table);
        Assert.Equal([10, 14, 11, 13], view.CardsBySeat);
        Assert.Equal([3, 0, 1, 2], view.PlayOrder);
        Assert.Equal([0, 0, 0, 0], view.PointerBySeat);
        Assert.Equal([3], view.SeatsThatMayPlay);
        Assert.Equal(48, view.CardsBySeat.Sum());

        // Every device shows the same counts at each seat's place.
        table.Step();
        for (int i = 0; i < 4; i++)
            for (int k = 0; k < 4; k++)
                Assert.Equal(view.CardsBySeat[(i + k) % 4].ToString(), table.Manager(i)!._FourPlayerBidsToShow[k].Value);
    }

    [Fact]
    public async Task Only_the_seat_that_played_the_highest_card_in_this_trick_takes_it()
    {
        // Seat 1 plays the King of clubs (25) and seat 3 takes it with the Ace; seat 3 then leads that
        // King, and a Toochu ends the trick before seat 1 plays again: seat 1's last card is still 25.
        await using var table = await FourSeatTable.AtTableAsync();
        await table.RigHandsAsync(FourSeatTable.HandsHolding([42, 15, 5], [39, 25], [40, 14], [41, 13]));
        await table.SeatAllAsync();
        await table.PlayAsync(1, 39);
        await table.PlayAsync(2, 40);
        await table.PlayAsync(3, 41);
        await table.PlayAsync(0, 42);

        await table.PlayAsync(1, 25);
        await table.PlayAsync(2, 14);
        await table.PlayAsync(3, 13);
        var view = await table.PlayAsync(0, 15);
        Assert.Equal([11, 11, 11, 15], view.CardsBySeat);

        await table.PlayAsync(3, 25);
        view = await table.PlayAsync(0, 5);
        Assert.Equal([10, 11, 11, 16], view.CardsBySeat);
        Assert.Equal(48, view.CardsBySeat.Sum());
        Assert.Equal([3], view.SeatsThatMayPlay);
        Assert.True(table.EveryDevice(i => table.HandButton(i, 25) is null || i == 3));
    }
}
