/*
 * Pins down the order of work inside Device.Step and the moment at which components are created,
 * started, stepped and disabled. One test logs from a device system, a component and a routine
 * into a single list to fix the order of a whole frame; the others read the journals of Recorder
 * components, whose entries carry the frame number after the @. Objects are set up inside Run,
 * frames are then stepped, and the complete journal is usually compared, so an extra or misplaced
 * call fails as well.
 */
using System.Collections;
using Bhabhi.Engine;

namespace Bhabhi.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Probe(List<string> log, string name) : IDeviceSystem
    {
        public void BeforeFrame(Device device) => log.Add($"{name}.network-in");
        public void AfterFrame(Device device) => log.Add($"{name}.network-out");
    }

    private sealed class Stepper : Component
    {
        public List<string> Log { get; set; } = new();
        protected internal override void OnStart() => Log.Add("start");
        protected internal override void OnPhysicsStep() => Log.Add("physics");
        protected internal override void OnFrame() => Log.Add("frame");
        protected internal override void OnLateFrame() => Log.Add("late");
    }

    /// <summary>
    /// Alternates between the two kinds of yield, so the log shows where in a frame each of them
    /// resumes.
    /// </summary>
    private sealed class RoutineOwner : Component
    {
        public List<string> Log { get; set; } = new();
        protected internal override void OnStart() => StartRoutine(Run());
        private IEnumerator Run()
        {
            while (true)
            {
                // Starting the routine runs it only as far as this yield and logs nothing, which
                // is why "routine" first appears in frame 2, after the late step.
                yield return null;
                Log.Add("routine");
                // Resumes after the systems' AfterFrame, so "end-of-frame" follows
                // "sys.network-out" in the same frame.
                yield return Wait.EndOfFrame;
                Log.Add("end-of-frame");
            }
        }
    }

    [Fact]
    public void A_frame_runs_its_steps_in_the_documented_order()
    {
        using var d = TestDevices.WithEmptyScene();
        var log = new List<string>();
        d.AddSystem(new Probe(log, "sys"));
        d.Time.FixedDeltaTime = 1f / 60f; // one physics step a frame keeps the journal short
        d.Run(() =>
        {
            var o = new SceneObject("o");
            o.AddComponent<Stepper>().Log = log;
            o.AddComponent<RoutineOwner>().Log = log;
        });

        d.Step();
        d.Step();

        // Frame 1: the physics step runs before start, since a component starts only before its first frame step.
        Assert.Equal(new[]
        {
            "sys.network-in", "start", "frame", "late", "sys.network-out",
            "sys.network-in", "physics", "frame", "late", "routine", "sys.network-out", "end-of-frame",
        }, log);
    }

    [Fact]
    public void Start_runs_just_before_the_first_frame_step_and_only_once()
    {
        using var d = TestDevices.WithEmptyScene();
        var journal = new List<string>();
        // Batch holds create and enable back until its action ends, so a journal assigned after
        // AddComponent still receives both.
        d.Run(() => d.Lifecycle.Batch(() => new SceneObject("a").AddComponent<Recorder>().Journal = journal));
        Assert.Equal(new[] { "r.create", "r.enable" }, journal);

        d.Step(2);

        Assert.Equal(new[] { "r.create", "r.enable", "r.start@1", "r.frame@1", "r.frame@2" }, journal);
    }

    [Fact]
    public void A_component_created_during_a_frame_starts_in_the_next_frame()
    {
        using var d = TestDevices.WithEmptyScene();
        var journal = new List<string>();
        d.Run(() => d.Lifecycle.Batch(() =>
        {
            var spawner = new SceneObject("spawner").AddComponent<Recorder>();
            spawner.Tag = "s";
            spawner.Journal = journal;
            spawner.OnFrameAction = () =>
            {
                // Without this, frame 2 would spawn a second child and add entries to the journal.
                spawner.OnFrameAction = null;
                // The inner batch closes within frame 1, so the child is created and enabled
                // there, but its start has to wait.
                spawner.Device.Lifecycle.Batch(() =>
                {
                    var child = new SceneObject("child").AddComponent<Recorder>();
                    child.Tag = "c";
                    child.Journal = journal;
                });
            };
        }));

        d.Step(2);

        // In frame 2 the child's start comes before even the spawner's frame step: pending starts
        // run first, then the frame steps in order of creation.
        Assert.Equal(new[]
        {
            "s.create", "s.enable", "s.start@1", "s.frame@1", "c.create", "c.enable",
            "c.start@2", "s.frame@2", "c.frame@2",
        }, journal);
    }

    [Fact]
    public void An_inactive_object_is_created_when_first_activated_and_gets_no_frames_while_inactive()
    {
        using var d = TestDevices.WithEmptyScene();
        var journal = new List<string>();
        SceneObject o = null!;
        d.Run(() =>
        {
            o = new SceneObject("o");
            o.SetActive(false);
            // No batch is needed: create waits for the first activation, long after the journal is
            // set.
            o.AddComponent<Recorder>().Journal = journal;
        });
        d.Step(2);
        Assert.Empty(journal);

        d.Run(() => o.SetActive(true));
        d.Step();
        d.Run(() => o.SetActive(false));
        d.Step();

        // Two frames passed while the object was inactive, so its first active frame is number 3:
        // the number counts the device's frames, not the component's. The fourth step adds nothing
        // after the disable.
        Assert.Equal(new[] { "r.create", "r.enable", "r.start@3", "r.frame@3", "r.disable" }, journal);
    }

    [Fact]
    public void A_failing_frame_step_is_logged_and_the_others_still_run()
    {
        using var d = TestDevices.WithEmptyScene();
        var journal = new List<string>();
        d.Run(() =>
        {
            // Created before "good", so its exception is thrown before good's turn; if it ended
            // the frame loop, good.frame@1 would be missing.
            var bad = new SceneObject("bad").AddComponent<Recorder>();
            bad.Tag = "bad";
            bad.OnFrameAction = () => throw new InvalidOperationException("boom");
            var good = new SceneObject("good").AddComponent<Recorder>();
            good.Tag = "good";
            good.Journal = journal;
        });

        // The exception must not escape from Step; it shows up only as a line in the device's log.
        d.Step();

        Assert.Contains("good.frame@1", journal);
        Assert.True(d.Log.Contains("boom"));
    }
}
