/*
 * Tests sign-in, leaderboards and achievements through HTTP against a real server that each test
 * starts with its own database. Most tests use the game's client from server.Client; those that
 * need a malformed request or a false token use server.Raw and build the request by hand. Refusals
 * are checked by their error code, and often the database is checked too, to prove that a refused
 * request left no trace. The later tests restart the server or replace its database to see which
 * state survives.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Bhabhi.Game.Services;

namespace Bhabhi.Services.Tests.Provider;

/// <summary>The game services of the real room server, over loopback HTTP, on a temporary database.</summary>
public class GameServicesHttpTests
{
    private const string Board = "Hill Shot"; // a board the players post to; the table wins are the referee's

    [Fact]
    public async Task Players_sign_in_report_load_see_the_top_and_their_rank_and_unlock_once()
    {
        await using var server = await ServicesServer.StartAsync();
        var asha = server.Client();
        var bilal = server.Client();
        var chen = server.Client();
        bool announced = false;
        asha.UserAuthenticated += () => announced = true;

        await asha.SignInAsync("Asha");
        Assert.True(asha.IsSignedIn);
        Assert.True(announced);
        await bilal.SignInAsync("Bilal");
        await chen.SignInAsync("Chen");

        // A signed-in player without a score gets null for both score and rank, not zero and not
        // an error.
        Assert.Equal(new PlayerScore(Board, "Asha", null, null), await asha.LoadScoreAsync(Board));
        Assert.Equal(new PlayerScore(Board, "Asha", 5, 1), await asha.ReportScoreAsync(5, Board));
        await bilal.ReportScoreAsync(9, Board);
        await chen.ReportScoreAsync(5, Board);
        // A lower report keeps the best score.
        Assert.Equal(new PlayerScore(Board, "Bilal", 9, 1), await bilal.ReportScoreAsync(2, Board));

        // Asha was first with 5 when she reported it; Bilal's 9 has since moved her to rank 2, so
        // the rank is worked out at the time of the request.
        Assert.Equal(new PlayerScore(Board, "Asha", 5, 2), await asha.LoadScoreAsync(Board));
        var top = await chen.LoadTopAsync(Board);
        // Equal scores share a rank: Asha and Chen both have 5 and both are second.
        Assert.Equal([new BoardEntry(1, "Bilal", 9), new BoardEntry(2, "Asha", 5), new BoardEntry(2, "Chen", 5)], top.Entries);
        Assert.Equal(new PlayerScore(Board, "Chen", 5, 2), top.Me);
        // Boards are separate.
        Assert.Empty((await chen.LoadTopAsync("Weekly")).Entries);

        Assert.True(await asha.UnlockAchievementAsync("FIRST_WIN"));
        // The result tells whether the achievement is new for this player: false the second time
        // for Asha, yet true for Bilal's first.
        Assert.False(await asha.UnlockAchievementAsync("FIRST_WIN"));
        Assert.True(await bilal.UnlockAchievementAsync("FIRST_WIN"));
        Assert.Equal(["FIRST_WIN"], (await asha.LoadAchievementsAsync()).Select(a => a.Id));
        Assert.Empty(await chen.LoadAchievementsAsync());
    }

    [Fact]
    public async Task The_top_holds_twenty_and_a_player_below_it_still_learns_the_rank()
    {
        await using var server = await ServicesServer.StartAsync();
        // The scores run from 99 down to 78 without a tie, so the ranks are distinct and exactly
        // two of these players fall outside the top twenty.
        for (int i = 1; i <= 22; i++)
        {
            var p = server.Client();
            await p.SignInAsync($"Player {i:00}");
            await p.ReportScoreAsync(100 - i, Board);
        }
        var last = server.Client();
        await last.SignInAsync("Last");
        await last.ReportScoreAsync(1, Board);
        var top = await last.LoadTopAsync(Board);
        Assert.Equal(20, top.Entries.Count);
        Assert.Equal(Enumerable.Range(1, 20), top.Entries.Select(e => e.Rank));
        // The 22 players above make the last one number 23, so the own rank is not limited by the
        // length of the list.
        Assert.Equal(new PlayerScore(Board, "Last", 1, 23), top.Me);
    }

    [Theory]
    [InlineData("अनन्या")]
    [InlineData("Zoë O-Brien")]
    [InlineData("李小龙")]
    public async Task Names_in_any_script_sign_in_and_one_spelling_is_one_player(string name)
    {
        await using var server = await ServicesServer.StartAsync();
        var first = server.Client("install-key-of-the-first-one");
        await first.SignInAsync(name);
        Assert.Equal(name, first.PlayerName);
        // The same name typed with combining characters is the same player.
        var decomposed = server.Client("install-key-of-another-one");
        // FormD splits a letter such as ë into e and a combining mark. The second client has
        // another key, so "name-taken" proves that the server took both spellings for one name.
        var e = await Assert.ThrowsAsync<GameServicesException>(() => decomposed.SignInAsync(name.Normalize(System.Text.NormalizationForm.FormD)));
        Assert.Equal("name-taken", e.Code);
    }

    [Fact]
    public async Task A_name_is_kept_for_the_installation_that_first_used_it()
    {
        await using var server = await ServicesServer.StartAsync();
        await server.Client("key-of-the-first-install").SignInAsync("Asha");
        var thief = server.Client("key-of-another-install");
        // The name differs from the first only in its capital, so the refusal also shows that case
        // does not make a new player.
        var refused = await Assert.ThrowsAsync<GameServicesException>(() => thief.SignInAsync("asha"));
        Assert.Equal(("name-taken", 403), (refused.Code, refused.Status));
        Assert.False(thief.IsSignedIn);
        // The first installation signs in again from anywhere with its key.
        await server.Client("key-of-the-first-install").SignInAsync("Asha");
        // Both keys contain "key-of-", so this one search proves that neither reached the server's
        // log.
        Assert.DoesNotContain(server.Server.Log.Lines, l => l.Contains("key-of-"));
    }

    /// <summary>
    /// Each row should fail for one reason only. The oversized body, for example, carries a valid
    /// score of 7, so only its length can be refused, and the referee's board gets a score that is
    /// accepted elsewhere.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode, string> BadRequests => new()
    {
        // what, path, body, status, error code
        { "negative score", "leaderboards/Hill Shot/scores", """{"score":-1}""", HttpStatusCode.BadRequest, "score-invalid" },
        { "score above the bound", "leaderboards/Hill Shot/scores", """{"score":1000000001}""", HttpStatusCode.BadRequest, "score-invalid" },
        { "score beyond 64 bits", "leaderboards/Hill Shot/scores", """{"score":1e30}""", HttpStatusCode.BadRequest, "score-invalid" },
        { "fractional score", "leaderboards/Hill Shot/scores", """{"score":2.5}""", HttpStatusCode.BadRequest, "score-invalid" },
        { "score as text", "leaderboards/Hill Shot/scores", """{"score":"7"}""", HttpStatusCode.BadRequest, "score-invalid" },
        { "no score", "leaderboards/Hill Shot/scores", """{}""", HttpStatusCode.BadRequest, "score-invalid" },
        { "not JSON", "leaderboards/Hill Shot/scores", """score=7""", HttpStatusCode.BadRequest, "score-invalid" },
        { "the referee's board", "leaderboards/High Score/scores", """{"score":7}""", HttpStatusCode.Forbidden, "refereed" },
        { "oversized body", "leaderboards/Hill Shot/scores", "{\"score\":7,\"pad\":\"" + new string('x', 5000) + "\"}", HttpStatusCode.RequestEntityTooLarge, "too-large" },
        { "board with SQL", "leaderboards/x'; DROP TABLE scores;--/scores", """{"score":7}""", HttpStatusCode.BadRequest, "bad-request" },
        { "achievement with SQL", "achievements/a' OR '1'='1", "", HttpStatusCode.BadRequest, "bad-request" },
        { "name with SQL", "signin", """{"name":"Robert'); DROP TABLE players;--","key":"0123456789abcdef0123"}""", HttpStatusCode.BadRequest, "name-invalid" },
        { "name too long", "signin", """{"name":"ABCDEFGHIJKLMNOPQRSTUVWXYZ","key":"0123456789abcdef0123"}""", HttpStatusCode.BadRequest, "name-invalid" },
        { "short key", "signin", """{"name":"Dev","key":"short"}""", HttpStatusCode.BadRequest, "key-invalid" },
        { "unknown request", "leaderboards", "", HttpStatusCode.NotFound, "not-found" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task A_bad_request_gets_a_clear_error_and_changes_nothing(string what, string path, string body, HttpStatusCode status, string code)
    {
        await using var server = await ServicesServer.StartAsync();
        var asha = server.Client();
        await asha.SignInAsync("Asha");
        await asha.ReportScoreAsync(3, Board);
        await asha.UnlockAchievementAsync("FIRST_WIN");
        // The counts are taken before Bilal signs in, so his sign-in is the one change expected
        // later.
        var before = await server.Store.CountsAsync();

        // Bilal sends the bad request with a valid token, so it gets past the session check and is
        // refused for its content.
        var token = await SignInRawAsync(server, "Bilal");
        using var http = server.Raw();
        using var request = new HttpRequestMessage(HttpMethod.Post, "services/" + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new("Bearer", token);
        using var response = await http.SendAsync(request);

        // Assert.True is used instead of Assert.Equal so that a failure shows the name of the case
        // and the server's answer.
        Assert.True(status == response.StatusCode, $"{what}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        var error = await response.Content.ReadFromJsonAsync<ErrorBody>();
        Assert.Equal(code, error?.Error);
        Assert.False(string.IsNullOrWhiteSpace(error?.Message));
        var after = await server.Store.CountsAsync();
        // One more player is Bilal himself; the other counts must be the same as before.
        Assert.Equal(before with { Players = before.Players + 1 }, after);
        // Asha still has 3 at rank 1. Had Bilal's 7 been stored on this board, she would now be
        // second.
        Assert.Equal(new PlayerScore(Board, "Asha", 3, 1), await asha.LoadScoreAsync(Board));
    }

    [Fact]
    public async Task A_request_without_a_valid_session_is_refused()
    {
        await using var server = await ServicesServer.StartAsync();
        using var http = server.Raw();
        using var request = new HttpRequestMessage(HttpMethod.Get, "services/leaderboards/Hill Shot/top");
        request.Headers.Authorization = new("Bearer", "not-a-token");
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Equal("not-signed-in", (await response.Content.ReadFromJsonAsync<ErrorBody>())?.Error);
    }

    [Fact]
    public async Task A_flood_beyond_the_rate_limit_is_refused_and_changes_nothing()
    {
        // At 0.01 requests per second a new one is allowed only after 100 seconds, so the four of
        // the burst are not refilled while the test runs.
        await using var server = await ServicesServer.StartAsync(o => { o.RequestBurst = 4; o.RequestsPerSecond = 0.01; });
        var asha = server.Client();
        await asha.SignInAsync("Asha");          // 1
        await asha.ReportScoreAsync(3, Board);   // 2
        await asha.LoadScoreAsync(Board);        // 3
        await asha.LoadTopAsync(Board);          // 4: the burst is spent

        var refused = await Assert.ThrowsAsync<GameServicesException>(() => asha.ReportScoreAsync(50, Board));
        Assert.Equal(("rate-limited", 429), (refused.Code, refused.Status));
        // A new client that has sent nothing is refused as well, so the budget is not kept per
        // player or per client object.
        var signIn = await Assert.ThrowsAsync<GameServicesException>(() => server.Client().SignInAsync("Bilal"));
        Assert.Equal("rate-limited", signIn.Code);

        // One player, one score and no achievement: the refused report and the refused sign-in of
        // Bilal wrote nothing.
        Assert.Equal((1L, 1L, 0L), await server.Store.CountsAsync());
        Assert.Equal(3L, (await server.Store.TopAsync(Board, 20)).Single().Score);
    }

    [Fact]
    public async Task The_database_survives_a_restart_of_the_server()
    {
        await using var server = await ServicesServer.StartAsync();
        var asha = server.FollowingClient("asha-install-key-0001");
        await asha.SignInAsync("Asha");
        await asha.ReportScoreAsync(12, Board);
        await asha.UnlockAchievementAsync("FIRST_WIN");

        await server.RestartAsync();

        // The session, the score and the achievement are all still there: no new sign-in is needed.
        Assert.Equal(new PlayerScore(Board, "Asha", 12, 1), await asha.LoadScoreAsync(Board));
        // False means already unlocked, so the achievement was read back from the database after
        // the restart.
        Assert.False(await asha.UnlockAchievementAsync("FIRST_WIN"));
        // No sign-in in the log shows that the old session token was accepted as it was, without
        // the client renewing it unseen.
        Assert.False(server.Server.Log.Contains("Asha signed in"));
        // The name still belongs to its installation.
        var other = await Assert.ThrowsAsync<GameServicesException>(() => server.Client("another-install-key-1").SignInAsync("Asha"));
        Assert.Equal("name-taken", other.Code);
    }

    [Fact]
    public async Task A_session_the_server_no_longer_knows_is_renewed_once_with_the_install_key()
    {
        await using var server = await ServicesServer.StartAsync();
        var asha = server.FollowingClient("asha-install-key-0002");
        await asha.SignInAsync("Asha");
        // The order matters: the server is stopped first so that it no longer uses the database,
        // then the files are deleted, and the restart is told not to dispose the server again.
        await server.Server.DisposeAsync();
        GameServicesStoreFiles.Delete(server.DatabasePath);
        await server.RestartAsync(disposeFirst: false);

        // The database is new: the old token is unknown, the client signs in again by itself.
        Assert.Equal(new PlayerScore(Board, "Asha", 4, 1), await asha.ReportScoreAsync(4, Board));
    }

    [Fact]
    public async Task A_server_that_is_not_there_is_reported_as_unreachable()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves an address where
        // nothing answers, so the connection fails without relying on a fixed port number.
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var client = new HttpGameServices(new Uri($"http://127.0.0.1:{port}/"), "0123456789abcdef", a => a());
        var e = await Assert.ThrowsAsync<GameServicesException>(() => client.SignInAsync("Asha"));
        Assert.Equal("unreachable", e.Code);
        Assert.Contains("did not answer", e.Message);
    }

    /// <summary>
    /// Signs in without the game's client and returns the bare token, for tests that build their
    /// own requests. The random key makes each call a new installation, and a refused sign-in
    /// throws here and not later in the test.
    /// </summary>
    private static async Task<string> SignInRawAsync(ServicesServer server, string name)
    {
        using var http = server.Raw();
        using var response = await http.PostAsJsonAsync("services/signin", new { name, key = Guid.NewGuid().ToString("N") });
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<TokenBody>())!.Token;
    }

    private static class GameServicesStoreFiles
    {
        public static void Delete(string path)
        {
            // The store's hold on the files is released first, because an open file can't be
            // deleted on Windows.
            Bhabhi.Server.Services.GameServicesStore.ReleaseFiles();
            // SQLite keeps recent changes in the -wal file and its index in -shm, so they go
            // together with the database. File.Delete does nothing if one of them is not there.
            foreach (var f in new[] { path, path + "-wal", path + "-shm" }) File.Delete(f);
        }
    }

    /// <summary>
    /// The JSON helpers of HttpClient match names without regard to case, so a field "error" fills
    /// Error.
    /// </summary>
    private sealed record ErrorBody(string Error, string Message);
    private sealed record TokenBody(string Name, string Token);
}
