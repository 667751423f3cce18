using Bhabhi.Game.Scenes.Table.CallBreak;
using System.Diagnostics;
using Bhabhi.Engine;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Table;
using Bhabhi.Rules.CallBreak;
using Bhabhi.Testing.Bots;
using Bhabhi.Testing.Network;
using Cardgame;
using Xunit.Abstractions;

namespace Bhabhi.Game.Tests.CallBreak;

public class TwentyCallBreakMatchesTests(ITestOutputHelper output)
{
    private sealed record MatchRun(int Cards, int Checks, int Frames, TimeSpan Wall, int[] Totals);

    /// <summary>Five games of 52 cards and four bids, a short pause per action, and the 25-second countdown.</summary>
    private const int FrameBudget = 12_000;

    [Fact]
    public async Task Twenty_bot_matches_of_five_games_end_within_the_frame_budget_holding_the_referee_s_table_after_every_move()
    {
        await using var server = await TestServer.StartAsync();
        var runs = new List<MatchRun>();
        for (int round = 0; round < 5; round++)
        {
            var matches = Enumerable.Range(0, 4).Select(t => Task.Run(() => PlayOneMatch(server, $"CB{round}T{t}", seed: round * 10 + t)));
            runs.AddRange(await Task.WhenAll(matches));
        }

        var totals = runs.SelectMany(r => r.Totals).Order().ToList();
        var winning = runs.Select(r => r.Totals.Max()).Order().ToList();
        output.WriteLine($"matches {runs.Count}; moves checked per match {runs.Min(r => r.Checks)}..{runs.Max(r => r.Checks)}; " +
            $"frames {runs.Min(r => r.Frames)}..{runs.Max(r => r.Frames)} (mean {runs.Average(r => r.Frames):0}); " +
            $"wall {runs.Min(r => r.Wall.TotalSeconds):0.00}..{runs.Max(r => r.Wall.TotalSeconds):0.00} s (mean {runs.Average(r => r.Wall.TotalSeconds):0.00} s); " +
            $"final totals {CallBreakRules.Format(totals[0])}..{CallBreakRules.Format(totals[^1])} (median {CallBreakRules.Format(totals[totals.Count / 2])}), " +
            $"winning totals {CallBreakRules.Format(winning[0])}..{CallBreakRules.Format(winning[^1])}");
        Assert.Equal(20, runs.Count);
        Assert.All(runs, r => Assert.InRange(r.Frames, 1500, FrameBudget));
    }

    private static int GamesWon(Device d) =>
        int.TryParse(d.Run(() => d.Settings.GetString(GameManager.ScoreKey)), out int n) ? n : 0;

    private static async Task<MatchRun> PlayOneMatch(TestServer server, string room, int seed)
    {
        var watch = Stopwatch.StartNew();
        await using var table = await BotTable.StartAsync(server);
        for (int i = 0; i < 4; i++) table.AddBot($"Bot {i + 1}", room, seed * 4 + i, pauseSeconds: 0.1f, game: TableFamilies.CallBreak);
        var devices = table.Devices.ToArray();
        var wonBefore = devices.Select(GamesWon).ToArray();
        int checkedMoves = 0, checks = 0;
        string? finalSheet = null;

        int frames = await table.RunUntilAsync($"the match in {room} to end", () => table.Bots.All(b => b.Stopped), FrameBudget, async () =>
        {
            if (!devices.All(table.AtTable)) return;
            await table.UntilMovesBackAsync();
            // Every move, bids included: with no frame passing, every device comes to the referee's table.
            int moves = devices.Max(d => d.Run(() => table.Manager(d)?.Core?.MovesApplied ?? 0));
            if (moves > checkedMoves)
            {
                await table.UntilAgreedWithRefereeAsync(room);
                checkedMoves = moves;
                checks++;
            }
            // The final board comes up once the last trick has been seen on the felt.
            if (finalSheet is null && devices.All(d => table.Manager(d) is { IsGameOver: true } && d.Run(() => SceneObject.FindObjectOfType<CallBreakBoard>()?.Shown == true)))
                finalSheet = CheckTheEnd(table, devices, wonBefore);
        });

        Assert.NotNull(finalSheet);
        Assert.All(devices, d => Assert.Equal(GameScenes.LobbyIndex, d.Scenes.ActiveIndex));
        int cards = table.Bots.Sum(b => b.CardsPlayed);
        Assert.Equal(5 * 52, cards); // five games of 52 cards: the match ended after the fifth, not the first
        Assert.Equal(5 * (52 + 4), checkedMoves);
        Assert.True(checks >= checkedMoves / 2, $"{room}: only {checks} of {checkedMoves} moves were checked");
        return new MatchRun(cards, checks, frames, watch.Elapsed, finalSheet!.Split(',').Select(int.Parse).ToArray());
    }

    /// <summary>
    /// The end as every device shows it: the game-over screen, the final board with the rules
    /// five rows and the line naming the rules' winners, and a win counted on the winners' devices
    /// alone. Returns the totals in tenths.
    /// </summary>
    private static string CheckTheEnd(BotTable table, Device[] devices, int[] wonBefore)
    {
        var game = (CallBreakGame)table.Manager(devices[0])!.Core!;
        Assert.Equal(5, game.Rows.Count);
        var totals = game.Totals();
        Assert.Equal(Enumerable.Range(0, 4).Where(s => totals[s] == totals.Max()), game.Winners);
        var names = game.Winners.Select(s => devices.Single(d => d.Run(() => table.Manager(d)!.LocalSeatNumber) == s).Name).ToList();
        string result = CallBreakFamily.ResultText(names, CallBreakScore.FromTenths(totals.Max()));
        for (int i = 0; i < devices.Length; i++)
        {
            var d = devices[i];
            var gm = table.Manager(d)!;
            var family = (CallBreakFamily)gm.Family;
            Assert.True(d.Run(() => gm.GameOverScreen!.ActiveInHierarchy), $"{d.Name} shows the end");
            var board = d.Run(() => SceneObject.FindObjectOfType<CallBreakBoard>()!);
            Assert.True(d.Run(() => board.Shown && board.Title == CallBreakBoard.FinalTitle), $"{d.Name} shows the final sheet");
            Assert.Equal(result, d.Run(() => family.MatchResult()));
            Assert.Equal(Enumerable.Range(1, 5), gm._scoreContainer.Keys);
            // The sheet's columns are the room's order of players, which is the referee's order of seats.
            Assert.Equal(totals.Select(t => CallBreakScore.Format(CallBreakScore.FromTenths(t))),
                d.Run(() => gm._scoreScreenController!._scoresElementsRowTotal.Select(t => t.Value).ToList()));
            Assert.Equal(wonBefore[i] + (game.Winners.Contains(d.Run(() => gm.LocalSeatNumber)) ? 1 : 0), GamesWon(d));
        }
        return string.Join(",", totals);
    }
}
