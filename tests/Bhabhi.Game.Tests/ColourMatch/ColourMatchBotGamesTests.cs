/*
 * Plays twenty four-bot games against one shared test server, four at a time, and requires all
 * four devices to reach the referee's table as the moves come in. The fact starts the games and
 * sums up their results; PlayOneGame seats the bots and drives them through RunUntilAsync, whose
 * callback compares digests, counts moves and notes the winner. A device agrees only when its
 * digest text equals the referee's.
 */
using System.Diagnostics;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Table;
using Bhabhi.Rules;
using Bhabhi.Testing.Bots;
using Bhabhi.Testing.Network;
using Cardgame;
using Xunit.Abstractions;

namespace Bhabhi.Game.Tests.ColourMatch;

public class ColourMatchBotGamesTests(ITestOutputHelper output)
{
    /// <summary>
    /// Checks can be lower than Moves, because a draw and the pass after it are two moves covered
    /// by one check.
    /// </summary>
    private sealed record GameRun(int Moves, int Checks, int Frames, TimeSpan Wall, string Winner);

    private const int FrameBudget = 40_000;

    [Fact]
    public async Task Twenty_bot_games_end_within_the_frame_budget_with_every_device_holding_the_referees_table_after_every_move()
    {
        await using var server = await TestServer.StartAsync();
        var runs = new List<GameRun>();
        var watch = Stopwatch.StartNew();
        // Four tables at a time on one server, five rounds: twenty games.
        for (int round = 0; round < 5; round++)
        {
            // The lambdas capture the loop's own round variable, so WhenAll has to be awaited
            // inside the loop body, before round moves on. Round 2 with t = 3 gives room C2T3 and
            // seed 23, whose bots take seeds 92 to 95, so no two bots share one.
            var games = Enumerable.Range(0, 4).Select(t => Task.Run(() => PlayOneGame(server, $"C{round}T{t}", seed: round * 10 + t)));
            runs.AddRange(await Task.WhenAll(games));
        }

        // Sorted, so that the first, middle and last entries are the minimum, median and maximum;
        // with twenty values, index 10 is the upper of the two middle ones.
        var moves = runs.Select(r => r.Moves).Order().ToList();
        var frames = runs.Select(r => r.Frames).Order().ToList();
        output.WriteLine($"games {runs.Count} in {watch.Elapsed.TotalSeconds:0.0} s; moves per game min {moves[0]}, median {moves[moves.Count / 2]}, max {moves[^1]}; " +
            $"frames min {frames[0]}, median {frames[frames.Count / 2]}, max {frames[^1]}; " +
            $"wall per game min {runs.Min(r => r.Wall.TotalSeconds):0.00} s, max {runs.Max(r => r.Wall.TotalSeconds):0.00} s; winners {string.Join(", ", runs.Select(r => r.Winner))}");
        Assert.Equal(20, runs.Count);
        Assert.All(runs, r => Assert.InRange(r.Frames, 1500, FrameBudget));
    }

    private static string Digest(Device d) => d.Run(() => TableDigest.Of(GameManager.instance).Text);

    /// <summary>
    /// Counts 0 while the device has no game manager yet.
    /// </summary>
    private static int MovesSeen(Device d) => d.Run(() => GameManager.instance?.MovesSeen.Count ?? 0);

    private static async Task<GameRun> PlayOneGame(TestServer server, string room, int seed)
    {
        var watch = Stopwatch.StartNew();
        await using var table = await BotTable.StartAsync(server);
        for (int i = 0; i < 4; i++) table.AddBot($"Bot {i + 1}", room, seed * 4 + i, pauseSeconds: 0.1f, game: TableFamilies.Uno);
        var devices = table.Devices.ToArray();
        // A function rather than a stored string, because the wait below polls it and needs the
        // referee's current digest each time.
        string Referee() => server.Server.RefereeDigest(room) ?? "no referee";
        int checkedMoves = 0, checks = 0;
        string winner = "";

        int frames = await table.RunUntilAsync($"the game in {room} to end", () => table.Bots.All(b => b.Stopped), FrameBudget, async () =>
        {
            // Once the winner is noted the checks stop, since the devices then leave the table for
            // the lobby.
            if (winner.Length > 0 || !devices.All(table.AtTable) || !devices.All(d => table.Manager(d)?.Core is not null)) return;
            // Equal move counts alone are not enough to skip: device 0 may not have received a
            // move that the referee or another device already holds.
            if (MovesSeen(devices[0]) == checkedMoves && devices.All(d => Digest(d) == Referee())) return;

            // With no frame passing (bots act only in frames), every device must come to the table
            // the referee holds.
            try
            {
                await NetWait.UntilAsync($"every device in {room} to hold the referee's table", () => devices.All(d => Digest(d) == Referee()), devices);
            }
            catch (TimeoutException e)
            {
                // The timeout is rethrown with each device's first difference from the referee,
                // which shows who diverged and where.
                var referee = TableDigest.FromText(Referee());
                throw new TimeoutException(e.Message + " " + string.Join(" / ", devices.Select(d => $"{d.Name}: {TableDigest.FromText(Digest(d)).FirstDifference(referee)}")), e);
            }
            checks++;

            // Each check follows one move, or a draw with the referee's own pass after it (the
            // referee makes both at once, so no table lies between them).
            var gm = table.Manager(devices[0])!;
            // Takes only the moves since the last check: with 7 checked and 9 seen, the last two,
            // which must be a draw and a pass by one seat.
            var seen = devices[0].Run(() => gm.MovesSeen.Skip(checkedMoves).Select(m => m.Move).ToList());
            Assert.True(seen.Count == 1 || seen is [{ Kind: MoveKind.Draw } draw, { Kind: MoveKind.Pass } pass] && draw.Seat == pass.Seat,
                $"{room}: {seen.Count} moves between two checks: {string.Join("; ", seen)}");
            checkedMoves += seen.Count;

            if (devices[0].Run(() => gm.IsGameOver))
            {
                // The winner holds no card; every card is in a hand or in the pile (the face-up card is the pile's last).
                var counts = devices[0].Run(() => gm.EverySeat().Select(s => s._playerCardsInsideRoomCurrent.Count).ToArray());
                Assert.Contains(0, counts);
                Assert.Equal(CardFacts.AllCards, counts.Sum() + devices[0].Run(() => gm._cardsInDeck.Count));
                Assert.True(devices.All(d => d.Run(() => table.Manager(d)!._winningUI!.Value) == devices[0].Run(() => gm._winningUI!.Value)));
                winner = devices[0].Run(() => gm._winningUI!.Value.Trim());
            }
        });

        // The run ends when the bots stop, whatever the reason, so a game that was abandoned is
        // caught here.
        Assert.True(winner.Length > 0, $"{room}: the game did not end");
        Assert.All(devices, d => Assert.Equal(GameScenes.LobbyIndex, d.Scenes.ActiveIndex));
        return new GameRun(checkedMoves, checks, frames, watch.Elapsed, winner);
    }
}
