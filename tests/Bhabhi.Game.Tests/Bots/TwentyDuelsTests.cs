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
    /// The longest a match may take at 60 frames a second: the start, thirteen bouts of the screen's
    /// three two-second steps each waiting out the referee's sixteen seconds for its choice, and the
    /// 25-second countdown back to the lobby. Frames do not wait for the network, so on a busy
    /// machine a bot's choice can come back late; a match that stalls still fails.
    /// </summary>
    private const int FrameBudget = (2 + 13 * (3 * 2 + 16) + 25) * 60 + 1_000;

    [Fact]
    public async Task Twenty_duel_matches_of_four_bots_end_within_the_frame_budget_with_every_device_agreeing_with_the_referee_after_every_move()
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
            $"comparisons with the referee min {runs.Min(r => r.Comparisons)}; wall per match min {runs.Min(r => r.Wall.TotalSeconds):0.00} s, max {runs.Max(r => r.Wall.TotalSeconds):0.00} s");
        output.WriteLine("first result: " + runs[0].Result);
        Assert.Equal(20, runs.Count);
        Assert.All(runs, r => Assert.InRange(r.Frames, (13 * 6 + 25) * 60, FrameBudget));
    }

    private static async Task<MatchRun> PlayOneMatch(TestServer server, string room, int seed)
    {
        var watch = Stopwatch.StartNew();
        await using var table = await BotTable.StartAsync(server);
        for (int i = 0; i < 4; i++) table.AddBot($"Bot {i + 1}", room, seed * 4 + i, pauseSeconds: 0.1f, game: TableFamilies.Duel);
        var devices = table.Devices.ToArray();
        int comparisons = 0, moves = 0;
        var results = new HashSet<string>();
        var bouts = new int[2];

        TableDigest Digest(Device d) => d.Run(() => TableDigest.Of(table.Manager(d)));
        TableDigest Referee() => TableDigest.FromText(server.Server.RefereeDigest(room) ?? "no referee;");

        int frames = await table.RunUntilAsync($"the duel match in {room} to end", () => table.Bots.All(b => b.Stopped), FrameBudget, async () =>
        {
            if (!devices.All(table.AtTable) || !devices.All(d => d.Run(() => table.Manager(d) is { TableComplete: true, Core: not null }))) return;
            // The screen plays the bouts out at its own pace, behind the game.
            var shown = devices[0].Run(() => table.Manager(devices[0])!.DuelRules!.Match);
            for (int d = 0; d < 2; d++) bouts[d] = Math.Max(bouts[d], devices[0].Run(() => shown.Duels[d].BoutsPlayed));
            foreach (var d in devices)
                if (table.Manager(d) is { DuelRules.Screen.Result.Root.ActiveSelf: true } over) results.Add(d.Run(() => ResultOf(over)));
            // After every move that reached a device, every device must come to the referee's digest
            // with no further frame (only the network is received).
            int applied = devices.Max(d => d.Run(() => table.Manager(d)!.Core!.MovesApplied));
            if (applied == moves) return;
            try
            {
                await NetWait.UntilAsync($"every device in {room} to hold the referee's table", () =>
                {
                    var referee = Referee();
                    return devices.All(d => Digest(d).SameAs(referee));
                }, devices);
            }
            catch (TimeoutException e)
            {
                var referee = Referee();
                throw new TimeoutException(e.Message + " " + string.Join(" / ", devices.Select(d => $"{d.Name}: {Digest(d).FirstDifference(referee)}")), e);
            }
            comparisons++;
            moves = devices.Max(d => d.Run(() => table.Manager(d)!.Core!.MovesApplied));
        });

        Assert.Equal(26, moves);
        Assert.True(comparisons >= 13, $"{room}: only {comparisons} comparisons with the referee for 26 moves");
        Assert.Equal([13, 13], bouts);
        Assert.Single(results); // every device showed the same result panel
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("Referee:"));
        Assert.All(devices, d => Assert.Equal(GameScenes.LobbyIndex, d.Scenes.ActiveIndex));
        return new MatchRun(frames, comparisons, watch.Elapsed, results.Single());
    }

    private static string ResultOf(GameManager gm)
    {
        var panel = gm.DuelRules!.Screen!.Result;
        return string.Join(" | ", panel.DuelLines.Select(t => t.Value).Concat(panel.Names.Zip(panel.Points, (n, p) => $"{n.Value} {p.Value}")));
    }
}
