/*
 * Plays twenty complete Call Break matches with bots against one shared test server, in five
 * rounds of four concurrent matches. PlayOneMatch seats four bots at a table and steps it until
 * they have all stopped; its per-frame callback watches for progress and compares table digests
 * across the devices. Each match returns a MatchRun, and the test prints the spread of those
 * figures before checking the frame counts.
 */
using System.Diagnostics;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Bots;
using Bhabhi.Testing.Network;
using Xunit.Abstractions;

namespace Bhabhi.Game.Tests.CallBreak;

public class TwentyCallBreakMatchesTests(ITestOutputHelper output)
{
    private sealed record MatchRun(int Actions, int Checks, int Frames, TimeSpan Wall, float[] Totals);

    /// <summary>Five games of 52 cards and four bids, a short pause per action, and the 25-second countdown.</summary>
    private const int FrameBudget = 12_000;

    [Fact]
    public async Task Twenty_bot_matches_of_five_games_end_within_the_frame_budget_with_every_device_agreeing_after_every_turn()
    {
        await using var server = await TestServer.StartAsync();
        var runs = new List<MatchRun>();
        // The loop variable is shared by the lambdas that capture it, so awaiting the four matches
        // before the increment keeps each one on its own round number.
        for (int round = 0; round < 5; round++)
        {
            // Select is lazy: the tasks start when WhenAll enumerates the query. Round 2, table 3
            // plays in room CB2T3 with seed 23.
            var matches = Enumerable.Range(0, 4).Select(t => Task.Run(() => PlayOneMatch(server, $"CB{round}T{t}", seed: round * 10 + t)));
            runs.AddRange(await Task.WhenAll(matches));
        }

        // Both lists are sorted so that index 0 is the lowest, ^1 the highest and the middle index
        // the median in the report.
        var totals = runs.SelectMany(r => r.Totals).Order().ToList();
        var winning = runs.Select(r => r.Totals.Max()).Order().ToList();
        output.WriteLine($"matches {runs.Count}; actions per match {runs.Min(r => r.Actions)}..{runs.Max(r => r.Actions)}, checks {runs.Min(r => r.Checks)}..{runs.Max(r => r.Checks)}; " +
            $"frames {runs.Min(r => r.Frames)}..{runs.Max(r => r.Frames)} (mean {runs.Average(r => r.Frames):0}); " +
            $"wall {runs.Min(r => r.Wall.TotalSeconds):0.00}..{runs.Max(r => r.Wall.TotalSeconds):0.00} s (mean {runs.Average(r => r.Wall.TotalSeconds):0.00} s); " +
            $"final totals {totals[0]:0.0}..{totals[^1]:0.0} (median {totals[totals.Count / 2]:0.0}), winning totals {winning[0]:0.0}..{winning[^1]:0.0}");
        Assert.Equal(20, runs.Count);
        Assert.All(runs, r => Assert.InRange(r.Frames, 1500, FrameBudget));
    }

    private static async Task<MatchRun> PlayOneMatch(TestServer server, string room, int seed)
    {
        var watch = Stopwatch.StartNew();
        await using var table = await BotTable.StartAsync(server);
        // Multiplying by four keeps bot seeds apart between matches: match seed 1 gives 4 to 7 and
        // match seed 2 gives 8 to 11.
        for (int i = 0; i < 4; i++) table.AddBot($"Bot {i + 1}", room, seed * 4 + i, pauseSeconds: 0.1f, game: TableFamilies.CallBreak);
        var devices = table.Devices.ToArray();
        int checkedProgress = 0, frame = 0, checkAtFrame = -1, checks = 0;
        float[]? finalTotals = null;

        // Sums cards put down, bids placed and the game count as one device sees them, or gives 0
        // when it has no Call Break manager. A check is scheduled when the highest sum among the
        // devices passes the last checked one.
        int Progress(Bhabhi.Engine.Device d) => d.Run(() => table.Manager(d) is { } gm && gm.Family is CallBreakFamily f
            ? gm.CardsPutDown + f.BidsPlaced + gm._gameCount : 0);

        int frames = await table.RunUntilAsync($"the match in {room} to end", () => table.Bots.All(b => b.Stopped), FrameBudget, async () =>
        {
            frame++;
            // Frames spent before all the devices are at the table are counted but not checked.
            if (!devices.All(table.AtTable)) return;
            // Taken once, while a manager still reports the game over; by the end of the run the
            // devices are back in the lobby, as asserted below.
            if (finalTotals is null && table.Manager(devices[0]) is { IsGameOver: true } over)
                finalTotals = devices[0].Run(() => new ScoreSheet(over._scoreContainer).Totals());
            int progress = devices.Max(Progress);
            // Progress first seen in frame 200 is checked in frame 201. While a check is pending,
            // further progress does not postpone it.
            if (progress > checkedProgress && checkAtFrame < 0) checkAtFrame = frame + 1; // the turn passes a frame after the action
            if (frame != checkAtFrame) return;

            // A turn is over: with no frame passing, every device must come to the same digest.
            TableDigest Of(Bhabhi.Engine.Device d) => d.Run(() => TableDigest.Of(table.Manager(d)));
            try
            {
                await NetWait.UntilAsync($"every device in {room} to agree after step {progress}",
                    () => devices.All(d => Of(d).SameAs(Of(devices[0]))), devices);
            }
            catch (TimeoutException e)
            {
                // The plain timeout would not say what differed, so each device's first difference
                // from the first device and its whole digest are added, with the original
                // exception kept inside.
                throw new TimeoutException(e.Message + " First differences: " + string.Join(" ; ", devices.Select(d => d.Name + ": " + Of(d).FirstDifference(Of(devices[0]))))
                    + " / " + string.Join(" / ", devices.Select(d => $"{d.Name}: {Of(d).Text}")), e);
            }
            // Read again rather than reusing the earlier value, since messages received during the
            // wait may have moved the devices on, and the agreement just reached covers those
            // steps too.
            checkedProgress = devices.Max(Progress);
            checkAtFrame = -1;
            checks++;
        });

        Assert.NotNull(finalTotals);
        Assert.All(devices, d => Assert.Equal(GameScenes.LobbyIndex, d.Scenes.ActiveIndex));
        int actions = table.Bots.Sum(b => b.CardsPlayed);
        Assert.Equal(5 * 52, actions); // five games of 52 cards: the match ended after the fifth, not the first
        // One check can cover several actions, so only half of the 5 * 56 = 280 cards and bids is
        // demanded, which is 140.
        Assert.True(checks >= 5 * (52 + 4) / 2, $"{room}: only {checks} turns were checked");
        return new MatchRun(actions, checks, frames, watch.Elapsed, finalTotals!);
    }
}
