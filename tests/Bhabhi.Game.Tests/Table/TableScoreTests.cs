/*
 * Checks, with all four seats taken, the order of the card-count sheet after ShowScore and the
 * hand counts after a pick-up with no card on the table. Both tests compare the result on each
 * device, not only on the one that made the call.
 */
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>The card-count sheet and taking the table cards.</summary>
public class TableScoreTests
{
    [Fact]
    public async Task The_sheet_ranks_the_seats_by_cards_left_keeping_room_order_for_ties()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();
        int[] cardsBySeat = [7, 3, 0, 3];
        for (int i = 0; i < 4; i++)
            for (int seat = 0; seat < 4; seat++)
            {
                var copy = table.SeatOn(i, seat)!;
                // Keeps the first cards and drops the rest: a 13-card hand that should hold 3
                // loses the 10 from index 3 on. Each device's own copies are trimmed, so all four
                // start from the same counts.
                copy._playerCardsInsideRoomCurrent.RemoveRange(cardsBySeat[seat], copy._playerCardsInsideRoomCurrent.Count - cardsBySeat[seat]);
            }

        table[0].Run(() => table.Manager(0)!.LocalSeat!.ShowScore());
        await table.UntilAsync("the sheet on every device", () => table.EveryDevice(i => table.Manager(i)!._scoreScreenController!.SceneObject.ActiveSelf));

        for (int i = 0; i < 4; i++)
        {
            var gm = table.Manager(i)!;
            var viewIdOfSeat = Enumerable.Range(0, 4).Select(s => table.SeatOn(i, s)!.View!.ViewId).ToArray();
            // The keys are view ids, not seat numbers. Seat 2 comes first with 0 cards and seat 0
            // last with 7; seats 1 and 3 tie at 3, so the lower seat stays ahead.
            Assert.Equal([viewIdOfSeat[2], viewIdOfSeat[1], viewIdOfSeat[3], viewIdOfSeat[0]], gm._scoreContainerUNO.Keys);
            Assert.Equal([0, 3, 3, 7], gm._scoreContainerUNO.Values);
            var sheet = gm._scoreScreenController!;
            Assert.Equal(new[] { 2, 1, 3, 0 }.Select(FourSeatTable.NickOf), sheet._scoresName.Select(t => t.Value));
            Assert.Equal(["0", "3", "3", "7"], sheet._scoresScore.Select(t => t.Value));
        }
    }

    [Fact]
    public async Task Taking_an_empty_trick_adds_nothing()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();
        table[2].Run(() => table.Manager(2)!.LocalSeat!.PickCards());
        table.Step(3);
        await table.UntilAgreedAsync(2);
        // No card has been played, so each seat must still hold its 13 dealt cards.
        Assert.True(table.EveryDevice(i => table.View(i).CardsBySeat.All(c => c == 13)));
    }
}
