/*
 * Checks linecasts and overlap queries against boxes, a hollow loop and a solid polygon. Most
 * tests share the layout built by Scene and vary the layer mask, the segment or the circle.
 * Transforms are changed through Device.Run and then queried with no step in between, so the
 * queries themselves must see the new positions and scales.
 */
using System.Numerics;

namespace Bhabhi.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Has to be a constant because InlineData uses it; the masks below come from method calls, so
    /// the attributes write them as shifts such as 1 &lt;&lt; 5.
    /// </summary>
    private const int All = LayerMask.Everything;
    private static readonly int Three = LayerMask.GetMask(3), Five = LayerMask.GetMask(5), Eight = LayerMask.GetMask(8);

    /// <summary>A box "near" (layer 3) at x = 2, a box "far" (layer 5) at x = 5, a loop "ground" (layer 8) whose top is y = -3.</summary>
    private static PhysicsWorld Scene()
    {
        var w = new PhysicsWorld();
        w.Box("near", new Vector2(2, 0), Vector2.One, layer: 3);
        w.Box("far", new Vector2(5, 0), Vector2.One, layer: 5);
        var ground = w.Ground("ground", [new(-10, -3), new(10, -3), new(10, -10), new(-10, -10)]);
        // The Ground helper takes no layer, so it is assigned once the collider exists, and the
        // queries must respect the later value.
        ground.SceneObject.Layer = 8;
        return w;
    }

    /// <summary>
    /// The cast runs 10 units along y = 0. The near box begins at 1.5, giving 0.15, and the far box
    /// at 4.5, giving 0.45. The ground lies 3 below the line, so its mask finds nothing, and
    /// neither does an empty mask.
    /// </summary>
    public static TheoryData<int, string?, float> Casts => new()
    {
        { All, "near", 0.15f },
        { Three, "near", 0.15f },
        { Five, "far", 0.45f },
        { Eight, null, 0f },
        { 0, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Linecast_reports_the_nearest_collider_on_the_masks_layers(int mask, string? expected, float fraction)
    {
        using var w = Scene();
        var hit = w.Device.Physics.Linecast(Vector2.Zero, new Vector2(10, 0), mask);

        Assert.Equal(expected, hit.SceneObject?.Name);
        // A miss has no meaningful fraction, distance or normal to compare.
        if (expected is null) return;
        Assert.Equal(fraction, hit.Fraction, 0.002f);
        Assert.Equal(fraction * 10, hit.Distance, 0.02f);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
        Assert.Equal(fraction * 10, hit.Point.X, 0.02f);
    }

    /// <summary>
    /// At x = 3.5 both boxes are 1 unit away, within the radius of 1.6. The ground check at y =
    /// -2.85 is 0.15 from the edge, within 0.2, while at y = -6 the nearest edge is 3 away.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0.1f, All, "near")]
    [InlineData(2f, 0f, 0.1f, 1 << 5, "")]
    [InlineData(3.5f, 0f, 1.6f, All, "far near")]
    [InlineData(3.5f, 0f, 1.6f, 1 << 5, "far")]
    [InlineData(0f, -2.85f, 0.2f, 1 << 8, "ground")] // a ground check just above a loop's edge
    [InlineData(0f, -6f, 0.5f, 1 << 8, "")]          // inside the hollow loop, far from its edges
    public void OverlapCircle_finds_the_colliders_on_the_masks_layers(float x, float y, float radius, int mask, string expected)
    {
        using var w = Scene();
        var physics = w.Device.Physics;

        // Sorting by name makes the result independent of the order in which the query finds the
        // colliders.
        var all = physics.OverlapCircleAll(new Vector2(x, y), radius, mask).Select(c => c.SceneObject.Name).Order();
        Assert.Equal(expected, string.Join(" ", all));
        var one = physics.OverlapCircle(new Vector2(x, y), radius, mask)?.SceneObject.Name;
        // With several colliders in reach the single query may return any one of them, so the test
        // accepts each expected name.
        if (expected == "") Assert.Null(one);
        else Assert.Contains(one, expected.Split(' '));
    }

    [Fact]
    public void Casts_see_a_transform_moved_this_frame_and_a_segment_starting_inside_a_collider()
    {
        using var w = Scene();
        var physics = w.Device.Physics;
        var near = w.Device.Run(() => SceneObject.Find("near"))!;
        // The box now spans x from 7.5 to 8.5, which leaves "far" as the first hit from the
        // origin.
        w.Device.Run(() => near.Transform.Position = new Vector3(8, 0, 0)); // no step in between

        Assert.Equal("far", physics.Linecast(Vector2.Zero, new Vector2(10, 0)).SceneObject?.Name);
        var inside = physics.Linecast(new Vector2(8, 0), new Vector2(9, 0));
        Assert.Equal(("near", 0f), (inside.SceneObject?.Name, inside.Fraction));
        // A segment of zero length acts as a point test: it hits when it lies inside a collider
        // and otherwise gives a result that converts to false.
        Assert.Equal("near", physics.Linecast(new Vector2(8, 0), new Vector2(8, 0)).SceneObject?.Name);
        Assert.False(physics.Linecast(Vector2.Zero, Vector2.Zero));

        var down = physics.Linecast(Vector2.Zero, new Vector2(0, -10), Eight);
        Assert.Equal(("ground", new Vector2(0, 1)), (down.SceneObject?.Name, down.Normal));
        Assert.Equal(-3f, down.Point.Y, 0.001f);
    }

    [Fact]
    public void Colliders_take_the_transforms_scale_also_when_it_changes_later()
    {
        using var w = new PhysicsWorld();
        var box = w.Box("box", Vector2.Zero, Vector2.One);
        // The unit box reaches x = 0.5, short of the probe at 1.2; scaled by 3 it reaches 1.5 and
        // covers it.
        var probe = new Vector2(1.2f, 0);
        Assert.Null(w.Device.Physics.OverlapPoint(probe));

        w.Device.Run(() => box.Transform.LocalScale = new Vector3(3, 1, 1));
        Assert.Equal(box, w.Device.Physics.OverlapPoint(probe));
    }

    [Fact]
    public void A_solid_non_convex_polygon_keeps_its_notch()
    {
        using var w = new PhysicsWorld();
        // IsLoop is not set here, unlike in the Ground helper, so the polygon is filled and points
        // inside it count as hits.
        var l = w.Device.Run(() => w.Object("L", Vector2.Zero).AddComponent<PolygonCollider2D>());
        w.Device.Run(() => l.SetPath([new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)]));

        Assert.Equal(l, w.Device.Physics.OverlapPoint(new Vector2(2.5f, 0.5f)));
        Assert.Equal(l, w.Device.Physics.OverlapPoint(new Vector2(0.5f, 2.5f)));
        Assert.Null(w.Device.Physics.OverlapPoint(new Vector2(2, 2))); // the library alone would fill it (convex hull)
    }
}
