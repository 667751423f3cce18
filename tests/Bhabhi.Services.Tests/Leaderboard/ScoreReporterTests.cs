/*
 * Tests how ScoreReporter keeps the "score" setting and the "High Score" board in step: it loads
 * the board's score on sign-in and reports the stored one when the game state becomes Halt. Most
 * tests use Solo, which joins a device, a LocalGameServices that records its calls as text such as
 * "report:High Score=5", and one reporter; they sign in, change a GameManager's state, step two
 * frames and read the calls and settings. The last test plays the same path at a four-seat table
 * with a real server, from the loaded 120 wins to 121 on the board.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Services;
using Bhabhi.Testing.Table;
using Cardgame;
using Orrin;

namespace Bhabhi.Services.Tests.Leaderboard;

public class ScoreReporterTests
{
    /// <summary>
    /// The name appears in the recorded calls, so the expected "load:" and "report:" texts depend
    /// on it.
    /// </summary>
    private const string Board = "High Score";

    /// <summary>A device with a local provider and a reporter; the provider records its calls.</summary>
    private static (Device device, LocalGameServices services, ScoreReporter reporter) Solo(Action<ScoreReporter>? configure = null)
    {
        var device = new Device("solo", new FixedClock());
        device.Scenes.Registry.Add("Empty", (_, _) => { });
        // This second scene has index 1 and is there for the test that changes scenes while a
        // reporter lives.
        device.Scenes.Registry.Add("Other", (_, _) => { });
        device.Scenes.LoadSceneNow(0);
        // The dispatcher a => a() runs each callback at once on the calling thread instead of
        // queueing it for a later frame.
        var services = new LocalGameServices(device.Settings, a => a());
        var reporter = device.Run(() =>
        {
            // The provider is put in place before the reporter is added, so the reporter finds
            // this one from its first moment.
            GameServices.Current = services;
            var r = new SceneObject("ScoreReporter").AddComponent<ScoreReporter>();
            // This runs after AddComponent has returned, so a setting made here is seen by the
            // reporter's later work, not by what it does while being added.
            configure?.Invoke(r);
            return r;
        });
        return (device, services, reporter);
    }

    [Fact]
    public void On_a_first_start_score_and_level_read_zero_and_a_second_reporter_removes_itself()
    {
        var (device, services, first) = Solo();
        using var _ = device;
        // Both settings hold the text "0" after the reporter is added, though the test never wrote
        // them.
        Assert.Equal(("0", "0"), (device.Settings.GetString("score"), device.Settings.GetString("level")));
        device.Run(() =>
        {
            // The first reporter has to outlive this scene change, or the second would find no
            // instance to give way to.
            Device.Current.Scenes.LoadSceneNow(1);
            var second = new SceneObject("ScoreReporter").AddComponent<ScoreReporter>();
            Assert.True(second.SceneObject.IsDestroyed);
            Assert.Same(first, ScoreReporter.Instance);
            Assert.False(first.IsDestroyed);

            // Only the live reporter listens: one halt, one report.
            services.SignInAsync("Asha");
            new SceneObject("GameManager").AddComponent<GameManager>().GameState = GameState.Halt;
        });
        device.Step(2);
        // Two listening reporters would record two calls here, and Single would fail.
        Assert.Single(services.Calls, c => c.StartsWith("report:", StringComparison.Ordinal));
        Assert.Single(services.Calls, c => c.StartsWith("load:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The higher number wins: 0 against 120 gives 120, while 130 against 120 stays 130. A null
    /// means that no score is put on the board, and the stored 7 is left alone.
    /// </summary>
    public static TheoryData<string, long?, string> Loads => new()
    {
        // stored before, the board's score, stored after
        { "0", 120, "120" },
        { "7", null, "7" },     // no score on the board: unchanged
        { "130", 120, "130" },  // games won while the board was out of reach are kept
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Sign_in_loads_the_board_score_into_the_stored_score(string before, long? onBoard, string after)
    {
        var (device, services, _) = Solo();
        using var _ = device;
        device.Settings.SetString("score", before);
        if (onBoard is { } s) services.SetStoredScore(Board, s);
        device.Run(() => services.SignInAsync("Asha"));
        device.Step(2);
        // The load is checked apart from the result, because in two of the three rows the stored
        // score ends as it began and would not show whether the board was asked.
        Assert.Contains("load:" + Board, services.Calls);
        Assert.Equal(after, device.Settings.GetString("score"));
    }

    /// <summary>
    /// Each row holds the new state, the stored score as text and the report calls expected from
    /// them. The last row shows that text which is no whole number is passed over without a call.
    /// </summary>
    public static TheoryData<GameState, string, string[]> StateChanges => new()
    {
        { GameState.Halt, "5", ["report:High Score=5"] },
        { GameState.GameOver, "5", [] },
        { GameState.Playing, "5", [] },
        { GameState.Halt, "five", [] },     // not a whole number: nothing is reported
    };

    [Theory]
    [MemberData(nameof(StateChanges))]
    public void Only_halt_reports_the_stored_score(GameState state, string stored, string[] reports)
    {
        var (device, services, _) = Solo();
        using var _ = device;
        device.Run(() =>
        {
            // Sign-in comes first because a report needs a signed-in player; the score is written
            // after it and before the state changes, so Halt finds the row's value.
            services.SignInAsync("Asha");
            Device.Current.Settings.SetString("score", stored);
            new SceneObject("GameManager").AddComponent<GameManager>().GameState = state;
        });
        device.Step(2);
        Assert.Equal(reports, services.Calls.Where(c => c.StartsWith("report:", StringComparison.Ordinal)));
        // The log line shows that the change was noticed in the rows without a report as well, so
        // an empty call list there is a decision and not a missed event.
        Assert.True(device.Log.Contains($"Game state changed from Prepare to {state}"));
    }

    [Fact]
    public void A_disabled_reporter_never_touches_the_game_services()
    {
        var (device, services, _) = Solo(r => r.disable = true);
        using var _ = device;
        device.Run(() =>
        {
            services.SignInAsync("Asha");
            new SceneObject("GameManager").AddComponent<GameManager>().GameState = GameState.Halt;
        });
        device.Step(2);
        // The whole list is compared, so a load after the sign-in would fail the test just as a
        // report would.
        Assert.Equal(["signin:Asha"], services.Calls);
    }

    [Fact]
    public async Task At_a_real_table_the_board_score_is_loaded_on_sign_in_a_win_is_counted_and_reported_when_the_player_leaves()
    {
        await using var table = await FourSeatTable.StartAsync();
        var me = table[0];
        // The install key ties the earlier session and the device's later sign-in to the same
        // player on the board.
        string key = me.Run(() => InstallKey.Of(me.Settings));
        var http = table.Server.Host.HttpAddress;
        using (var earlier = new HttpGameServices(http, key, a => a()))
        {
            // An earlier session of this installation left 120 games won on the board.
            await earlier.SignInAsync(FourSeatTable.NickOf(0));
            await earlier.ReportScoreAsync(120, Board);
        }
        var states = new List<(GameState now, GameState old)>();
        me.Run(() =>
        {
            GameServices.UseServer(table.Server.Address);
            // Subscribed before the table is joined, so the list starts with the first change,
            // from Prepare to Playing.
            GameManager.GameStateChanged += (now, old) => states.Add((now, old));
        });

        // The loaded score must be in place before the win is counted, since the win adds to it:
        // 120 + 1 = 121.
        await table.StepUntilAsync("the board's score in the stored score", () => me.Settings.GetString("score") == "120", maxFrames: 500);

        await table.JoinAsync(0, 1, 2, 3);
        await table.UntilDealtAsync();
        // This player holds the Ace of Spades, so its seat holds the first turn.
        var hands = FourSeatTable.SeededHands(7);
        // Finds the seat that was given card 39 and swaps its whole hand with seat 0's; if seat 0
        // holds it already, the swap changes nothing.
        int opener = Array.FindIndex(hands, h => h.Contains(39));
        (hands[0], hands[opener]) = (hands[opener], hands[0]);
        await table.RigHandsAsync(hands);
        await table.SeatAllAsync();
        Assert.Equal(0, table.CurrentSeat(0));
        await table.StepUntilAsync("the table to be playing", () => table.Manager(0)!.GameState == GameState.Playing);

        // This player opens with the Ace of Spades; then, as when its hand has run out after its card,
        // the Bhabhi end check names its seat and ends the game everywhere.
        await table.PlayAsync(0, 39);
        me.Run(() =>
        {
            var gm = table.Manager(0)!;
            var local = gm.LocalSeat!;
            // The winner is declared before the seats are told that the game is over, so the end
            // of the game finds a winner to count.
            local.DeclareWinner(local);
            foreach (var seat in gm.EverySeat()) seat.GameOver();
        });
        await table.StepUntilAsync("the game over everywhere", () => table.EveryDevice(i => table.Manager(i)!.GameState == GameState.GameOver));
        Assert.Equal("121", me.Settings.GetString("score"));
        Assert.Equal("0", table[1].Settings.GetString("score")); // the others lost

        // Leaving moves the state from GameOver to Halt, and that change sends the report.
        me.Run(() => table.Manager(0)!.LeaveRoom());
        using var reader = new HttpGameServices(http, "a-reader-install-key-01", a => a());
        // The reader signs in but reports nothing, and the other three devices were not pointed at
        // the server, so the board holds a single entry, as the pattern below demands.
        await reader.SignInAsync("Reader");
        await table.StepUntilAsync("the report on the board",
            () => reader.LoadTopAsync(Board).GetAwaiter().GetResult().Entries is [{ Score: 121 }], maxFrames: 500);

        Assert.Equal([(GameState.Playing, GameState.Prepare), (GameState.GameOver, GameState.Playing), (GameState.Halt, GameState.GameOver)], states);
    }
}
