/*
 * Follows watchers through a room's life: coming in the middle of a game, filling the watcher
 * limit, taking a seat, and being put out when the players are gone. Each test starts its own
 * server and drives WireSeat clients, with a raw client as the lobby where room lists matter.
 * State reaches the clients by message, so the tests wait for a condition on a client before they
 * assert on it. The secrecy check works afterwards, on the list of everything the watcher
 * received.
 */
using Bhabhi.Network.Protocol;
using Bhabhi.Rules;
using Bhabhi.Rules.Wire;
using Bhabhi.Testing.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Network.Tests.Referee;

/// <summary>
/// Watchers of a card table: a member without a seat follows the game as it goes (from the room's
/// replay on), sees every card played and the result, and never a hand before the end; it counts
/// for no seat or "full", is bounded per room, and may take a free seat before the deal.
/// </summary>
public sealed class WatcherTests
{
    [Theory]
    [MemberData(nameof(RefereedTableTests.Families), MemberType = typeof(RefereedTableTests))]
    public async Task A_watcher_who_comes_mid_game_follows_every_move_to_the_result_and_is_sent_no_hand(string family, string? rule)
    {
        await using var server = await TestServer.StartAsync(o => o.Referee.DealSeed = 13);
        await using var table = await WireTable.StartAsync(server.Address, "T", family, rule);
        // One generator serves both calls to PlayOutAsync, so the second part of the match goes on
        // with the same random sequence.
        var random = new Random(4);
        // A few moves go by before the watcher comes: it learns them from the room's replay.
        await table.PlayOutAsync(random, stopAt: n => n == 3);
        var (watcher, refusal) = await WireSeat.WatchAsync(server.Address, "T", "Watcher");
        Assert.Null(refusal);
        await using var _ = watcher!;
        Assert.True(watcher!.Watching);
        // The watcher has no game until the room's replay reaches it, so a null digest simply
        // keeps the wait going until it has caught up.
        await watcher.UntilAsync(w => w.Game?.Digest() == server.Server.RefereeDigest("T"));
        // A watcher holds no seat, which the client shows as -1.
        Assert.Equal(-1, watcher.Seat);
        await table.PlayOutAsync(random, async () =>
        {
            // The digest is read once, before the wait, so the watcher must arrive at this very
            // table and cannot pass by matching only the final one.
            string referee = server.Server.RefereeDigest("T")!;
            await watcher.UntilAsync(w => w.Game!.Digest() == referee);
        });
        // The published deal marks where the secrecy check ends, so it must have arrived before
        // that check runs.
        await watcher.UntilAsync(w => w.PublishedDeals is not null);

        Assert.Empty(watcher.Problems);
        Assert.True(watcher.Game!.IsOver);
        Assert.Equal(table.Players[0].Game!.Winners, watcher.Game.Winners);
        AssertNoHandBeforeTheEnd(watcher);
    }

    /// <summary>Every frame the watcher received until the deal was published: no hand of anyone, and nothing meant for one player alone.</summary>
    private static void AssertNoHandBeforeTheEnd(WireSeat watcher)
    {
        // FindIndex gives -1 when the deal was never published; requiring more than 0 also makes
        // sure there are earlier messages to check.
        int published = watcher.Received.FindIndex(m => m is Rpc { Method: TableWire.DealPublished });
        Assert.True(published > 0, "the deal is published at the end");
        foreach (var m in watcher.Received.Take(published))
        {
            // Player properties can arrive in three ways: as a change, in the list given on
            // joining, and with a newcomer. Each is searched for hand keys, and missing properties
            // count as no keys. Calls are checked for a single-player target and for the methods
            // that hand out or swap cards.
            switch (m)
            {
                case PropertiesChanged pc:
                    Assert.DoesNotContain(pc.Properties?.Keys.ToList() ?? [], TableWire.IsHandKey);
                    break;
                case JoinedRoom joined:
                    Assert.All(joined.Players, e => Assert.DoesNotContain(e.Properties?.Keys.ToList() ?? [], TableWire.IsHandKey));
                    break;
                case PlayerJoined pj:
                    Assert.DoesNotContain(pj.Player.Properties?.Keys.ToList() ?? [], TableWire.IsHandKey);
                    break;
                case Rpc rpc:
                    Assert.NotEqual(MessageTarget.One, rpc.Target);
                    Assert.DoesNotContain(rpc.Method, new[] { TableWire.CardDrawn, TableWire.CardsDrawn, TableWire.HandSwapped });
                    break;
            }
        }
    }

    [Fact]
    public async Task A_room_takes_watchers_up_to_its_bound_beside_a_full_table_and_the_lobby_counts_them()
    {
        await using var server = await TestServer.StartAsync(o => o.MaxWatchersPerRoom = 2);
        // The lobby client is in place before the room exists, so it is sent the room's changes as
        // they happen.
        await using var lobby = await RawClient.ConnectAsync(server.Address);
        await lobby.SendAsync(new JoinLobby());
        await lobby.ExpectAsync<RoomList>();
        var seats = new List<WireSeat>();
        // Only three of the four seats are filled, so the fourth player can later show that two
        // watchers have not used up the last place.
        for (int i = 0; i < 3; i++) seats.Add(await WireSeat.JoinAsync(server.Address, "T", $"P{i + 1}", "callbreak"));
        var first = (await WireSeat.WatchAsync(server.Address, "T", "W1")).Watcher!;
        var second = (await WireSeat.WatchAsync(server.Address, "T", "W2")).Watcher!;
        var (third, tooMany) = await WireSeat.WatchAsync(server.Address, "T", "W3");
        Assert.Null(third);
        Assert.Equal(ErrorCode.TooManyWatchers, tooMany!.Code);
        // Watchers are no players: a fourth player still finds a seat, and the table deals for the four.
        seats.Add(await WireSeat.JoinAsync(server.Address, "T", "P4", "callbreak"));
        // All four take their seats before anyone is waited for; waiting inside this loop would
        // hang on the first player, as the deal needs the whole table.
        foreach (var s in seats) await s.TakeSeatAsync();
        foreach (var s in seats) await s.UntilAsync(p => p.Game is { Phase: TablePhase.Playing });
        Assert.Equal(seats.Select(s => s.Actor), seats[0].SeatActors);
        // Room lists that do not match yet are passed over until one shows four players and two
        // watchers, counted apart.
        var entry = await lobby.ExpectAsync<RoomList>(l => l.Rooms.Any(r => r.Name == "T" && r.PlayerCount == 4 && r.Watchers == 2));
        Assert.Equal(4, entry.Rooms.Single(r => r.Name == "T").MaxPlayers);
        await seats[0].UntilAsync(p => p.Watchers.Count == 2);
        Assert.Equal(["W1", "W2"], seats[0].Watchers);

        // One goes: the next is let in, and a watcher may not take a player's nick name (nor the other way round).
        await first.SendAsync(new LeaveRoom());
        await first.WaitForAsync(m => m as LeftRoom);
        // Waiting for the lobby to show one watcher makes sure the place is free before the next
        // attempts.
        await lobby.ExpectAsync<RoomList>(l => l.Rooms.Any(r => r.Name == "T" && r.Watchers == 1));
        // A watcher's place is free now, so this refusal can only come from the nick name, not
        // from the limit.
        var (taken, sameName) = await WireSeat.WatchAsync(server.Address, "T", "P2");
        Assert.Null(taken);
        Assert.Equal(ErrorCode.NickNameTaken, sameName!.Code);
        var (again, none) = await WireSeat.WatchAsync(server.Address, "T", "W3");
        Assert.Null(none);
        await seats[0].UntilAsync(p => p.Watchers.SequenceEqual(["W2", "W3"]));
        // The first watcher has left the room but its connection is still open, so it is disposed
        // with the rest.
        foreach (var s in seats.Append(first).Append(second).Append(again!)) await s.DisposeAsync();
    }

    [Fact]
    public async Task A_watcher_takes_a_free_seat_before_the_deal_and_none_once_the_cards_are_dealt()
    {
        await using var server = await TestServer.StartAsync();
        var players = new List<WireSeat>();
        for (int i = 0; i < 3; i++) players.Add(await WireSeat.JoinAsync(server.Address, "T", $"P{i + 1}", "bhabhi"));
        var watcher = (await WireSeat.WatchAsync(server.Address, "T", "Late")).Watcher!;
        await watcher.SendAsync(new TakeSeat());
        await watcher.UntilAsync(w => !w.Watching);
        // The other players must see the change whole: the newcomer has properties, is gone from
        // the watchers, and was announced as a player who joined.
        await players[0].UntilAsync(p => p.PropertiesOf(watcher.Actor) is not null && p.Watchers.Count == 0
            && p.Received.OfType<PlayerJoined>().Any(j => j.Player.Actor == watcher.Actor));
        // From here the former watcher is treated as the fourth player, without whom the table
        // would not be dealt.
        players.Add(watcher);
        foreach (var p in players) await p.TakeSeatAsync();
        foreach (var p in players) await p.UntilAsync(x => x.Game is { Phase: TablePhase.Playing });
        Assert.Contains(watcher.Actor, players[0].SeatActors);

        var (other, _) = await WireSeat.WatchAsync(server.Address, "T", "Other");
        await other!.SendAsync(new TakeSeat());
        var refusal = await other.WaitForAsync(m => m as Error);
        // The operation is checked too, so the error is known to answer the request for a seat and
        // nothing else.
        Assert.Equal((Operation.TakeSeat, ErrorCode.NoFreeSeat), (refusal.Operation, refusal.Code));
        Assert.True(other.Watching);
        foreach (var p in players.Append(other)) await p.DisposeAsync();
    }

    [Fact]
    public async Task When_the_last_player_has_gone_the_watchers_are_out_of_the_room()
    {
        await using var server = await TestServer.StartAsync();
        var player = await WireSeat.JoinAsync(server.Address, "T", "P1");
        await using var watcher = (await WireSeat.WatchAsync(server.Address, "T", "W")).Watcher!;
        await player.SendAsync(new LeaveRoom());
        // The watcher never asked to leave; the server sends it out once the only player is gone.
        await watcher.WaitForAsync(m => m as LeftRoom);
        // Null means that there is no such room, which is more than a room with nobody in it.
        Assert.Null(server.Server.PlayersIn("T"));
        // Nobody has opened a room of this name, and watching does not create one.
        var (late, refusal) = await WireSeat.WatchAsync(server.Address, "Plain", "W2");
        Assert.Equal(ErrorCode.NoSuchRoom, refusal!.Code);
        await player.DisposeAsync();
    }
}
