/*
 * Plays complete four-bot games against a real TestServer and checks that the four devices of a
 * table never drift apart. The one test runs batches of PlayOneGame at the same time, gathers a
 * GameRun from each and prints the spread. Within a game, a callback that runs as frames pass
 * watches the digests; a change in any of them schedules a comparison one frame later, and the
 * agreed text becomes the baseline for the next change.
 */
using System.Diagnostics;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Bots;
using Bhabhi.Testing.Network;
using Cardgame;
using Xunit.Abstractions;

namespace Bhabhi.Game.Tests.ColourMatch;

public class ColourMatchBotGamesTests(ITestOutputHelper output)
{
    private sealed record GameRun(int Turns, int Frames, TimeSpan Wall);

    /// <summary>
    /// Caps a game in RunUntilAsync and serves again as the upper bound of the final range check.
    /// </summary>
    private const int FrameBudget = 40_000;

    [Fact]
    public async Task Twenty_bot_games_end_within_the_frame_budget_with_every_device_agreeing_after_every_turn()
    {
        await using var server = await TestServer.StartAsync();
        var runs = new List<GameRun>();
        var watch = Stopwatch.StartNew();
        // Four tables at a time on one server, five rounds: twenty games.
        for (int round = 0; round < 5; round++)
        {
            // Room names and seeds differ per game, so tables sharing the server stay apart. Round
            // 2, table 3 plays in C2T3 with seed 23, which gives its bots seeds 92 to 95.
            var games = Enumerable.Range(0, 4).Select(t => Task.Run(() => PlayOneGame(server, $"C{round}T{t}", seed: round * 10 + t)));
            runs.AddRange(await Task.WhenAll(games));
        }

        // Sorted so that the first, middle and last entries can be read as minimum, median and
        // maximum; with 20 runs the median is the eleventh smallest.
        var turns = runs.Select(r => r.Turns).Order().ToList();
        var frames = runs.Select(r => r.Frames).Order().ToList();
        output.WriteLine($"games {runs.Count} in {watch.Elapsed.TotalSeconds:0.0} s; turns per game min {turns[0]}, median {turns[turns.Count / 2]}, max {turns[^1]}; " +
            $"frames min {frames[0]}, median {frames[frames.Count / 2]}, max {frames[^1]}; " +
            $"wall per game min {runs.Min(r => r.Wall.TotalSeconds):0.00} s, max {runs.Max(r => r.Wall.TotalSeconds):0.00} s");
        Assert.Equal(20, runs.Count);
        Assert.All(runs, r => Assert.InRange(r.Frames, 1500, FrameBudget));
    }

    /// <summary>Four seats with their hands loaded and the pile known: from here on every turn is compared.</summary>
    private static bool Seated(GameManager? gm) => gm is { Family: Rules.ColourMatch.ColourMatchFamily { Started: true } }
        && gm.EverySeat() is { Count: 4 } seats && seats.All(s => s._playerCardsInsideRoom.Count > 0 && s.OwnerSeat >= 0);

    /// <summary>
    /// The manager is looked up inside Run, so the digest is that of the device's own table.
    /// </summary>
    private static string Digest(Device d) => d.Run(() => TableDigest.Of(GameManager.instance).Text);

    private static async Task<GameRun> PlayOneGame(TestServer server, string room, int seed)
    {
        var watch = Stopwatch.StartNew();
        await using var table = await BotTable.StartAsync(server);
        for (int i = 0; i < 4; i++) table.AddBot($"Bot {i + 1}", room, seed * 4 + i, pauseSeconds: 0.1f, game: TableFamilies.Uno);
        var devices = table.Devices.ToArray();
        string agreed = "";
        int turns = 0, lastSeat = -1, frame = 0, checkAtFrame = -1;
        bool over = false;

        int frames = await table.RunUntilAsync($"the game in {room} to end", () => table.Bots.All(b => b.Stopped), FrameBudget, async () =>
        {
            frame++;
            if (over || !devices.All(table.AtTable) || !devices.All(d => Seated(table.Manager(d)))) return;
            // The empty starting text differs from a real digest, so the first seated frame
            // schedules a check too. A change seen in frame 100 is checked in frame 101; while a
            // check is pending, further changes do not postpone it.
            if (checkAtFrame < 0 && devices.Any(d => Digest(d) != agreed)) checkAtFrame = frame + 1; // the turn passes a frame after the action
            if (frame != checkAtFrame) return;
            checkAtFrame = -1;

            // With no frame passing, every device must come to the same table state.
            try
            {
                await NetWait.UntilAsync($"every device in {room} to agree", () => devices.Select(Digest).Distinct().Count() == 1, devices);
            }
            catch (TimeoutException e)
            {
                // On a timeout the digests are parsed again, so that the message names the first
                // field in which each other device differs from the first one.
                var d0 = TableDigest.FromText(Digest(devices[0]));
                throw new TimeoutException(e.Message + " " + string.Join(" / ", devices.Skip(1).Select(d =>
                    $"{d.Name}: {d0.FirstDifference(TableDigest.FromText(Digest(d)))}")), e);
            }
            agreed = Digest(devices[0]);
            var gm = table.Manager(devices[0])!;
            int seat = devices[0].Run(() => gm.EverySeat().FirstOrDefault(s => s._isCurrentPlayingCard)?.OwnerSeat ?? -1);
            // Counts changes of the turn holder, not plays: holders 0, 0, 1 count as two turns. No
            // current seat reads as -1, which is not counted but makes the next holder count as
            // new.
            if (seat >= 0 && seat != lastSeat) turns++;
            lastSeat = seat;
            if (gm.IsGameOver)
            {
                // Ends the comparisons, while the frames run on until the bots have stopped.
                over = true;
                // The winner holds no card; every card is in a hand or in the pile (the face-up card is the pile's last).
                var hands = devices[0].Run(() => gm.EverySeat().Select(s => s._playerCardsInsideRoomCurrent.Count).ToArray());
                Assert.Contains(0, hands);
                Assert.Equal(54, hands.Sum() + gm._cardsInDeck.Count);
            }
        });

        // The bots stopping is what ends the run, so a finished game has to be proved separately.
        Assert.True(over, $"{room}: the game did not end");
        Assert.All(devices, d => Assert.Equal(GameScenes.LobbyIndex, d.Scenes.ActiveIndex));
        return new GameRun(turns, frames, watch.Elapsed);
    }
}
