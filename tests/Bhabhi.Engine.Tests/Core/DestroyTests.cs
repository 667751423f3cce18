/*
 * Checks when a destroyed object really goes: at the end of the frame for Destroy, at once for
 * DestroyImmediate, and after a delay for a timed Destroy. Recorder components write their
 * lifecycle calls to a shared journal, and their OnFrameAction lets a test destroy something in
 * the middle of a frame. The order of creation matters, because frame steps run in that order and
 * the destroying component must come before its target.
 */
using Bhabhi.Engine;

namespace Bhabhi.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void Destroy_during_a_frame_step_takes_effect_at_the_end_of_the_frame()
    {
        using var d = TestDevices.WithEmptyScene();
        var journal = new List<string>();
        Recorder victim = null!;
        d.Run(() => d.Lifecycle.Batch(() =>
        {
            var killer = new SceneObject("killer").AddComponent<Recorder>();
            killer.Tag = "k";
            victim = new SceneObject("victim").AddComponent<Recorder>();
            victim.Tag = "v";
            victim.Journal = journal;
            killer.OnFrameAction = () =>
            {
                // The test steps three frames; clearing the action limits the request to the
                // first.
                killer.OnFrameAction = null;
                SceneObject.Destroy(victim.SceneObject);
                SceneObject.Destroy(victim.SceneObject); // twice is harmless
                journal.Add($"destroyed-asked, still there: {!victim.SceneObject.IsDestroyed}");
            };
        }));

        d.Step(3);

        // The victim still gets its frame step after the request, and the doubled request leads to
        // a single disable and a single destroy.
        Assert.Equal(new[]
        {
            "v.create", "v.enable", "v.start@1", "destroyed-asked, still there: True",
            "v.frame@1", "v.disable", "v.destroy",
        }, journal);
        Assert.True(victim.SceneObject.IsDestroyed);
        d.Run(() => Assert.Null(SceneObject.Find("victim")));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_an_immediate_destroy_is_safe_mid_frame()
    {
        using var d = TestDevices.WithEmptyScene();
        var journal = new List<string>();
        d.Run(() => d.Lifecycle.Batch(() =>
        {
            var parent = new SceneObject("parent");
            var killer = parent.AddComponent<Recorder>(); // created first, so its frame step runs first
            killer.Tag = "parent";
            var child = SceneObject.CreateChild(parent.Transform, "child");
            var c = child.AddComponent<Recorder>();
            c.Tag = "child";
            c.Journal = journal;
            var later = new SceneObject("later").AddComponent<Recorder>();
            later.Tag = "later";
            later.Journal = journal;
            // Runs while "later" is still waiting for its own step in the same frame, so the frame
            // loop has to cope with losing a component it has not reached.
            killer.OnFrameAction = () => SceneObject.DestroyImmediate(later.SceneObject);
        }));

        d.Step();
        // Only the parent is named here; the child's destroy entry has to come from the parent's
        // destruction.
        d.Run(() => SceneObject.Destroy(SceneObject.Find("parent")));
        d.Step();

        Assert.Contains("later.destroy", journal);
        Assert.DoesNotContain("later.frame@1", journal); // removed before its turn in the same frame
        Assert.Contains("child.destroy", journal);
        d.Run(() => Assert.Null(SceneObject.Find("child")));
    }

    [Fact]
    public void A_timed_destroy_waits_its_seconds()
    {
        using var d = TestDevices.WithEmptyScene();
        SceneObject o = null!;
        d.Run(() => { o = new SceneObject("o"); SceneObject.Destroy(o, 1f); });
        // A frame is 1/60 s: 59 frames are about 0.983 s, just short of the delay, and the
        // sixtieth completes it.
        d.Step(59);
        Assert.False(o.IsDestroyed);
        d.Step();
        Assert.True(o.IsDestroyed);
    }
}
