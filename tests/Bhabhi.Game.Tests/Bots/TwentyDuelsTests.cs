using System.Diagnostics;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Bots;
using Bhabhi.Testing.Network;
using Cardgame;
using Xunit.Abstractions;

namespace Bhabhi.Game.Tests.Bots;

public class TwentyDuelsTests(ITestOutputHelper output)
{
    private sealed record MatchRun(int Frames, int Comparisons, TimeSpan Wall, string Result);

    /// <summary>
    /// The longest a match may take: thirteen bouts of three two-second steps, each bout also waiting
    /// out its ten-second choice and ten seconds for the choice to come back, at 60 frames a second,
    /// and a start. Frames do not wait for the network, so on a busy machine a bot's choice can come
    /// back after the runner's time for it has run out; a match that stalls still fails.
    /// </summary>
    private const int FrameBudget = 13 * (3 * 2 + 2 * 10) * 60 + 1_000;

    [Fact]
    public async Task Twenty_duel_matches_of_four_bots_end_within_the_frame_budget_with_every_device_agreeing()
    {
        await using var server = await TestServer.StartAsync();
        var runs = new List<MatchRun>();
        // Four tables at a time on one server, five rounds: twenty matches.
        for (int round = 0; round < 5; round++)
        {
            var matches = Enumerable.Range(0, 4).Select(t => Task.Run(() => PlayOneMatch(server, $"D{round}T{t}", seed: round * 10 + t)));
            runs.AddRange(await Task.WhenAll(matches));
        }
        output.WriteLine($"matches {runs.Count}; frames min {runs.Min(r => r.Frames)}, max {runs.Max(r => r.Frames)}; " +
            $"digest comparisons min {runs.Min(r => r.Comparisons)}; wall per match min {runs.Min(r => r.Wall.TotalSeconds):0.00} s, max {runs.Max(r => r.Wall.TotalSeconds):0.00} s");
        output.WriteLine("first result: " + runs[0].Result);
        Assert.Equal(20, runs.Count);
        Assert.All(runs, r => Assert.InRange(r.Frames, 13 * 6 * 60, FrameBudget));
    }

    private static async Task<MatchRun> PlayOneMatch(TestServer server, string room, int seed)
    {
        var watch = Stopwatch.StartNew();
        await using var table = await BotTable.StartAsync(server);
        for (int i = 0; i < 4; i++) table.AddBot($"Bot {i + 1}", room, seed * 4 + i, pauseSeconds: 0.1f, game: TableFamilies.Duel);
        var devices = table.Devices.ToArray();
        string[] before = [];
        int comparisons = 0;
        var results = new HashSet<string>();
        var bouts = new int[2];

        TableDigest Digest(Device d) => d.Run(() => TableDigest.Of(table.Manager(d)));

        int frames = await table.RunUntilAsync($"the duel match in {room} to end", () => table.Bots.All(b => b.Stopped), FrameBudget, async () =>
        {
            // Compare once every device holds every seat and the deal.
            if (!devices.All(table.AtTable) || !devices.All(d => d.Run(() => table.Manager(d) is { TableComplete: true, Core: not null } gm))) return;
            // The screen plays the bouts out at its own pace, behind the game.
            var shownMatch = devices[0].Run(() => table.Manager(devices[0])!.DuelRules!.Match);
            for (int d = 0; d < 2; d++) bouts[d] = Math.Max(bouts[d], devices[0].Run(() => shownMatch.Duels[d].BoutsPlayed));
            foreach (var d in devices)
                if (table.Manager(d) is { DuelRules.Screen.Result.Root.ActiveSelf: true } over) results.Add(d.Run(() => ResultOf(over)));
            if (devices.Any(d => table.Manager(d)!.IsGameOver)) return;
            // After every frame that changed a device's table, every device must come to the same
            // digest with no further frame (only the network is received).
            var now = devices.Select(d => Digest(d).Text).ToArray();
            if (now.SequenceEqual(before)) return;
            try
            {
                await NetWait.UntilAsync($"every device in {room} to agree", () => devices.All(d => Digest(d).SameAs(Digest(devices[0]))), devices);
            }
            catch (TimeoutException e)
            {
                var first = Digest(devices[0]);
                throw new TimeoutException(e.Message + " " + string.Join(" / ", devices.Skip(1).Select(d => $"{d.Name}: {Digest(d).FirstDifference(first)}")), e);
            }
            comparisons++;
            before = devices.Select(d => Digest(d).Text).ToArray();
            var match = devices[0].Run(() => table.Manager(devices[0])!.DuelRules!.Match);
            for (int d = 0; d < 2; d++) bouts[d] = Math.Max(bouts[d], devices[0].Run(() => match.Duels[d].BoutsPlayed));
        });

        Assert.Equal([13, 13], bouts);
        Assert.Single(results); // every device showed the same result panel
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("choice for seat"));
        Assert.All(devices, d => Assert.Equal(GameScenes.LobbyIndex, d.Scenes.ActiveIndex));
        return new MatchRun(frames, comparisons, watch.Elapsed, results.Single());
    }

    private static string ResultOf(GameManager gm)
    {
        var panel = gm.DuelRules!.Screen!.Result;
        return string.Join(" | ", panel.DuelLines.Select(t => t.Value).Concat(panel.Names.Zip(panel.Points, (n, p) => $"{n.Value} {p.Value}")));
    }
}
