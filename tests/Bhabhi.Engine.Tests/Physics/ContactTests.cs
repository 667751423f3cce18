/*
 * Checks that contacts and triggers reach both objects as matched begin and end hooks, also when
 * ground is rebuilt or a collider is removed within a hook. HookRecorder components keep the hooks
 * as text lines in order of arrival, and the tests step the world until something settles and then
 * compare those lines. TouchingParts looks beneath that level, at the physics library's own
 * contacts.
 */
using System.Numerics;

namespace Bhabhi.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>A bowl (y = x² / 6) of six edges: a ball rolling down it crosses their joints.</summary>
    private static readonly Vector2[] Valley =
        [.. Enumerable.Range(-3, 7).Select(i => new Vector2(2 * i, 4 * i * i / 6f)), new(6, -5), new(-6, -5)];

    [Fact]
    public void A_pair_touching_on_several_edges_of_a_chain_begins_and_ends_once()
    {
        using var w = new PhysicsWorld();
        var ground = w.Ground("ground", Valley);
        var ball = w.Ball("ball", new Vector2(-5, 5.2f), radius: 0.5f);
        var onBall = w.Add<HookRecorder>(ball.SceneObject);
        var onGround = w.Add<HookRecorder>(ground.SceneObject);
        // The step minimum keeps the wait from ending before the simulation has run; 60 · 60
        // frames allow one simulated minute.
        Assert.True(w.StepUntil(() => ball.IsAtRest && w.Device.Physics.StepCount > 10, 60 * 60));

        // The ball settles in the joint at (0, 0), where it leans on the edges to both sides.
        Assert.Equal(2, TouchingParts(ball)); // the library sees one contact per edge, rolling across joints...
        Assert.Equal(["begin ground"], onBall.Lines); // ...the game sees one per pair, on both objects
        Assert.Equal(["begin ball"], onGround.Lines);

        w.Device.Run(() => ground.SetPath(Valley.Select(p => p + new Vector2(0, 0.01f)))); // rebuilt under the ball
        w.Frames(5);
        Assert.Equal(["begin ground"], onBall.Lines); // still touching: no end and begin

        // Lifting the ball to y = 8 breaks the contact, and its fall back onto the valley must
        // count as a second begin.
        w.Device.Run(() => ball.Transform.Position = new Vector3(0, 8, 0));
        w.Frames(2);
        Assert.Equal(["begin ground", "end ground"], onBall.Lines);
        Assert.True(w.StepUntil(() => onBall.Count("begin") == 2, 60 * 5));

        w.Device.Run(() => SceneObject.Destroy(ball.SceneObject));
        w.Frames(2);
        // The second end comes from destroying the ball, so the ground is told even though the
        // other object is going away.
        Assert.Equal(["begin ball", "end ball", "begin ball", "end ball"], onGround.Lines);
        Assert.Equal(1, w.Device.Physics.BodyCount);
        Assert.Equal(0, w.Device.Physics.Contacts.TouchingPairs);
    }

    [Fact]
    public void A_trigger_reports_begin_and_end_to_both_objects_without_pushing_the_body()
    {
        using var w = new PhysicsWorld();
        w.Box("floor", new Vector2(0, -5), new Vector2(20, 1));
        var zone = w.Box("zone", new Vector2(0, 0), new Vector2(4, 1));
        zone.IsTrigger = true;
        var ball = w.Ball("ball", new Vector2(0, 3));
        var onBall = w.Add<HookRecorder>(ball.SceneObject);
        var onZone = w.Add<HookRecorder>(zone.SceneObject);

        Assert.True(w.StepUntil(() => ball.IsAtRest && w.Device.Physics.StepCount > 10, 60 * 30));

        // The zone spans y from -0.5 to 0.5 and the floor's top is at -4.5, so the falling ball
        // must leave the trigger before it lands.
        Assert.Equal(["trigger-begin zone", "trigger-end zone", "begin floor"], onBall.Lines);
        Assert.Equal(["trigger-begin ball", "trigger-end ball"], onZone.Lines);
        Assert.Equal(-4.5f + 0.25f, ball.Position.Y, 0.02f); // fell through the zone onto the floor
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("destroy")]
    [InlineData("destroy immediately")]
    public void A_collider_removed_inside_a_contact_hook_leaves_the_world_and_the_other_side_hears_the_end(string removal)
    {
        using var w = new PhysicsWorld();
        var floor = w.Box("floor", new Vector2(0, 0), new Vector2(20, 1));
        var ball = w.Ball("ball", new Vector2(0, 2));
        var onBall = w.Add<HookRecorder>(ball.SceneObject);
        var onFloor = w.Add<HookRecorder>(floor.SceneObject);
        // The removal runs inside the ball's own begin hook, while the contact is still being
        // reported.
        onBall.OnBegin = _ =>
        {
            switch (removal)
            {
                case "disable collider": ball.SceneObject.GetComponent<CircleCollider2D>()!.Enabled = false; break;
                case "destroy": SceneObject.Destroy(ball.SceneObject); break;
                default: SceneObject.DestroyImmediate(ball.SceneObject); break;
            }
        };

        Assert.True(w.StepUntil(() => onFloor.Count("end") > 0, 60 * 5), "the floor never heard the end");
        w.Frames(30);

        var contact = onBall.Begins.Single();
        Assert.Equal(new Vector2(0, 1), contact.Normal); // from the floor towards the ball
        // The floor is 1 high and centred on 0, so its top, where the ball touches, is at y = 0.5.
        Assert.Equal(0.5f, contact.Point.Y, 0.02f);
        Assert.True(contact.RelativeVelocity.Y < -1f);
        // The floor must hear a begin as well as the end, whichever way the ball was removed
        // during the report.
        Assert.Equal(["begin ball", "end ball"], onFloor.Lines);
        Assert.DoesNotContain(w.Device.Log.Lines, l => l.Contains("failed", StringComparison.Ordinal));
        if (removal == "disable collider") Assert.True(ball.Position.Y < 0, "a ball without its collider falls through");
        else Assert.Equal(1, w.Device.Physics.BodyCount);
    }

    /// <summary>
    /// Counts the library's touching contacts for a body. The list can also hold contacts that do
    /// not touch, hence the IsTouching check. The body must already be in the world, or rb.Body is
    /// null.
    /// </summary>
    private static int TouchingParts(Rigidbody2D rb)
    {
        int n = 0;
        for (var e = rb.Body!.Body.ContactList; e is not null; e = e.Next) if (e.Contact.IsTouching) n++;
        return n;
    }
}
