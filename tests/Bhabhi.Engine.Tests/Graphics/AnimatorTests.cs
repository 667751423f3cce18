/*
 * Tests the animator as a state machine that chooses the sprite shown by the SpriteRenderer on the
 * same object. Avatar builds four states joined by bool conditions, a trigger that works from any
 * state, and an exit time. The tests set parameters from outside and then step the device, because
 * transitions are taken while a frame runs. Play is the exception and changes state and sprite at
 * once.
 */
namespace Bhabhi.Engine.Tests.Graphics;

public class AnimatorTests
{
    private static Sprite Frame(string name) => new(new Texture2D(1, 1, name)) { Name = name };

    /// <summary>
    /// Idle is added first and is the state the avatar starts in. Walk and Shot are only linked
    /// through Idle, so getting from one to the other takes two transitions.
    /// </summary>
    private static (Animator anim, SpriteRenderer sprite) Avatar(Scenery s) => s.Device.Run(() =>
    {
        var o = new SceneObject(s.Device, "avatar");
        var sprite = o.AddComponent<SpriteRenderer>();
        var anim = o.AddComponent<Animator>();
        anim.AddState("Idle", new[] { Frame("idle") });
        anim.AddState("Walk", new[] { Frame("walk0"), Frame("walk1"), Frame("walk2") }, frameRate: 10);
        anim.AddState("Shot", new[] { Frame("shot") });
        anim.AddState("Hurt", new[] { Frame("hurt") }, loop: false);
        anim.GetState("Idle")!.AddTransition("Walk").When("IsMove", true);
        anim.GetState("Walk")!.AddTransition("Idle").When("IsMove", false);
        anim.GetState("Idle")!.AddTransition("Shot").When("IsShot", true);
        anim.GetState("Shot")!.AddTransition("Idle").When("IsShot", false);
        anim.AddAnyStateTransition("Hurt").OnTrigger("Hit");
        // Has no condition besides the exit time: one sprite at 10 per second lasts 0.1 s, which
        // is 6 frames at 60 per second.
        anim.GetState("Hurt")!.AddTransition("Idle").AfterExitTime();
        return (anim, sprite);
    });

    [Fact]
    public void Bool_parameters_move_between_states_and_walking_cycles_the_frames()
    {
        using var s = new Scenery();
        var (anim, sprite) = Avatar(s);
        s.Device.Step();
        Assert.Equal(("Idle", "idle"), (anim.CurrentStateName, sprite.Sprite!.Name));

        anim.SetBool("IsMove", true);
        s.Device.Step();
        Assert.Equal(("Walk", "walk0"), (anim.CurrentStateName, sprite.Sprite!.Name));
        var seen = new HashSet<string>();
        // 18 frames are 0.3 s, one full cycle of three sprites that each stay for 6 frames.
        for (int i = 0; i < 18; i++)
        {
            s.Device.Step();
            seen.Add(sprite.Sprite!.Name);
        }
        Assert.Equal(new[] { "walk0", "walk1", "walk2" }, seen.Order());

        anim.SetBool("IsShot", true); // no transition from Walk to Shot: still walking
        s.Device.Step();
        Assert.True(anim.IsInState("Walk"));
        anim.SetBool("IsMove", false);
        // The first step goes from Walk to Idle and the second from Idle to Shot, because IsShot
        // is still set.
        s.Device.Step(2);
        Assert.Equal("Shot", anim.CurrentStateName);
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_transition_and_an_exit_time_returns_after_one_play()
    {
        using var s = new Scenery();
        var (anim, _) = Avatar(s);
        anim.SetTrigger("Hit");
        s.Device.Step();
        Assert.Equal("Hurt", anim.CurrentStateName);
        // Unlike a bool, a trigger is cleared by the transition it causes, so one hit cannot start
        // Hurt a second time.
        Assert.False(anim.GetBool("Hit"));

        s.Device.Step(5); // 0.1 s: one frame at 10 per second is the whole state
        Assert.Equal("Hurt", anim.CurrentStateName);
        s.Device.Step(3);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_an_unknown_state_is_logged()
    {
        using var s = new Scenery();
        var (anim, sprite) = Avatar(s);
        s.Device.Run(() => anim.Play("Shot"));
        // Read without a Step in between, so Play itself must have put the sprite in place.
        Assert.Equal("shot", sprite.Sprite!.Name);
        s.Device.Run(() => anim.Play("Dance"));
        Assert.Equal("Shot", anim.CurrentStateName);
        Assert.Contains(s.Device.Log.Lines, l => l.Contains("Dance"));
    }
}
