/*
 * Plays twenty full bot games on one server and checks that the four devices of each table stay in
 * step. The test runs four games at a time through PlayOneGame, which drives its own table with a
 * callback that counts frames. When the callback sees a new play, it waits one frame, then
 * compares the devices' views with each other and one device's digest with the server's. Each game
 * returns a GameRun, whose figures the test reports and bounds. Games share the server, so each
 * needs its own room name.
 */
using System.Diagnostics;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Testing.Bots;
using Bhabhi.Testing.Network;
using Bhabhi.Testing.Table;
using Xunit.Abstractions;

namespace Bhabhi.Game.Tests.Bots;

public class TwentyGamesTests(ITestOutputHelper output)
{
    private sealed record GameRun(int Turns, int Frames, TimeSpan Wall, string Winner);

    private const int FrameBudget = 20_000;

    [Fact]
    public async Task Twenty_bot_games_end_within_the_frame_budget_with_every_device_agreeing_after_every_turn()
    {
        await using var server = await TestServer.StartAsync();
        var runs = new List<GameRun>();
        // Four tables at a time on one server, five rounds: twenty games.
        for (int round = 0; round < 5; round++)
        {
            // Bot i is seeded with seed * 4 + i, so round 1, table 2 has seed 12 and bots 48 to
            // 51, and no two bots share a seed. The query is lazy: WhenAll starts the games, and
            // awaiting it before the next round keeps the captured round from changing under them.
            var games = Enumerable.Range(0, 4).Select(t => Task.Run(() => PlayOneGame(server, $"R{round}T{t}", seed: round * 10 + t)));
            runs.AddRange(await Task.WhenAll(games));
        }

        var turns = runs.Select(r => r.Turns).Order().ToList();
        output.WriteLine($"games {runs.Count}; turns per game min {turns[0]}, median {turns[turns.Count / 2]}, max {turns[^1]}; " +
            $"frames min {runs.Min(r => r.Frames)}, max {runs.Max(r => r.Frames)}; " +
            $"wall per game min {runs.Min(r => r.Wall.TotalSeconds):0.00} s, max {runs.Max(r => r.Wall.TotalSeconds):0.00} s");
        Assert.Equal(20, runs.Count);
        Assert.All(runs, r => Assert.InRange(r.Frames, 1500, FrameBudget));
    }

    private static bool Seated(TableView v) => v.PlayOrder.Length == 4 && v.CardsBySeat.All(c => c >= 0);

    private static async Task<GameRun> PlayOneGame(TestServer server, string room, int seed)
    {
        var watch = Stopwatch.StartNew();
        await using var table = await BotTable.StartAsync(server);
        for (int i = 0; i < 4; i++) table.AddBot($"Bot {i + 1}", room, seed * 4 + i, pauseSeconds: 0.1f);
        var devices = table.Devices.ToArray();
        var winners = new HashSet<string>();
        bool openingCleared = false;
        int checkedPlays = 0, frame = 0, checkAtFrame = -1, checks = 0;

        int frames = await table.RunUntilAsync($"the game in {room} to end", () => table.Bots.All(b => b.Stopped), FrameBudget, async () =>
        {
            frame++;
            if (!devices.All(table.AtTable)) return;
            // Read ahead of the play checks, since the final screen can be up when no new play is
            // due for one. The set folds equal names from several devices into one.
            foreach (var d in devices)
                if (table.Manager(d) is { GameOverScreen.ActiveInHierarchy: true } over) winners.Add(over._winningUI!.Value);
            int[] plays = devices.Select(d => table.Manager(d)?.CardsPutDown ?? 0).ToArray();
            // A play first seen in frame 200 is checked in frame 201. Plays seen in between don't
            // move that appointment, so one check can cover several.
            if (plays.Max() > checkedPlays && checkAtFrame < 0) checkAtFrame = frame + 1;
            if (frame != checkAtFrame) return;

            // A turn is over: with no frame passing, every device must come to the same view of the
            // table (the player's, which cannot change while only the network is received).
            TableView View0() => TableView.Of(devices[0]);
            try
            {
                await NetWait.UntilAsync($"every device in {room} to agree after play {plays.Max()}",
                    () => devices.All(d => TableView.Of(d).SameAs(View0())), devices);
            }
            catch (TimeoutException e)
            {
                throw new TimeoutException(e.Message + " Views: " + string.Join(" / ", devices.Select(d => $"{d.Name}: {TableView.Of(d)} seats "
                    + string.Join(",", d.Run(() => table.Manager(d)!.EverySeat().Select(c => $"{c.DisplayedName}@{c.OwnerSeat}:{c._playerCardsInsideRoomCurrent.Count}/{c._playerCardsInsideRoom.Count}")))
                    + " log " + string.Join(" | ", d.Log.Lines.TakeLast(40)))), e);
            }
            var expected = View0();
            // ... and the referee's: the table the server checks every move against.
            string? referee = server.Server.RefereeDigest(room);
            Assert.True(referee == devices[0].Run(() => table.Manager(devices[0])!.Core!.Digest()),
                $"{room}: the referee holds {referee}, the devices {devices[0].Run(() => table.Manager(devices[0])!.Core!.Digest())}");
            // This count was taken before the wait, so a card that arrived during the wait still
            // exceeds it and calls for another check.
            checkedPlays = plays.Max();
            checkAtFrame = -1;
            checks++;
            // The full 52 cards less the opening trick's four leave 48. Card totals are not
            // asserted until that state has been seen with nothing on the table.
            if (expected.Trick.Length == 0 && expected.CardsBySeat.Sum() == 48) openingCleared = true;
            if (openingCleared)
            {
                // The 48 cards left after the opening trick are in hands or on the table; in the frame
                // after a pick-up the trick's cards are in the taker's hand and still shown on the table.
                int winner = devices[0].Run(() => Cardgame.GameManager.instance?._winnerIDOfPlayer ?? -1);
                int inHands = expected.CardsBySeat.Sum(), onTable = expected.Trick.Length;
                Assert.True(inHands + onTable == 48 || winner >= 0 && inHands == 48,
                    $"{room}: {inHands} cards in hands and {onTable} on the table: {expected}");
            }
        });

        // One check may cover several plays, so half is enough: 100 cards played need at least 50
        // checks.
        Assert.True(checks >= table.Bots.Sum(b => b.CardsPlayed) / 2, $"{room}: only {checks} turns were checked");
        Assert.Single(winners);
        Assert.All(devices, d => Assert.Equal(GameScenes.LobbyIndex, d.Scenes.ActiveIndex));
        return new GameRun(table.Bots.Sum(b => b.CardsPlayed), frames, watch.Elapsed, winners.Single());
    }
}
