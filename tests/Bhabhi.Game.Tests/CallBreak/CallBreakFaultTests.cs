using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.CallBreak;

/// <summary>The known faults of the bidding game's table operations, each mended, over the real server.</summary>
public class CallBreakFaultTests
{
    private static async Task<FourSeatTable> SeatedAsync(string room)
    {
        var table = await FourSeatTable.AtTableAsync(room, TableFamilies.CallBreak);
        await table.SeatAllAsync();
        await table.UntilDigestsAgreeAsync(0);
        return table;
    }

    private static bool Refused(FourSeatTable table, int i, int count) =>
        table[i].Log.Lines.Count(l => l.Contains("is refused")) >= count;

    [Fact]
    public async Task A_bid_out_of_turn_out_of_range_or_a_second_time_is_refused_on_every_device()
    {
        await using var table = await SeatedAsync("callbreak-bids");
        int first = table.CurrentSeat(0);
        int other = (first + 2) % 4;
        var before = table.Digest(0);

        // Out of turn (sent past the panel, which only the turn holder sees), and out of range.
        table[other].Run(() => table.Manager(other)!.LocalSeat!.SendBid(5));
        await table.UntilAsync("the out-of-turn bid to be refused everywhere", () => table.EveryDevice(i => Refused(table, i, 1)));
        table[first].Run(() => table.Manager(first)!.LocalSeat!.SendBid(14));
        await table.UntilAsync("the bid of 14 to be refused everywhere", () => table.EveryDevice(i => Refused(table, i, 2)));
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(table.Digest(i).SameAs(before), table.Digest(i).FirstDifference(before)));
        Assert.Equal(first, table.CurrentSeat(0));

        // In turn it stands; the same seat cannot bid again once the turn has moved on.
        await table.BidAsync(first, 4);
        table[first].Run(() => table.Manager(first)!.LocalSeat!.SendBid(6));
        await table.UntilAsync("the second bid to be refused everywhere", () => table.EveryDevice(i => Refused(table, i, 3)));
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(4, table.SeatOn(i, first)!._bidValue));
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal((first + 1) % 4, table.CurrentSeat(i)));
        await table.UntilDigestsAgreeAsync(0);
    }

    [Fact]
    public async Task A_trick_taken_by_a_seat_without_a_bid_still_names_it_the_next_leader_and_the_bid_texts_sit_by_their_seats()
    {
        await using var table = await SeatedAsync("callbreak-nobid");
        int first = table.CurrentSeat(0);
        // Every seat's last card as if a trick of hearts had been played, the King of hearts by seat first + 1.
        int[] cards = { 4, 12, 6, 2 };
        for (int i = 0; i < 4; i++)
            table[i].Run(() =>
            {
                foreach (var s in table.Manager(i)!.EverySeat()) s._currentCardPlayed = cards[(s.OwnerSeat - first + 4) % 4];
            });
        int winner = (first + 1) % 4;
        table[first].Run(() =>
        {
            var seats = table.Manager(first)!.EverySeat();
            table.Manager(first)!.CheckWinnerv2(seats[0], seats[1], seats[2], seats[3]);
        });
        // The winner, its trick and the trick count arrive as separate messages: wait for all three.
        await table.UntilAsync("the winner and its trick everywhere", () => table.EveryDevice(i =>
            table.Manager(i)!._winnerIDOfPlayer == winner && table.SeatOn(i, winner)!._winsCount == 1 && table.Manager(i)!._turnCount == 1));
        Assert.All(Enumerable.Range(0, 4), i =>
        {
            Assert.Equal(-1, table.SeatOn(i, winner)!._bidValue);
            Assert.Equal(1, table.SeatOn(i, winner)!._winsCount);
            Assert.Equal(1, table.Manager(i)!._turnCount);
        });

        // "SetCurrentPlayerBidValueBroadCastRPC" writes each seat's bid beside that seat, not by the turn pointer.
        var gm = table.Manager(2)!;
        table[2].Run(() => gm.LocalSeat!.SetCurrentPlayerBroadCastBidValue());
        Assert.Equal("-1", table[2].Run(() => gm._FourPlayerBidsToShow[0].Value));
        table[2].Run(() => gm.ShowPlayersBids());
        Assert.All(Enumerable.Range(0, 4), k => Assert.Equal("-1", table[2].Run(() => gm._FourPlayerBidsToShow[k].Value)));
    }

    [Fact]
    public async Task A_game_short_of_thirteen_tricks_is_not_closed_and_an_empty_sheet_totals_zero()
    {
        await using var table = await SeatedAsync("callbreak-twelve");
        var gm = table.Manager(1)!;
        table[1].Run(() =>
        {
            gm._turnCount = 12;
            gm.ResetCards();
            gm.WriteScoreSheet();
        });
        table.Step(3);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(0, table.Manager(i)!._gameCount));
        Assert.Empty(gm._scoreContainer);
        Assert.Equal(new[] { "0", "0", "0", "0" }, table[1].Run(() => gm._scoreScreenController!._scoresElementsRowTotal.Select(t => t.Value).ToArray()));
        Assert.IsType<SortedDictionary<int, List<float>>>(gm._scoreContainer);
    }
}
