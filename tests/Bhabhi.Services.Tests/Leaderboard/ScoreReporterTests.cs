/*
 * Checks how ScoreReporter moves the score between the device's settings and the game services.
 * Solo builds a device with a local provider that records its calls as text such as "report:High
 * Score=5"; a test then signs in, sets a game state, steps the device and reads back the calls and
 * the stored score. Sign-in leads to a load, and the Halt state leads to a report or, where the
 * referee counts the wins, to a second load.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Services;
using Bhabhi.Testing.Table;
using Cardgame;
using Orrin;

namespace Bhabhi.Services.Tests.Leaderboard;

public class ScoreReporterTests
{
    private const string Board = "High Score";

    /// <summary>A device with a local provider and a reporter; the provider records its calls.</summary>
    private static (Device device, LocalGameServices services, ScoreReporter reporter) Solo(Action<ScoreReporter>? configure = null, bool refereed = false)
    {
        var device = new Device("solo", new FixedClock());
        device.Scenes.Registry.Add("Empty", (_, _) => { });
        device.Scenes.Registry.Add("Other", (_, _) => { });
        device.Scenes.LoadSceneNow(0);
        // The dispatcher a => a() runs callbacks on the spot instead of queueing them for a later
        // frame.
        var services = new LocalGameServices(device.Settings, a => a()) { CountsTableWins = refereed };
        var reporter = device.Run(() =>
        {
            // The provider is put in place before the reporter is added, so the reporter never
            // meets another one. The configure action runs after AddComponent but before the first
            // step.
            GameServices.Current = services;
            var r = new SceneObject("ScoreReporter").AddComponent<ScoreReporter>();
            configure?.Invoke(r);
            return r;
        });
        return (device, services, reporter);
    }

    [Fact]
    public void On_a_first_start_score_and_level_read_zero_and_a_second_reporter_removes_itself()
    {
        var (device, services, first) = Solo();
        // The device comes out of a tuple, so it is given to a using local to be disposed when the
        // test ends.
        using var _ = device;
        Assert.Equal(("0", "0"), (device.Settings.GetString("score"), device.Settings.GetString("level")));
        device.Run(() =>
        {
            // The change to the second scene shows that the first reporter outlives the scene it
            // was made in.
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
        // A second listener would double these entries, so exactly one report and one load prove
        // that the duplicate is not subscribed.
        Assert.Single(services.Calls, c => c.StartsWith("report:", StringComparison.Ordinal));
        Assert.Single(services.Calls, c => c.StartsWith("load:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The higher of the two scores wins: 0 against 120 gives 120, while 130 against 120 stays 130.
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
        // For null nothing is put on the board, which is the case of a player without a score.
        if (onBoard is { } s) services.SetStoredScore(Board, s);
        device.Run(() => services.SignInAsync("Asha"));
        device.Step(2);
        Assert.Contains("load:" + Board, services.Calls);
        Assert.Equal(after, device.Settings.GetString("score"));
    }

    /// <summary>
    /// Only Halt with a whole number yields a call; the stored "5" becomes the text "report:High
    /// Score=5".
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
            services.SignInAsync("Asha");
            // The board holds no score here, so the load at sign-in leaves this value as it is.
            Device.Current.Settings.SetString("score", stored);
            new SceneObject("GameManager").AddComponent<GameManager>().GameState = state;
        });
        device.Step(2);
        Assert.Equal(reports, services.Calls.Where(c => c.StartsWith("report:", StringComparison.Ordinal)));
        // The log line proves that the state change did happen, so an empty list of reports means
        // the reporter chose not to report.
        Assert.True(device.Log.Contains($"Game state changed from Prepare to {state}"));
    }

    /// <summary>Where the server's referees count the wins, the end of a table reads the board back and never claims a score.</summary>
    [Fact]
    public void Where_the_referee_counts_wins_halt_loads_the_board_and_reports_nothing()
    {
        var (device, services, _) = Solo(refereed: true);
        using var _ = device;
        // The board is one win ahead of the 3 stored on the device, so the final "4" can only have
        // come from a load.
        services.SetStoredScore(Board, 4);
        device.Run(() =>
        {
            services.SignInAsync("Asha");
            Device.Current.Settings.SetString("score", "3");
            new SceneObject("GameManager").AddComponent<GameManager>().GameState = GameState.Halt;
        });
        device.Step(2);
        Assert.DoesNotContain(services.Calls, c => c.StartsWith("report:", StringComparison.Ordinal));
        Assert.Equal(2, services.Calls.Count(c => c == "load:" + Board)); // at sign-in and at the end
        Assert.Equal("4", device.Settings.GetString("score"));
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
        // The whole call list is compared: the test's own sign-in is there, with neither a load
        // nor a report after it.
        Assert.Equal(["signin:Asha"], services.Calls);
    }
}
