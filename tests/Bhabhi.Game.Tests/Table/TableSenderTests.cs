using Bhabhi.Engine;
using Bhabhi.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>Who may send a table message: every device checks the sender and drops what it may not send, alike.</summary>
public class TableSenderTests
{
    public static TheoryData<string, int[]> CrossSeatMessages => new()
    {
        { "SetGameOverRPC", [] },
        { "Winnerv2", [2] },
    };

    /// <summary>
    /// Sends <paramref name="method"/> from device <paramref name="from"/> through device
    /// <paramref name="through"/>'s seat, the way a hostile client would: to the others only, so its
    /// own device's check does not stop it. Returns once every device has received it.
    /// </summary>
    private static async Task SendThroughAsync(FourSeatTable table, int from, int through, string method, int[] args)
    {
        var seat = table.SeatOn(from, through)!;
        table[from].Run(() =>
        {
            seat.View!.Rpc(method, MessageTarget.OthersKept, args.Cast<object?>().ToArray());
            // A property set after it travels behind it: once every device sees that, the message has arrived.
            Net.LocalPlayer.SetCustomProperties(new PropertyTable { ["after " + method] = 1 });
        });
        await table.UntilAsync($"{method} everywhere", () => table.EveryDevice(i =>
            table[i].Run(() => Net.PlayerList[from].CustomProperties.ContainsKey("after " + method))));
    }

    [Fact]
    public async Task A_null_deck_fits_no_handler_and_changes_no_pile()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();
        int holder = table.CurrentSeat(0);
        var piles = Enumerable.Range(0, 4).Select(i => table.Manager(i)!._cardsInDeck.ToArray()).ToArray();
        var errors = Enumerable.Range(0, 4).Select(i => table[i].Log.ErrorCount).ToArray();

        var seat = table.SeatOn(holder, holder)!;
        table[holder].Run(() =>
        {
            seat.View!.Rpc("BroadcastDeckCardsRPC", MessageTarget.OthersKept, [null]);
            Net.LocalPlayer.SetCustomProperties(new PropertyTable { ["after"] = 1 });
        });
        await table.UntilAsync("the message everywhere", () => table.EveryDevice(i =>
            table[i].Run(() => Net.PlayerList[holder].CustomProperties.ContainsKey("after"))));

        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(piles[i], table.Manager(i)!._cardsInDeck);
            Assert.Equal(errors[i], table[i].Log.ErrorCount);
            if (i != holder) Assert.Contains(table[i].Log.Lines, l => l.Contains("'BroadcastDeckCardsRPC(null)'") && l.Contains("do not fit"));
        }
    }

    private static bool Ended(FourSeatTable table, int i) => table.Manager(i)!.IsGameOver || table.Manager(i)!._winnerIDOfPlayer != -1;

    [Theory]
    [MemberData(nameof(CrossSeatMessages))]
    public async Task A_player_who_does_not_hold_the_turn_cannot_end_the_game_through_another_seat(string method, int[] args)
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();
        int holder = table.CurrentSeat(0);
        int stranger = (holder + 1) % 4, victim = (holder + 2) % 4;

        await SendThroughAsync(table, stranger, victim, method, args);

        for (int i = 0; i < 4; i++)
        {
            Assert.False(Ended(table, i), $"device {i} ran '{method}' from a player who does not hold the turn");
            if (i != stranger) Assert.Contains(table[i].Log.Lines, l => l.Contains($"Dropped table message '{method}'") && l.Contains("turn holder"));
            Assert.Equal(holder, table.CurrentSeat(i)); // the turn stands
        }
    }

    [Fact]
    public async Task The_turn_holder_may_send_the_same_message_through_another_seat()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();
        int holder = table.CurrentSeat(0);

        await SendThroughAsync(table, holder, (holder + 2) % 4, "Winnerv2", [2]);

        for (int i = 0; i < 4; i++)
            if (i != holder) Assert.Equal(2, table.Manager(i)!._winnerIDOfPlayer);
    }
}
