/*
 * Pins down when routines and delayed calls resume, counted in frames of the device's clock. Each
 * test takes a device and a started host from Setup, starts work inside Device.Run, moves time
 * with Step, and compares the host's journal, whose entries carry the frame number they were
 * written in. Setup has already used frame 1, so expected frame numbers are 1 plus the length of
 * the wait.
 */
using System.Collections;
using Bhabhi.Engine;

namespace Bhabhi.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// The caller owns the returned device and must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static (Device d, RoutineHost host) Setup()
    {
        var d = TestDevices.WithEmptyScene();
        var host = d.Run(() => new SceneObject("host").AddComponent<RoutineHost>());
        d.Step(); // frame 1: the host starts
        return (d, host);
    }

    [Theory]
    [InlineData(25f, 1500)]   // the end-of-game countdown
    [InlineData(3f, 180)]     // the feed and chat bubble texts
    [InlineData(0.5f, 30)]
    public void A_wait_of_seconds_ends_exactly_that_many_frames_later_at_60_per_second(float seconds, int frames)
    {
        var (d, host) = Setup();
        using var _ = d;
        d.Run(() => host.StartRoutine(host.Seconds(seconds)));
        // StartRoutine runs the body up to its first yield at once, so begin is noted in frame 1
        // without another Step.
        Assert.Equal(new[] { "begin@1" }, host.Journal);

        // Stopping one frame short and then taking a single step pins the exact frame: for 0.5 s
        // there is no end at frame 30 and one at frame 31.
        d.Step(frames - 1);
        Assert.DoesNotContain(host.Journal, s => s.StartsWith("end"));

        d.Step();
        Assert.Equal($"end@{1 + frames}", host.Journal[^1]);
    }

    [Fact]
    public void Next_frame_waits_resume_once_per_frame()
    {
        var (d, host) = Setup();
        using var _ = d;
        IEnumerator Counter()
        {
            for (int i = 0; i < 3; i++)
            {
                host.Note("tick");
                yield return null;
            }
        }
        // The first tick comes from the start itself and the other two from the next two frames;
        // the remaining steps show that a finished routine adds nothing.
        d.Run(() => host.StartRoutine(Counter()));
        d.Step(5);
        Assert.Equal(new[] { "tick@1", "tick@2", "tick@3" }, host.Journal);
    }

    [Fact]
    public void A_routine_waits_for_a_nested_routine_and_a_condition()
    {
        var (d, host) = Setup();
        using var _ = d;
        bool flag = false;
        IEnumerator Outer()
        {
            // The outer routine goes on in the same frame in which the nested one ends, so both
            // entries read 61.
            yield return host.Seconds(1f);     // nested steps
            host.Note("after-nested");
            yield return Wait.Until(() => flag);
            host.Note("after-flag");
        }
        d.Run(() => host.StartRoutine(Outer()));
        d.Step(60);
        Assert.Equal(new[] { "begin@1", "end@61", "after-nested@61" }, host.Journal);

        d.Step(10);
        // The flag is set between frames, after frame 71, so the condition is first seen to hold
        // in frame 72.
        flag = true;
        d.Step();
        Assert.Equal("after-flag@72", host.Journal[^1]);
    }

    [Fact]
    public void Stopping_one_routine_or_all_of_a_component_ends_them()
    {
        var (d, host) = Setup();
        using var _ = d;
        Routine a = null!;
        d.Run(() =>
        {
            a = host.StartRoutine(host.Seconds(1));
            host.StartRoutine(host.Seconds(2));
        });
        d.Run(() => host.StopRoutine(a));
        // Reaches frame 62, past the end of the one-second routine at 61 but before the two-second
        // one would end at 121.
        d.Step(61);
        Assert.DoesNotContain("end@61", host.Journal);

        d.Run(host.StopAllRoutines);
        d.Step(120);
        Assert.DoesNotContain(host.Journal, s => s.StartsWith("end"));
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines()
    {
        var (d, host) = Setup();
        using var _ = d;
        d.Run(() => host.StartRoutine(host.Seconds(1)));
        d.Run(() => SceneObject.Destroy(host.SceneObject));
        // Runs to frame 101, well past frame 61 where the wait would have ended.
        d.Step(100);
        Assert.Equal(new[] { "begin@1" }, host.Journal);
    }

    [Fact]
    public void Invoke_calls_an_own_method_after_the_delay_and_refuses_anything_else()
    {
        var (d, host) = Setup();
        using var _ = d;
        d.Run(() => host.Invoke(nameof(RoutineHost.Later), 2f));
        d.Step(120);
        Assert.Equal(new[] { "later@121" }, host.Journal);

        // Each refusal has to come out of the call itself, not a second later when the delay is
        // over.
        Assert.Throws<ArgumentException>(() => d.Run(() => host.Invoke("StopAllRoutines", 1f))); // the engine's, not the component's
        Assert.Throws<ArgumentException>(() => d.Run(() => host.Invoke("NoSuchMethod", 1f)));
        Assert.Throws<ArgumentException>(() => d.Run(() => host.Invoke(nameof(RoutineHost.Note), 1f))); // needs an argument
    }
}
