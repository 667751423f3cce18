/*
 * Turns a websocket address into the HTTP base that replays are fetched from, and fetches a
 * finished match back through that base. The fetch test starts its own server with a fixed deal
 * seed and plays a whole match on it. It then compares the fetched replay's last table with the
 * digest a player's device held.
 */
using Bhabhi.Game.Replays;
using Bhabhi.Rules.Replay;
using Bhabhi.Testing.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Replays;

/// <summary>A device that did not see a whole match gets its replay from the server that refereed it: the newest of the room with the same family and players.</summary>
public sealed class ReplayDownloadTests
{
    /// <summary>
    /// Port 443 is the https default, so it drops out of the expected text, while 7350 stays.
    /// </summary>
    [Theory]
    [InlineData("ws://127.0.0.1:7350/bhabhi", "http://127.0.0.1:7350/")]
    [InlineData("wss://cards.example:443/bhabhi", "https://cards.example/")]
    [InlineData("http://127.0.0.1:7350/", null)]
    [InlineData("not an address", null)]
    public void The_server_s_http_address_follows_its_websocket_address(string webSocket, string? http) =>
        Assert.Equal(http, ReplayDownload.HttpBase(webSocket)?.ToString());

    [Fact]
    public async Task The_room_s_replay_of_the_same_players_is_fetched_and_checked()
    {
        await using var server = await TestServer.StartAsync(o => o.Referee.DealSeed = 4);
        string finalTable;
        // The digest is taken before this block disposes the table; the server outlives the block
        // because the fetches below need it.
        await using (var table = await WireTable.StartAsync(server.Address, "Blue Room", "duel"))
        {
            await table.PlayOutAsync(new Random(1));
            finalTable = table.Players[0].Game!.Digest();
        }
        var address = ReplayDownload.HttpBase(server.Address)!;
        var replay = await ReplayDownload.FetchAsync(address, "Blue Room", "duel", ["P1", "P2", "P3", "P4"]);
        Assert.NotNull(replay);
        Assert.Equal(finalTable, ReplayPlayer.Open(replay, out _)!.At(replay.Moves.Count).Digest());
        // Each of these three calls changes one argument of the successful fetch, so a null can be
        // put down to that argument.
        Assert.Null(await ReplayDownload.FetchAsync(address, "Blue Room", "duel", ["P1", "P2", "P3", "Someone else"]));
        Assert.Null(await ReplayDownload.FetchAsync(address, "Blue Room", "callbreak", ["P1", "P2", "P3", "P4"]));
        Assert.Null(await ReplayDownload.FetchAsync(address, "Other Room", "duel", ["P1", "P2", "P3", "P4"]));
    }
}
