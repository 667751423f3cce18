/*
 * Plays the terrain game on a headless rig and checks its flight, restart and wind behaviour. Each
 * test builds a TerrainRig, often with a fixed seed, steps it frame by frame and reads game
 * objects inside rig.Run. The flight test records the ball once per physics step and lays the
 * lists from different frame rates over each other. The run tests drive GameManager from Prepare
 * through Playing to GameOver and on to a reload or the lobby, and compare events, scene loads and
 * surviving services.
 */
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Terrain;
using Orrin;
using GameState = Cardgame.GameState;

namespace Bhabhi.Game.Tests.Terrain;

public class FrameRateTests
{
    /// <summary>Notes the ball's position at every physics step.</summary>
    private sealed class StepRecorder : Component
    {
        /// <summary>
        /// One entry per physics step, not per frame, so the same index means the same amount of
        /// simulated time at any frame rate.
        /// </summary>
        public List<Vector2> Path { get; } = new();
        public bool Recording { get; set; }

        protected override void OnPhysicsStep()
        {
            if (Recording) Path.Add(new Vector2(Transform.Position.X, Transform.Position.Y));
        }
    }

    /// <summary>
    /// Fires one fixed shot over the ground of seed 9 and returns where the ball was at each step.
    /// The list also holds resting steps from before the launch, and its length can differ between
    /// frame rates, so the caller must align and trim it.
    /// </summary>
    private static List<Vector2> Flight(int framesPerSecond)
    {
        // With both limits at 0 a rolled wind has no strength, which leaves the value set by hand
        // below as the wind of the shot.
        using var rig = new TerrainRig(seed: 9, framesPerSecond, tune: gm => gm.minWindForce = gm.maxWindForce = 0);
        Assert.True(rig.WaitUntilShootable());
        var recorder = rig.Run(() => rig.Ball.SceneObject.AddComponent<StepRecorder>());
        rig.Run(() => rig.Gm.windForce = 1.8f); // a strong wind, pushing to the left all the way
        rig.Step();
        // Recording starts before the shot so that path[0] is the resting position, which Start
        // measures from.
        recorder.Recording = true;
        rig.Shoot(new Vector2(0.55f, 1), 4.2f);
        long steps = rig.Device.Physics.StepCount;
        // The result is not checked here; a flight cut short shows up in the caller as fewer than
        // 90 points.
        rig.WaitUntil(() => rig.Device.Physics.StepCount - steps >= 100, 4);
        return recorder.Path;
    }

    [Fact]
    public void One_shot_flies_the_same_at_30_60_and_144_frames_per_second()
    {
        var at60 = Flight(60);
        // From the first step in which the ball moves: the flight, two seconds of it.
        int Start(List<Vector2> path) => path.FindIndex(p => Vector2.Distance(p, path[0]) > 1e-4f) - 1;
        // If the ball first moves at index 3, Start gives 2 and entries 2 to 91 are compared, the
        // first being the last one at rest.
        var reference = at60.Skip(Start(at60)).Take(90).ToList();
        Assert.True(reference.Count == 90);
        // A ball that never left would match itself at every frame rate, so the distance covered
        // is checked first.
        Assert.True(Vector2.Distance(reference[0], reference[^1]) > 5, "the ball flew");
        foreach (int fps in new[] { 30, 144 })
        {
            var path = Flight(fps);
            // Each path is aligned on its own launch, as the number of resting steps recorded
            // before it may differ with the frame rate.
            var flight = path.Skip(Start(path)).Take(90).ToList();
            Assert.Equal(90, flight.Count);
            for (int i = 0; i < flight.Count; i++)
                Assert.True(Vector2.Distance(reference[i], flight[i]) < 0.01f, $"{fps} fps, step {i}: {flight[i]} instead of {reference[i]}");
        }
    }
}

public class RunTests
{
    [Fact]
    public void Setting_the_state_to_its_value_raises_nothing_and_each_change_is_announced_new_state_first()
    {
        using var rig = new TerrainRig(start: false);
        var seen = new List<(GameState, GameState)>();
        rig.Run(() =>
        {
            GameManager.GameStateChanged += (now, old) => seen.Add((now, old));
            var gm = rig.Gm;
            Assert.Equal(GameState.Prepare, gm.GameState);
            Assert.False(rig.Ball.Enabled);
            // This assignment must add no entry; the list compared at the end has room only for
            // the two real changes.
            gm.GameState = GameState.Prepare;
            gm.StartGame();
            Assert.True(rig.Ball.Enabled);
            Assert.Equal(PlayingState.Playing, SoundManager.Instance!.musicState);
            gm.GameOver();
        });
        Assert.Equal([(GameState.Playing, GameState.Prepare), (GameState.GameOver, GameState.Playing)], seen);
    }

    [Fact]
    public void A_restart_reloads_the_scene_after_its_delay_and_the_new_run_plays_at_once_keeping_the_services()
    {
        using var rig = new TerrainRig(seed: 6);
        var services = rig.Score;
        var firstManager = rig.Gm;
        rig.Run(() =>
        {
            // One point makes the two counters differ after the reload: the score goes back to 0
            // while the best stays 1.
            services.AddScore(1);
            rig.Gm.GameOver();
            rig.Gm.RestartGame(0.2f);
        });
        // Counted after the restart is requested, so a reload that ignored the delay would be
        // missed here but caught by the exact count of one more load below.
        int loads = rig.Device.Scenes.LoadCount;
        rig.Step(rig.Frames(0.1f));
        Assert.Equal(loads, rig.Device.Scenes.LoadCount);
        Assert.True(rig.WaitUntil(() => rig.Device.Scenes.LoadCount == loads + 1, 1));
        rig.Step();
        Assert.NotSame(firstManager, rig.Gm);
        Assert.Same(services, rig.Score);
        Assert.Equal((GameState.Playing, 0, 1), (rig.State, rig.Score.Score, rig.Score.HighScore));
        // The flag is static and so outlives the reload; it must be down again once the new run
        // plays.
        Assert.False(GameManagerRestartFlag(rig));
        Assert.True(rig.Ball.Enabled);
        // The reloaded scene must not leave a second sound manager beside the surviving one.
        rig.Run(() => Assert.Single(SceneObject.FindObjectsOfType<SoundManager>()));
        Assert.Equal(0, rig.Device.Log.ErrorCount);
    }

    private static bool GameManagerRestartFlag(TerrainRig rig) => rig.Run(() => GameManager.isRestart);

    // (wind, X drift, lowest Y, highest Y)
    [Theory]
    [InlineData(0f, 0f, -4f, -2f)]
    [InlineData(1.5f, -1.5f, -4f, -1f)]
    [InlineData(-2f, 2f, -4f, -1f)]
    public void The_falling_particles_fall_straight_without_wind_and_drift_against_it_with_one(float wind, float x, float low, float high)
    {
        using var rig = new TerrainRig(seed: 2);
        var velocity = rig.Gm.velocity!;
        rig.Run(() =>
        {
            rig.Gm.curWindForce = 99; // any change of wind counts
            rig.Gm.windForce = wind;
            rig.Gm.UpdateEffect();
        });
        // X collapses to a single value, the wind with its sign turned: 1.5 gives -1.5 to -1.5.
        // The upper end of Y is -2 in still air and -1 in either wind.
        Assert.Equal(new FloatRange(x, x), velocity.X);
        Assert.Equal(new FloatRange(low, high), velocity.Y);
        // An unchanged wind leaves the effect alone.
        rig.Run(() => { velocity.X = 42; rig.Gm.UpdateEffect(); });
        // The 42 survives only if the second call wrote nothing.
        Assert.Equal(new FloatRange(42, 42), velocity.X);
    }

    [Fact]
    public void The_lobby_button_returns_to_the_lobby_and_stops_the_music()
    {
        using var rig = new TerrainRig(seed: 2);
        rig.Run(() => rig.Gm.GameOver());
        // The wait carries the run past the delay before the game-over buttons appear; the button
        // has to be active before it is pressed.
        rig.Step(rig.Frames(1.2f));
        var lobby = rig.Run(() => SceneObject.Find("LobbyButton")!);
        rig.Run(() => Assert.True(lobby.ActiveInHierarchy));
        rig.Run(() => lobby.GetComponent<Button>()!.OnClick.Invoke());
        rig.Step(3);
        Assert.Equal(Bhabhi.Game.Scenes.GameScenes.LobbyName, rig.Device.Scenes.ActiveName);
        Assert.Equal(PlayingState.Stopped, rig.Run(() => SoundManager.Instance!.musicState));
    }
}
