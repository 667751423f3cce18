/*
 * Plays matches against a refereed server with WireTable, a table of four wire-level players, and
 * cuts one or more of them off partway. A test plays a few moves, drops a player or has it leave,
 * adds it to the table's Gone list, and waits until the others see it away. It may then ask for
 * the seat back with the nickname and token the player held, which gives either a seat or a
 * refusal. Where play goes on, the players' digests are compared with the referee's, so a seat
 * played by the referee must leave everyone with the same table.
 */
using Bhabhi.Network.Protocol;
using Bhabhi.Rules;
using Bhabhi.Testing.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Network.Tests.Referee;

/// <summary>
/// A seat kept through a lost connection, at every family: the others see the player away, the
/// referee plays the seat, the player comes back to the same seat with the same hand and the table
/// as it stands; after the grace time, or after a leave, the referee plays the seat to the end.
/// </summary>
public sealed class KeptSeatTests
{
    public static TheoryData<string> Families => new() { "bhabhi", "callbreak", "uno", "duel" };

    /// <summary>
    /// The fixed deal seed makes the deal repeatable, and the short bot delay keeps the referee's
    /// own moves quick. A null grace leaves the server's default grace time in place.
    /// </summary>
    private static Task<TestServer> StartAsync(TimeSpan? grace = null) => TestServer.StartAsync(o =>
    {
        o.Referee.DealSeed = 21;
        o.Referee.BotMoveDelay = TimeSpan.FromMilliseconds(20);
        o.Referee.DuelChoiceTimeout = TimeSpan.FromSeconds(30);
        if (grace is { } g) o.SeatGraceTime = g;
    });

    /// <summary>Every present player's table comes to the referee's (which may run on a few moves of the seats it plays).</summary>
    private static async Task AgreeWithRefereeAsync(TestServer server, WireTable table)
    {
        // The referee's digest is read again at each check, because the referee may move on while
        // a player catches up; a digest read once beforehand could go stale and never match.
        foreach (var p in table.Present) await p.UntilAsync(x => x.Game!.Digest() == server.Server.RefereeDigest("T"));
    }

    [Theory]
    [MemberData(nameof(Families))]
    public async Task A_dropped_player_comes_back_to_its_seat_and_hand_while_the_referee_played_it_meanwhile(string family)
    {
        await using var server = await StartAsync();
        await using var table = await WireTable.StartAsync(server.Address, "T", family);
        var random = new Random(4);
        // Stopping after a few moves leaves the match unfinished, with hands still to be kept.
        await table.PlayOutAsync(random, stopAt: n => n >= 6);

        var dropped = table.Players[1];
        int seat = dropped.Seat;
        await dropped.DropAsync();
        // Once in Gone, the dropped player is left out of Present, so the loops below wait on
        // connected players alone.
        table.Gone.Add(dropped);
        foreach (var p in table.Present) await p.UntilAsync(x => x.Away.ContainsKey(dropped.Actor));
        // The value in Away tells whether the player is gone for good: false while it may still
        // return, true once the seat is given up.
        Assert.All(table.Present, p => Assert.False(p.Away[dropped.Actor], "within its grace time the player may come back"));

        // The referee plays the seat from the moment it must act.
        int before = table.Present.First().Game!.MovesApplied;
        // Play continues for at least ten more moves, say from 6 to 16, so the table the player
        // returns to differs from the one it left.
        await table.PlayOutAsync(random, () => AgreeWithRefereeAsync(server, table), stopAt: _ => table.Present.First().Game!.MovesApplied >= before + 10);

        var (back, refusal) = await WireSeat.ReturnAsync(server.Address, "T", dropped.NickName, dropped.Token);
        Assert.Null(refusal);
        Assert.True(back!.Returned);
        Assert.Equal(dropped.Actor, back.Actor);
        // Game is null until the table's state has arrived on the new connection, and the referee
        // may still be moving, so this waits for agreement before seat and hand are compared.
        await back.UntilAsync(x => x.Game is not null && x.Game.Digest() == server.Server.RefereeDigest("T"));
        Assert.Equal(seat, back.Seat);
        Assert.Equal(server.Server.RefereeHands("T")![seat], back.Game!.Hands[seat].Cards);
        // From here the table plays this seat through the new connection; without the swap the
        // old, dropped one would stay in its place.
        table.Replace(dropped, back);
        // The returned player is left out because the notice being waited for is the one the
        // others get about it.
        foreach (var p in table.Present.Where(p => p != back)) await p.UntilAsync(x => !x.Away.ContainsKey(back.Actor));
        Assert.Empty(back.Problems);

        await table.PlayOutAsync(random, () => AgreeWithRefereeAsync(server, table));
        Assert.All(table.Present, p => Assert.True(p.Game!.IsOver));
        Assert.All(table.Present, p => Assert.Empty(p.Problems));
    }

    [Theory]
    [MemberData(nameof(Families))]
    public async Task After_the_grace_time_the_seat_stays_with_the_referee_to_the_end(string family)
    {
        await using var server = await StartAsync(grace: TimeSpan.FromMilliseconds(300));
        await using var table = await WireTable.StartAsync(server.Address, "T", family);
        var random = new Random(6);
        await table.PlayOutAsync(random, stopAt: n => n >= 4);

        var dropped = table.Players[2];
        await dropped.DropAsync();
        table.Gone.Add(dropped);
        // A missing entry and one still within its grace time both read as false, so this wait
        // ends when the 300 ms have run out and the seat is given up, not at the first news of the
        // drop.
        foreach (var p in table.Present) await p.UntilAsync(x => x.Away.GetValueOrDefault(dropped.Actor));

        var (back, refusal) = await WireSeat.ReturnAsync(server.Address, "T", dropped.NickName, dropped.Token);
        Assert.Null(back);
        // The nickname and token are the right ones, so the refusal comes from the lost seat and
        // not from a wrong identity.
        Assert.Equal(ErrorCode.SeatGone, refusal!.Code);

        await table.PlayOutAsync(random, () => AgreeWithRefereeAsync(server, table));
        Assert.All(table.Present, p => Assert.True(p.Game!.IsOver));
    }

    [Theory]
    [MemberData(nameof(Families))]
    public async Task A_player_who_leaves_mid_game_hands_the_seat_to_the_referee_and_the_game_goes_on(string family)
    {
        await using var server = await StartAsync();
        await using var table = await WireTable.StartAsync(server.Address, "T", family);
        var random = new Random(8);
        await table.PlayOutAsync(random, stopAt: n => n >= 4);

        var leaver = table.Players[0];
        await leaver.SendAsync(new LeaveRoom());
        // The server's answer is awaited first, so the attempt to return below cannot overtake the
        // leave.
        await leaver.WaitForAsync(m => m as LeftRoom);
        table.Gone.Add(leaver);
        foreach (var p in table.Present) await p.UntilAsync(x => x.Away.GetValueOrDefault(leaver.Actor));
        var (back, refusal) = await WireSeat.ReturnAsync(server.Address, "T", leaver.NickName, leaver.Token);
        Assert.Null(back);
        Assert.Equal(ErrorCode.SeatGone, refusal!.Code);

        await table.PlayOutAsync(random, () => AgreeWithRefereeAsync(server, table));
        Assert.All(table.Present, p => Assert.True(p.Game!.IsOver));
    }

    /// <summary>
    /// A player back on a new connection before the server saw its old one go (the old socket
    /// still looks open) takes its seat from the stale connection, which is closed; the others see
    /// nobody away, and the table plays on with the player on its new connection.
    /// </summary>
    [Fact]
    public async Task A_player_back_before_its_old_connection_is_seen_to_go_takes_the_seat_from_it()
    {
        await using var server = await StartAsync();
        await using var table = await WireTable.StartAsync(server.Address, "T");
        var random = new Random(12);
        await table.PlayOutAsync(random, stopAt: n => n >= 3);

        var old = table.Players[3];
        int seat = old.Seat;
        // There is no DropAsync before this: the old connection is still open when the same
        // nickname and token arrive on a new one.
        var (back, refusal) = await WireSeat.ReturnAsync(server.Address, "T", old.NickName, old.Token);
        Assert.Null(refusal);
        Assert.Equal(old.Actor, back!.Actor);
        await back.UntilAsync(x => x.Game is not null && x.Game.Digest() == server.Server.RefereeDigest("T"));
        Assert.Equal(server.Server.RefereeHands("T")![seat], back.Game!.Hands[seat].Cards);
        // The selector matches no message, so the wait cannot succeed; it ends with the exception
        // raised when the old connection closes.
        var closed = await Assert.ThrowsAsync<InvalidOperationException>(() => old.WaitForAsync<Msg>(_ => null));
        Assert.Contains("closed", closed.Message);
        table.Replace(old, back);

        await table.PlayOutAsync(random, () => AgreeWithRefereeAsync(server, table));
        Assert.All(table.Present, p => Assert.True(p.Game!.IsOver));
        // Received holds the messages a player got, so this covers the whole match: a notice that
        // was sent and then taken back would still be found.
        Assert.All(table.Present, p => Assert.DoesNotContain(p.Received, m => m is PlayerAway or PlayerBack));
    }

    /// <summary>A player back in its seat sees another who is still away with the seconds that one has left, not the whole grace time.</summary>
    [Fact]
    public async Task A_returning_player_is_told_how_long_the_others_away_have_left()
    {
        await using var server = await StartAsync(grace: TimeSpan.FromSeconds(60));
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UnixEpoch);
        // The clock is replaced before the table starts, so grace times are measured on it. It
        // stands still until the test advances it, which makes the remaining seconds exact.
        server.Server.Time = clock;
        await using var table = await WireTable.StartAsync(server.Address, "T");
        await table.PlayOutAsync(new Random(3), stopAt: n => n >= 2);

        var first = table.Players[1];
        await first.DropAsync();
        table.Gone.Add(first);
        foreach (var p in table.Present) await p.UntilAsync(x => x.Away.ContainsKey(first.Actor));
        clock.Advance(TimeSpan.FromSeconds(20));

        var second = table.Players[2];
        await second.DropAsync();
        table.Gone.Add(second);
        foreach (var p in table.Present) await p.UntilAsync(x => x.Away.ContainsKey(second.Actor));
        var (back, refusal) = await WireSeat.ReturnAsync(server.Address, "T", second.NickName, second.Token);
        Assert.Null(refusal);
        // The selector passes over every message but the notice about the first player, the one
        // who is still away.
        var told = await back!.WaitForAsync(m => m is PlayerAway a && a.Actor == first.Actor ? a : null);
        Assert.False(told.ForGood);
        // The first player dropped at 0 s with 60 s of grace and the clock then moved on 20 s,
        // which leaves 60 - 20 = 40. Sending the full grace time would give 60.
        Assert.Equal(40, told.Seconds);
        // This seat was not put into the table with Replace, so the table does not dispose it.
        await back.DisposeAsync();
    }

    /// <summary>
    /// Three of the four players drop and the last one leaves. The dropped seats are still being
    /// kept at that point, yet they do not hold the room open.
    /// </summary>
    [Fact]
    public async Task A_table_ends_when_no_connected_player_is_left()
    {
        await using var server = await StartAsync();
        await using var table = await WireTable.StartAsync(server.Address, "T");
        await table.PlayOutAsync(new Random(1), stopAt: n => n >= 3);
        foreach (var p in table.Players.Take(3))
        {
            await p.DropAsync();
            table.Gone.Add(p);
        }
        await NetWait.UntilAsync("three players away", () =>
        {
            // Nothing else reads this player's messages here, so they are drained on each check to
            // bring its Away list up to date. The room still counts 4 players, since kept seats
            // stay in the count.
            table.Players[3].Drain();
            return server.Server.PlayersIn("T") == 4 && table.Players[3].Away.Count == 3;
        });
        await table.Players[3].SendAsync(new LeaveRoom());
        // PlayersIn gives null for a room that does not exist, which differs from a room with a
        // count of zero.
        await NetWait.UntilAsync("the room gone", () => server.Server.PlayersIn("T") is null);
        Assert.Equal(0, server.Server.RoomCount);
    }
}
