using System.Numerics;

namespace Bhabhi.Engine.Tests.Physics;

public class GroundTests
{
    private const float Radius = 0.25f;

    [Theory]
    [InlineData(-11f)] // on the hills
    [InlineData(6f)]
    [InlineData(1f)]   // straight into the hole
    public void A_ball_comes_to_rest_on_a_hilly_loop_ground_above_its_surface(float dropX)
    {
        using var w = new PhysicsWorld();
        var outline = PhysicsWorld.HillyOutline();
        w.Ground("ground", outline);
        var ball = w.Ball("ball", new Vector2(dropX, 4), Radius, friction: 0.03f, bounciness: 0.2f);

        Assert.True(w.StepUntil(() => ball.IsAtRest && w.Device.Physics.StepCount > 10, maxFrames: 60 * 60), "the ball never came to rest");

        var p = ball.Position;
        Assert.InRange(p.Y - PhysicsWorld.SurfaceAt(outline, p.X), 0f, Radius + 0.05f); // on the surface, not in or under it
        Assert.Equal(p.Y, ball.Transform.Position.Y); // the step wrote the body's place back
        Assert.True(ball.IsSleeping);
    }

    [Theory]
    [InlineData(1.5f)]  // the new outline rises through the ball's centre
    [InlineData(-1.5f)] // the new outline drops away under the sleeping ball
    public void A_body_never_falls_through_a_rebuilt_ground(float lift)
    {
        using var w = new PhysicsWorld();
        var ground = w.Ground("ground", PhysicsWorld.HillyOutline());
        ground.Material = new PhysicsMaterial2D(0.9f, 0.1f);
        var ball = w.Ball("ball", new Vector2(-11, 4), Radius);
        Assert.True(w.StepUntil(() => ball.IsAtRest && w.Device.Physics.StepCount > 10, 60 * 60));

        var rebuilt = PhysicsWorld.HillyOutline(lift);
        w.Device.Run(() => ground.SetPath(rebuilt));

        Assert.All(ground.Fixtures, f => Assert.Equal((0.9f, 0.1f), (f.Friction, f.Restitution)));
        Assert.Equal(PhysicsWorld.HillyOutline(lift), ground.Points); // the path as given, corners and all
        Assert.False(ball.IsAtRest); // woken by the rebuild
        for (int i = 0; i < 60 * 20 && !(ball.IsAtRest && i > 5); i++)
        {
            w.Frames(1);
            var p = ball.Position;
            Assert.True(p.Y > PhysicsWorld.SurfaceAt(rebuilt, p.X), $"frame {i}: the ball at {p} is under the ground");
        }
        Assert.True(ball.IsAtRest);
        Assert.InRange(ball.Position.Y - PhysicsWorld.SurfaceAt(rebuilt, ball.Position.X), 0f, Radius + 0.05f);
    }

    [Fact]
    public void A_ball_put_on_ground_moved_in_the_same_frame_stays_where_it_was_put()
    {
        using var w = new PhysicsWorld();
        var outline = PhysicsWorld.HillyOutline();
        var ground = w.Ground("ground", outline, new Vector2(-100, 0));
        var ball = w.Ball("ball", new Vector2(-5, -10), Radius);
        w.Frames(2);
        // The ground jumps over the ball's old place (which would be inside it) while the ball is put on a hill of it.
        float x = -11, onTop = PhysicsWorld.SurfaceAt(outline, x) + Radius + 0.02f;
        w.Device.Run(() =>
        {
            ball.Transform.Position = new Vector3(x, onTop, 0);
            ground.Transform.Position = Vector3.Zero;
        });
        w.Frames(1);
        Assert.Equal(x, ball.Position.X, 2); // not lifted out from where it had been
        Assert.InRange(ball.Position.Y, onTop - 0.05f, onTop + 0.01f);
        Assert.False(w.Device.Log.Contains("lifted"));
    }

    [Theory]
    [InlineData(0f, -1f)] // the platform drops away: the ball follows it down
    [InlineData(3f, 0f)]  // the platform slides out from under the ball: it falls to the floor
    public void Moving_a_static_collider_by_its_transform_wakes_the_body_resting_on_it(float dx, float dy)
    {
        using var w = new PhysicsWorld();
        w.Box("floor", new Vector2(0, -5), new Vector2(40, 1));
        var platform = w.Box("platform", new Vector2(0, 0), new Vector2(2, 0.5f));
        var ball = w.Ball("ball", new Vector2(0, 1), Radius);
        Assert.True(w.StepUntil(() => ball.IsAtRest && w.Device.Physics.StepCount > 10, 60 * 30));
        float restY = ball.Position.Y;

        w.Device.Run(() => platform.Transform.Position += new Vector3(dx, dy, 0));
        w.Frames(2);
        Assert.False(ball.IsAtRest);
        Assert.True(w.StepUntil(() => ball.IsAtRest, 60 * 30));

        float expected = dx == 0 ? restY + dy : -4.5f + Radius;
        Assert.Equal(expected, ball.Position.Y, 0.05f);
    }
}
