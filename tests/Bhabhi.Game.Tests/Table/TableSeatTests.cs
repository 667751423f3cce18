/*
 * Drives four simulated devices through FourSeatTable and compares the table manager and seat
 * copies each one ends up with. One test seats all four together. The other seats three, loads the
 * fourth device's table only afterwards, then seats it and plays a card to show that the late
 * device agrees with the rest. Seat ownership and the room's player list are read inside
 * table[i].Run, so the answer is the one device i would give.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>Taking the seats: every device holds every seat, knows its number, and shows the table from its own place.</summary>
public class TableSeatTests
{
    [Fact]
    public async Task Every_device_shows_every_seat_from_its_own_place()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();
        table.Step(2);

        for (int i = 0; i < 4; i++)
        {
            var gm = table.Manager(i)!;
            Assert.Equal(TurnOrder.StartingAt(i), gm._sequenceOfPlayers);
            Assert.Equal(TurnOrder.StartingAt(i), gm._FourCardsToShow.Select(s => s.GetComponent<Bhabhi.Game.Cards.CardProperty>()!._cardPropertyID));
            Assert.False(gm.canvas!.ActiveSelf);
            for (int k = 0; k < 4; k++)
            {
                // Places count upwards from the device's own seat and wrap after seat 3: on device
                // 3, place 2 belongs to seat (3 + 2) % 4 = 1.
                int seat = (i + k) % 4;
                Assert.Equal(FourSeatTable.NickOf(seat), gm._FourPlayerNamesToShow[k].Value);
                Assert.Equal("13", gm._FourPlayerBidsToShow[k].Value);
            }

            foreach (var copy in gm.EverySeat())
            {
                int seat = table[i].Run(() => copy.OwnerSeat);
                bool mine = seat == i;
                Assert.Equal(mine, copy.IsMine);
                Assert.Equal(FourSeatTable.NickOf(seat), copy.DisplayedName);
                Assert.Equal(mine ? CowBoy.MineColour : CowBoy.OthersColour, copy.PlayerName!.Color);
                // Without a name, only the device's own copy reports its seat; the other copies
                // answer 0. A 0 is therefore ambiguous, as seat 0's own copy gives it too. The
                // lookup by name below works on every copy.
                Assert.Equal(mine ? seat : 0, table[i].Run(() => copy.GetIDOfControllingPlayer()));
                Assert.Equal(seat, copy.GetIDOfControllingPlayer(copy.DisplayedName));
                Assert.Equal(Enumerable.Range(0, 4).Select(FourSeatTable.NickOf), copy.SeatNames);
                Assert.Equal(-1, copy._bidValue);
            }
        }
    }

    [Fact]
    public async Task A_table_that_starts_after_the_others_are_seated_gets_their_seats_from_the_kept_messages()
    {
        await using var table = await FourSeatTable.StartAsync();
        await table.JoinAsync(0, 1, 2);
        await table.JoinWithoutTableAsync(3);
        // Device 3 is in the room but has no table yet, so the i == 3 test must come first to keep
        // its manager from being touched.
        await table.UntilAsync("four players on the first three", () => table.EveryDevice(i => i == 3 || table.Manager(i)!.EverySeat() is not null
            && table[i].Run(() => Bhabhi.Network.Net.PlayerList.Length) == 4));
        // Seat 0 opens; its hand is dealt before the late table starts (which then deals only the later games).
        await table.RigHandsAsync(FourSeatTable.HandsHolding([39], [], [], []));
        for (int i = 0; i < 3; i++) Assert.True(table.PressReady(i), $"device {i} could not take its seat");

        // Three seats only: nothing is dealt, so nobody may play yet.
        table.Step(30);
        // Before the deal there is no Core and the current seat reads -1, even though the room
        // already holds four players: seats taken count, not players present.
        Assert.True(table.EveryDevice(i => i == 3 || table.Manager(i)!.Core is null && table.CurrentSeat(i) == -1));
        Assert.Empty(table.DealtHands());

        table.LoadTable(3);
        // The seats' kept messages follow their creation and may arrive a receive later.
        await table.StepUntilAsync("the three seats and their player lists on the late device", () =>
            table.Manager(3)!.OtherSeats() is { Count: 3 } seats && seats.All(s => s._playersInsideRoom.Count == 4));
        // These are seats 0 to 2 only; device 3 has no seat of its own until it presses Ready
        // below.
        foreach (var copy in table.Manager(3)!.OtherSeats())
        {
            Assert.Equal(4, copy._playersInsideRoom.Count);
            Assert.Equal(CowBoy.OthersColour, copy.PlayerName!.Color);
            Assert.Equal(FourSeatTable.NickOf(table[3].Run(() => copy.OwnerSeat)), copy.DisplayedName);
        }

        // The fourth seat completes the table and brings on the deal. The waits below let hands,
        // counts and opener settle on every device before a card is played.
        Assert.True(table.PressReady(3));
        await table.StepUntilAsync("the deal on every device", () => table.EveryDevice(i => table.Manager(i)!.Core is not null));
        await table.StepUntilAsync("13 at every place", () => table.EveryDevice(i => table.Manager(i)!._FourPlayerBidsToShow.All(t => t.Value == "13")));
        await table.StepUntilAsync("the opener everywhere", () => table.EveryDevice(i => table.CurrentSeat(i) == 0));
        var view = await table.PlayAsync(0, 39);
        Assert.Equal([39], view.Trick);
        // Seat 0 has played, so the turn has passed to seat 1 alone.
        Assert.Equal([1], view.SeatsThatMayPlay);
    }
}
