/*
 * Starts a server with metrics on, lets four bots play at one table and reads /metrics over HTTP
 * while they do. Parse turns each scrape into one number per metric name, and Value looks a
 * counter up with or without its suffix. Comparing a scrape taken before the bots join with later
 * ones shows that the counters move. A second test checks that the path is absent by default.
 */
using System.Globalization;
using Bhabhi.Testing.Bots;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Server;

/// <summary>What an operator's Prometheus reads at /metrics: the server's meters, moving while people play.</summary>
public class MetricsExportTests
{
    [Fact]
    public async Task Scraped_counters_move_while_a_table_plays()
    {
        await using var server = await TestServer.StartAsync(o => o.Metrics = true);
        await using var table = await BotTable.StartAsync(server);
        using var http = new HttpClient { BaseAddress = server.Host.HttpAddress, Timeout = TestServer.PatientTimeout };
        // Taken before any bot is added, so that later growth comes from play.
        var before = Parse(await http.GetStringAsync("/metrics"));
        for (int i = 0; i < 4; i++) table.AddBot($"Bot {i + 1}", "Scraped", seed: i);

        Dictionary<string, double> during = before;
        int frame = 0;
        await table.RunUntilAsync("the scraped counters to show a table playing",
            () => during.GetValueOrDefault("bhabhi_players") == 4 && Value(during, "bhabhi_messages_relayed") > Value(before, "bhabhi_messages_relayed") + 200,
            maxFrames: 40_000, afterFrame: async () =>
            {
                // Scrapes on every 30th frame only, to spare a request per frame. The condition
                // captures the variable itself, so it sees each new dictionary.
                if (++frame % 30 == 0) during = Parse(await http.GetStringAsync("/metrics"));
            });

        Assert.Equal(1, during["bhabhi_rooms"]);
        Assert.True(Value(during, "bhabhi_messages_received") > Value(before, "bhabhi_messages_received"));
        Assert.True(Value(during, "bhabhi_rooms_joined") >= 4);
        Assert.True(Value(during, "bhabhi_connections_welcomed") >= 4);
        // The table's referee checked its moves: its time per check is a histogram with a count.
        var checks = during.Where(kv => kv.Key.StartsWith("bhabhi_referee_check", StringComparison.Ordinal) && kv.Key.EndsWith("_count", StringComparison.Ordinal)).ToList();
        Assert.True(checks.Sum(kv => kv.Value) > 0, "the referee's checks are counted: " + string.Join(", ", during.Keys.Where(k => k.Contains("referee"))));
    }

    [Fact]
    public async Task Without_the_option_there_is_no_metrics_path()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Host.HttpAddress, Timeout = TestServer.PatientTimeout };
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync("/metrics")).StatusCode);
    }

    /// <summary>A counter's total over its labels (Prometheus adds _total to counters).</summary>
    private static double Value(Dictionary<string, double> metrics, string name) =>
        metrics.GetValueOrDefault(name + "_total", metrics.GetValueOrDefault(name));

    /// <summary>The text format's samples, summed over their labels by metric name.</summary>
    private static Dictionary<string, double> Parse(string text)
    {
        var values = new Dictionary<string, double>();
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            // A name ends at its labels or, without any, at the space before the value.
            int end = line.IndexOfAny(['{', ' ']);
            string name = line[..end];
            // Label values may contain spaces, so the value is sought after the last brace: x{a="b
            // c"} 4 1700 leaves "4 1700", and the split drops the optional timestamp to give 4.
            string value = line[(line.LastIndexOf('}') is var b and >= 0 ? b + 1 : end)..].Trim().Split(' ')[0];
            // Samples that differ only in labels add up. Histogram buckets are cumulative, so
            // their sum is no count of events; use the _count entry, as the referee check does.
            values[name] = values.GetValueOrDefault(name) + double.Parse(value, CultureInfo.InvariantCulture);
        }
        return values;
    }
}
