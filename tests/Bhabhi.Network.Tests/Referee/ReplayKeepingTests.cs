/*
 * Checks replays at two levels: through a running test server, where wire players finish matches
 * and the kept files are fetched over HTTP, and directly on a ReplayShelf filled with made-up
 * files. The server tests fix the deal seed and the random moves, so a run can be repeated. The
 * first test records the referee's digests while the match is played and then looks for them in
 * the downloaded replay. The others check which files stay when a limit per room or a limit on
 * bytes is reached.
 */
using System.Net;
using System.Text.Json;
using Bhabhi.Rules;
using Bhabhi.Rules.Replay;
using Bhabhi.Server.Replays;
using Bhabhi.Testing.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Network.Tests.Referee;

/// <summary>
/// The referee keeps the replay of every finished match: the room's last few are offered over HTTP,
/// and each plays, move for move, through the tables the referee held.
/// </summary>
public sealed class ReplayKeepingTests
{
    [Theory]
    [MemberData(nameof(RefereedTableTests.Families), MemberType = typeof(RefereedTableTests))]
    public async Task A_finished_match_is_offered_as_a_replay_that_plays_through_the_referee_s_tables(string family, string? rule)
    {
        await using var server = await TestServer.StartAsync(o => o.Referee.DealSeed = 21);
        await using var table = await WireTable.StartAsync(server.Address, "Blue Room", family, rule);
        // Digests of the referee's tables in the order they were observed, kept so the downloaded
        // replay can be matched against them at the end.
        var seen = new List<ulong>();
        await table.PlayOutAsync(new Random(3), () =>
        {
            // A game's last move brings the next deal at once: that table follows no move.
            if (server.Server.RefereeDigest("Blue Room") is { } digest && !digest.Contains(";moves=0;")) seen.Add(ReplayDigest.Of(digest));
            return Task.CompletedTask;
        });

        using var http = new HttpClient { BaseAddress = server.Host.HttpAddress };
        using var list = JsonDocument.Parse(await http.GetStringAsync("/replays?room=Blue%20Room"));
        var entry = Assert.Single(list.RootElement.GetProperty("replays").EnumerateArray());
        Assert.Equal(family, entry.GetProperty("family").GetString());
        Assert.Equal(["P1", "P2", "P3", "P4"], entry.GetProperty("players").EnumerateArray().Select(p => p.GetString()));
        // The id comes from the list entry, so the list and the download are checked to agree on
        // which match they mean.
        var bytes = await http.GetByteArrayAsync($"/replays/{entry.GetProperty("id").GetInt64()}");

        // A file that cannot be opened gives a null player and a reason, which the next assertion
        // shows as its failure text.
        var player = ReplayPlayer.Open(bytes, out var problem);
        Assert.True(player is not null, problem);
        Assert.Equal((family, rule, "Blue Room"), (player.File.Family, player.File.Rule, player.File.Room));
        Assert.Equal(table.Players[0].Game!.MovesApplied, player.Count);
        Assert.Equal(server.Server.RefereeDigest("Blue Room"), player.At(player.Count).Digest());
        // Each deal is flattened to its cards in hand order, so the comparison is card by card
        // against the deals published to the players.
        Assert.Equal(table.Players[0].PublishedDeals!.Select(d => d.Hands.SelectMany(h => h)), player.File.Deals.Select(d => d.Hands.SelectMany(h => h)));
        // Every table the referee held after a move the players waited for is one the replay passes through, in order.
        int at = 0;
        // The cursor only moves forward, which is what checks the order. If the recorded digests
        // are A, B, C, D and the seen ones A, C, it stops at 0 for A and at 2 for C, since
        // RecordedDigest(at + 1) is compared. It is not advanced after a hit, so a digest seen
        // twice in a row matches the same move. A digest that is missing runs it to player.Count
        // and fails.
        foreach (var digest in seen)
        {
            while (at < player.Count && player.RecordedDigest(at + 1) != digest) at++;
            Assert.True(at < player.Count, "the replay passes through every table the referee held, in order");
        }
    }

    [Fact]
    public async Task A_room_keeps_its_last_matches_newest_first_and_a_kept_file_does_not_change()
    {
        await using var server = await TestServer.StartAsync(o => { o.Referee.DealSeed = 5; o.ReplaysPerRoom = 2; });
        // Each table is disposed at the end of its round, before the next match opens a room of
        // the same name; the replays have to outlast the players who made them.
        for (int match = 0; match < 3; match++)
        {
            await using var table = await WireTable.StartAsync(server.Address, "T", "duel");
            await table.PlayOutAsync(new Random(match));
        }
        using var http = new HttpClient { BaseAddress = server.Host.HttpAddress };
        using var list = JsonDocument.Parse(await http.GetStringAsync("/replays?room=T"));
        var ids = list.RootElement.GetProperty("replays").EnumerateArray().Select(e => e.GetProperty("id").GetInt64()).ToList();
        // Three matches got ids 1, 2 and 3; with room for two, the first was dropped and the
        // newest is listed first.
        Assert.Equal([3L, 2L], ids);

        var first = await http.GetAsync("/replays/3");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        var again = new HttpRequestMessage(HttpMethod.Get, "/replays/3");
        // Sending the ETag back asks whether the file has changed; 304 Not Modified says the kept
        // file is still the same.
        again.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        Assert.Equal(HttpStatusCode.NotModified, (await http.SendAsync(again)).StatusCode);
        // Three different answers: a dropped replay is not found, a request without a room is a
        // bad request, and an unknown room is a success with an empty list.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/replays/1")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync("/replays")).StatusCode);
        Assert.Empty(JsonDocument.Parse(await http.GetStringAsync("/replays?room=Nobody")).RootElement.GetProperty("replays").EnumerateArray());
    }

    /// <summary>
    /// Builds a file that is only good for its size and room: one move repeated, a zero digest for
    /// each move and no deals. Files with one-letter rooms and equal move counts differ only in
    /// that letter.
    /// </summary>
    private static ReplayFile Fabricated(string room, int moves) => new("duel", null, room, ["A", "B", "C", "D"], DateTimeOffset.UnixEpoch,
        [], Enumerable.Repeat(new ReplayMove(0, Move.Choose(0, 0)), moves).ToList(), Enumerable.Repeat(0UL, moves).ToList(), new ReplayResult([0], -1));

    [Fact]
    public void The_shelf_keeps_within_its_bytes_dropping_the_oldest_of_any_room()
    {
        int size = ReplayCodec.Write(Fabricated("a", 100)).Length;
        // The limit per room is set above what the test keeps, so only the byte limit, three
        // files' worth, can drop anything.
        var shelf = new ReplayShelf(perRoom: 5, maxBytes: size * 3);
        var first = shelf.Keep(Fabricated("a", 100))!;
        shelf.Keep(Fabricated("b", 100));
        shelf.Keep(Fabricated("a", 100));
        Assert.Equal(3, shelf.Count);
        // A fourth file would need four times the size, so the oldest goes, although it belongs to
        // room a and the new one to room c. That leaves b, a, c, hence a single file for a.
        var fourth = shelf.Keep(Fabricated("c", 100))!;
        Assert.Equal(3, shelf.Count);
        Assert.Null(shelf.Find(first.Id));
        Assert.Same(fourth, shelf.Find(fourth.Id));
        Assert.Single(shelf.Of("a"));
        Assert.True(shelf.Bytes <= size * 3);
        // With no files allowed per room, Keep stores nothing and returns null, however large the
        // byte limit is.
        Assert.Null(new ReplayShelf(perRoom: 0, maxBytes: long.MaxValue).Keep(Fabricated("a", 1)));
    }
}
