/*
 * Checks how a Rigidbody2D responds to gravity, forces, velocity, MovePosition and settings made
 * early. Each test builds a PhysicsWorld, advances it by frames and compares the body with a value
 * computed from the number of physics steps. Frames last 1/60 s and steps 0.02 s, so the two
 * counts differ: 60 frames give 50 steps.
 */
using System.Numerics;

namespace Bhabhi.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        using var w = new PhysicsWorld();
        var ball = w.Ball("ball", Vector2.Zero);
        ball.GravityScale = scale;

        w.Frames(60);

        // The step integrates velocity first, then position: after n steps the drop is g·s·dt²·n(n+1)/2.
        long n = w.Device.Physics.StepCount;
        float dt = w.Device.Time.FixedDeltaTime;
        // With scale 1, dt 0.02 and n 50 this is 9.81 · 0.0004 · 1275, about 5.00. The continuous
        // formula g·t²/2 would give 4.905, which is outside the tolerance.
        float expected = 9.81f * scale * dt * dt * n * (n + 1) / 2;
        Assert.Equal(50, n);
        Assert.Equal(-expected, ball.Position.Y, 0.01f);
        Assert.Equal(-expected, ball.Transform.Position.Y, 0.01f);
    }

    [Theory]
    [InlineData(ForceMode2D.Force, 0f, 0.1f)]   // F·dt/m = 10 · 0.02 / 2, and only for one step
    [InlineData(ForceMode2D.Impulse, 5f, 5f)]   // impulse / m, at once
    public void A_force_lasts_one_step_and_an_impulse_acts_at_once(ForceMode2D mode, float before, float after)
    {
        using var w = new PhysicsWorld();
        var ball = w.Ball("ball", Vector2.Zero);
        ball.GravityScale = 0;
        // Without damping or gravity, the push under test is the only thing that can change the
        // speed.
        ball.LinearDamping = 0;
        ball.Mass = 2;

        ball.AddForce(new Vector2(10, 0), mode);
        Assert.Equal(before, ball.Velocity.X, 0.0001f);
        // A frame is shorter than a step, so the first frame may run none; waiting on the step
        // count avoids guessing how many frames it takes.
        Assert.True(w.StepUntil(() => w.Device.Physics.StepCount == 1, 5));
        Assert.Equal(after, ball.Velocity.X, 0.0001f);
        // Further steps must leave the speed alone, which shows that the force was not applied
        // again.
        w.Frames(10);
        Assert.Equal(after, ball.Velocity.X, 0.0001f);
    }

    [Fact]
    public void Speed_over_the_cap_is_clamped_with_one_warning()
    {
        using var w = new PhysicsWorld();
        var ball = w.Ball("ball", Vector2.Zero);
        ball.GravityScale = 0;
        var physics = w.Device.Physics;
        Assert.Equal(100f, physics.MaxSpeed, 0.001f);

        w.Device.Run(() => ball.Velocity = new Vector2(0, 500));
        // This second value is over the cap too, so the single log line below shows that the
        // warning is not repeated for each clamp.
        w.Device.Run(() => ball.Velocity = new Vector2(300, 0));
        Assert.Equal(new Vector2(100, 0), ball.Velocity);
        Assert.Single(w.Device.Log.Lines, l => l.Contains("physics cap", StringComparison.Ordinal));

        w.Frames(60);
        // At the cap the ball covers 100 · 0.02 = 2 units per step, so the position also shows
        // that the simulation moves at the clamped speed.
        Assert.Equal(100f * 0.02f * physics.StepCount, ball.Position.X, 0.01f);
    }

    [Fact]
    public void MovePosition_carries_a_kinematic_body_to_the_point_in_one_step_and_stops_it()
    {
        using var w = new PhysicsWorld();
        var mover = w.Ball("mover", Vector2.Zero);
        mover.BodyType = BodyType2D.Kinematic;

        mover.MovePosition(new Vector2(1, 0.5f));
        Assert.True(w.StepUntil(() => w.Device.Physics.StepCount == 1, 5));

        Assert.Equal(1f, mover.Position.X, 0.0001f);
        Assert.Equal(0.5f, mover.Transform.Position.Y, 0.0001f);
        // A leftover velocity would carry the kinematic body past the target on the next step.
        Assert.Equal(Vector2.Zero, mover.Velocity);
    }

    [Fact]
    public void Settings_made_before_the_body_exists_apply_when_it_joins_the_world()
    {
        using var w = new PhysicsWorld();
        // The batch holds back the creation hooks until the lambda returns, so velocity, gravity
        // scale and mass are set while the collider is still outside the world.
        var rb = w.Device.Run(() => w.Device.Lifecycle.Batch(() =>
        {
            var o = w.Object("late", Vector2.Zero);
            var body = o.AddComponent<Rigidbody2D>(); // body first, collider after: either order works
            body.Velocity = new Vector2(3, 0);
            body.GravityScale = 0;
            body.Mass = 2;
            o.AddComponent<BoxCollider2D>();
            Assert.False(body.SceneObject.GetComponent<BoxCollider2D>()!.IsInWorld); // creation hooks wait for the batch
            return body;
        }));

        Assert.True(rb.SceneObject.GetComponent<BoxCollider2D>()!.IsInWorld);
        Assert.Equal((new Vector2(3, 0), 2f), (rb.Velocity, rb.Mass));
        w.Frames(60);
        Assert.Equal(3f * 0.02f * w.Device.Physics.StepCount, rb.Position.X, 0.001f);
    }
}
