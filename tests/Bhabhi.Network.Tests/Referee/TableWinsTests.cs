using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Bhabhi.Server;
using Bhabhi.Testing.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Network.Tests.Referee;

/// <summary>
/// The leaderboard of table wins is the referee's: a finished match counts one win for each winner
/// whose services session the server looked up itself, nothing for a seat without one, and a
/// client's own post to the board is refused.
/// </summary>
public sealed class TableWinsTests
{
    private const string Board = "High Score";

    [Fact]
    public async Task A_match_counts_once_for_its_signed_in_winners_and_a_client_cannot_post_to_the_board()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.Referee.DealSeed = 3;
            // The test reads the board until the wins are in: no rate limit in its way.
            o.HttpRequestsPerSecond = o.GameServices.RequestsPerSecond = 100_000;
            o.HttpRequestBurst = o.GameServices.RequestBurst = 100_000;
        });
        using var http = new HttpClient { BaseAddress = server.Host.HttpAddress };
        // P1..P3 signed in; P4 shows a session the server never issued.
        var tokens = new List<string?>();
        for (int i = 1; i <= 3; i++) tokens.Add(await SignInAsync(http, $"P{i}"));
        tokens.Add("not-a-session-the-server-issued");

        var finished = new TaskCompletionSource<MatchResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Server.MatchFinished += r => finished.TrySetResult(r);
        await using var table = await WireTable.StartAsync(server.Address, "Wins", "bhabhi", servicesTokens: tokens);
        await table.PlayOutAsync(new Random(9));
        var result = await finished.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotEmpty(result.Winners);

        // The store is written off the referee's lock: read the board (a bounded number of times) until every counted winner is on it.
        var counted = result.Winners.Where(w => w.NickName != "P4").Select(w => w.NickName).ToHashSet();
        Assert.NotEmpty(counted); // the seeds give the win to a signed-in seat
        var scores = new Dictionary<string, long>();
        for (int attempt = 0; attempt < 2000 && !counted.All(scores.ContainsKey); attempt++)
            scores = await BoardAsync(http, tokens[0]!);
        Assert.Equal(counted.OrderBy(n => n), scores.Keys.OrderBy(n => n));
        Assert.All(scores.Values, s => Assert.Equal(1, s));
        Assert.DoesNotContain("P4", scores.Keys); // no session of its own: nobody to count it on

        // A modified client claims a billion wins: refused, and the board is unchanged.
        using var claim = new HttpRequestMessage(HttpMethod.Post, $"services/leaderboards/{Uri.EscapeDataString(Board)}/scores")
        {
            Content = JsonContent.Create(new { score = 1_000_000_000 }),
        };
        claim.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[1]);
        using var answer = await http.SendAsync(claim);
        Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
        Assert.Equal("refereed", (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        Assert.Equal(scores, await BoardAsync(http, tokens[0]!));
        Assert.DoesNotContain(server.Log.Lines, l => tokens.Take(3).Any(t => l.Contains(t!, StringComparison.Ordinal)));
    }

    private static async Task<string> SignInAsync(HttpClient http, string name)
    {
        using var response = await http.PostAsJsonAsync("services/signin", new { name, key = Guid.NewGuid().ToString("N") });
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
    }

    private static async Task<Dictionary<string, long>> BoardAsync(HttpClient http, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"services/leaderboards/{Uri.EscapeDataString(Board)}/top");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        var top = await response.Content.ReadFromJsonAsync<JsonElement>();
        return top.GetProperty("entries").EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("score").GetInt64());
    }
}
