/*
 * Checks terrain generation at two levels: the TerrainGenerator and GroundManager calculations on
 * plain arrays, then the ground a running scene builds from them. The first class draws outlines
 * from a seeded Random, so a seed gives a repeatable ground, and measures the vertices against one
 * fixed shape. The second starts a TerrainRig, reads scene objects inside rig.Run and lets time
 * pass with rig.Step before it checks again. Expected positions rest on one vertex layout: surface
 * vertices 0 to 20, eleven of them the hole's, then the two bottom corners 21 and 22.
 */
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Terrain;

namespace Bhabhi.Game.Tests.Terrain;

public class GroundGenerationTests
{
    /// <summary>
    /// These numbers give a ground 100 wide and 10000 deep, with a hole 2 wide and 3 deep and
    /// heights within 5 of vertex 0. Literals in the tests below are worked out from them, so the
    /// two must change together.
    /// </summary>
    private static readonly TerrainShape Defaults = new(10000, 100, 10, -5, 5, 2, 3, 5, 5);

    private static (Vector3[] vertices, int start) Outline(int seed, TerrainShape shape, bool walls = true, TerrainGenerator.Behind? behind = null)
    {
        // One Random feeds the hole roll and then the outline, so an extra draw in the first
        // shifts the heights that a seed gives.
        var random = new Random(seed);
        int s = TerrainGenerator.RollHoleStart(random, shape, firstOfGround1: !walls);
        var v = new Vector3[shape.VertexCount];
        // For the default shape this corner is (-50, 5000), which puts the surface near y = 5000
        // in the ground's own coordinates.
        var v0 = new Vector3(-shape.width / 2, shape.len / 2, 0);
        TerrainGenerator.Outline(v, shape, random, s, v0, v0 + new Vector3(shape.startPointSize, 0, 0), behind, walls);
        return (v, s);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(42)]
    [InlineData(2024)]
    public void A_ground_has_its_hole_where_it_belongs_walls_a_parabola_bottom_and_level_rims(int seed)
    {
        var (v, s) = Outline(seed, Defaults);
        Assert.Equal(23, v.Length);
        Assert.InRange(s, 6, 9);
        var rim = v[s];
        // The hole takes eleven vertices from rim to rim: with s = 6 the left rim is 6, the bottom
        // 11 and the right rim 16.
        int m = s + 5, e = s + 10;
        Assert.Equal(rim + new Vector3(1, -3, 0), v[m]);
        Assert.Equal(rim + new Vector3(0, -1.5f, 0), v[s + 1]);             // the left wall, half the depth
        Assert.Equal(rim + new Vector3(2, 0, 0), v[e]);                     // the right rim, level with the left
        Assert.Equal(rim.X + 2, v[e - 1].X, 4);                             // the right wall
        Assert.Equal(rim.Y - 1.5f, v[e - 1].Y, 4);
        // The curve rises 1.5 * dx * dx from the bottom. At the walls dx is 1, so it ends 1.5 up,
        // and the vertical walls make up the other half of the depth of 3.
        for (int k = s + 2; k < e; k++)
        {
            float dx = v[k].X - v[m].X;
            Assert.Equal(v[m].Y + 1.5f * dx * dx, v[k].Y, 3);              // on the parabola
        }
        // Columns: one step apart, the hole inside the gap after its left rim, heights around vertex 0.
        float step = 100f / 9;
        // The hole sits inside one column gap, so the 20 surface steps leave nine columns. With s
        // = 6, vertex 6 is at column 5, vertex 17 at column 6 and vertex 20 at column 9, the right
        // edge.
        for (int d = 2; d <= s; d++) Assert.Equal(-50 + step * (d - 1), v[d].X, 3);
        // With s = 9 the vertex after the right rim is 20, the corner, which is checked below.
        if (e + 1 < 20) Assert.Equal(rim.X + step, v[e + 1].X, 3);
        foreach (int d in Enumerable.Range(2, 18).Where(d => d <= s || d > e)) Assert.InRange(v[d].Y - v[0].Y, -5f, 5f);
        Assert.Equal(v[0] + new Vector3(100, 0, 0), v[20]);
        Assert.Equal(v[0] + new Vector3(100, -10000, 0), v[21]);
        Assert.Equal(v[0] + new Vector3(0, -10000, 0), v[22]);
    }

    [Fact]
    public void The_same_seed_builds_the_same_ground_and_another_seed_another()
    {
        Assert.Equal(Outline(11, Defaults).vertices, Outline(11, Defaults).vertices);
        Assert.NotEqual(Outline(11, Defaults).vertices, Outline(12, Defaults).vertices);
    }

    /// <summary>
    /// Without walls the curve runs straight into the rims, so the hole is only 1.5 deep. The 200
    /// fixed seeds are enough for the four possible starts to turn up.
    /// </summary>
    [Fact]
    public void Ground_1s_first_outline_puts_its_hole_at_5_to_8_with_no_walls()
    {
        var starts = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            var (v, s) = Outline(seed, Defaults, walls: false);
            starts.Add(s);
            Assert.Equal(v[s + 5] + new Vector3(1, 1.5f, 0), v[s + 10]);
        }
        Assert.Equal([5, 6, 7, 8], starts.Order());
    }

    [Fact]
    public void The_triangle_list_is_a_fan_from_the_bottom_left_corner()
    {
        var t = TerrainGenerator.Triangles(20);
        Assert.Equal(63, t.Length);
        // The last triangle, i = 20, is 20, 21, 22 and closes the right side down to the bottom
        // corner.
        for (int i = 0; i <= 20; i++) Assert.Equal([i, i + 1, 22], t[(3 * i)..(3 * i + 3)]);
    }

    [Fact]
    public void A_new_ground_continues_the_heights_of_the_ground_behind_up_to_its_top_right_corner()
    {
        var (old, s) = Outline(5, Defaults);
        var behind = new TerrainGenerator.Behind(old, 20, s + 10);
        var random = new Random(99);
        int next = TerrainGenerator.RollHoleStart(random, Defaults);
        var v = new Vector3[23];
        var p0 = new Vector3(-50, old[s].Y, 0);
        TerrainGenerator.Outline(v, Defaults, random, next, p0, p0 + new Vector3(2, 0, 0), behind);
        // With s = 6 the right rim behind is 16, so new vertices 2 to 5 take the heights of old
        // vertices 17 to 20. Later columns are rolled afresh and are not compared.
        for (int d = 2; d <= 20 - (s + 10) + 1; d++) Assert.Equal(old[s + 10 + d - 1].Y, v[d].Y);
    }

    [Fact]
    public void Wind_is_none_for_about_half_the_holes_and_otherwise_either_way_within_its_range()
    {
        // The seed is fixed, so the counts come out the same on each run; the wide bounds only
        // allow for a different order of draws.
        var random = new Random(3);
        var winds = Enumerable.Range(0, 2000).Select(_ => TerrainGenerator.RollWind(random, 1, 2)).ToList();
        Assert.InRange(winds.Count(w => w == 0), 900, 1100);
        Assert.InRange(winds.Count(w => w > 0), 400, 600);
        Assert.All(winds.Where(w => w != 0), w => Assert.InRange(MathF.Abs(w), 1, 2));
    }

    [Fact]
    public void The_height_scan_leaves_out_the_bottom_corners()
    {
        Vector2[] points = [new(0, 3), new(1, 7), new(2, -1), new(3, -100), new(0, -100)];
        Assert.Equal((7f, -1f), (GroundManager.FindYMax(points), GroundManager.FindYMin(points)));
        // With two points the scan still answers with the first point's height instead of failing,
        // and the 9 is ignored.
        Assert.Equal((5f, 5f), (GroundManager.FindYMax([new(0, 5), new(1, 9)]), GroundManager.FindYMin([new(0, 5), new(1, 9)])));
    }
}

public class TerrainSceneGroundTests
{
    [Fact]
    public void The_scene_builds_the_start_ground_with_a_collider_matching_its_mesh_and_the_ball_on_its_pad()
    {
        using var rig = new TerrainRig(seed: 21);
        var g2 = rig.Ground2;
        rig.Run(() =>
        {
            var mesh = g2.mesh!;
            Assert.Equal(g2.pCollider!.Points, mesh.Vertices.Select(p => new Vector2(p.X, p.Y)));
            Assert.Equal(TerrainGenerator.Triangles(g2.endPoint), mesh.Triangles);
            Assert.InRange(g2.startHolePoint, 6, 9);
            // The pad starts at the left edge of the view; the ball starts halfway along it.
            float left = Camera.Main!.ViewportToWorldPoint(new Vector3(0, 0.5f, 0)).X;
            Assert.Equal(left, g2.vertices[0].X + g2.Transform.Position.X, 2);
            Assert.Equal(g2.vertices[0].X + rig.Gm.startPointSize / 2, rig.Ball.Transform.Position.X - g2.Transform.Position.X, 3);
            // The hole flag stands on the hole's bottom.
            var bottom = rig.Hole(g2).bottom;
            Assert.Equal(bottom, new Vector2(rig.Gm.holeCheckPoint!.Transform.Position.X, rig.Gm.holeCheckPoint.Transform.Position.Y));
        });
        Assert.True(rig.WaitUntilShootable());
        Assert.Equal(0, rig.Device.Log.ErrorCount);
    }

    [Fact]
    public void The_centre_height_of_a_ground_is_a_world_height()
    {
        using var rig = new TerrainRig(seed: 4);
        rig.Step(rig.Frames(0.2f)); // the ground manager takes the colliders after 0.1 s
        rig.Run(() =>
        {
            var g2 = rig.Ground2;
            // Taking endPoint + 1 vertices stops at the top right corner; the bottom corners would
            // drag the middle thousands of units down.
            var top = g2.vertices.Take(g2.endPoint + 1).Select(v => v.Y + g2.Transform.Position.Y).ToList();
            Assert.Equal((top.Max() + top.Min()) / 2, rig.Grounds.GetCenterY(2), 2);
            Assert.InRange(rig.Grounds.GetCenterY(2), -20, 20); // near the course, not 5000 above it
            Assert.Equal(-1, rig.Grounds.GetCenterY(3));
        });
    }

    [Fact]
    public void The_same_seed_builds_the_same_course_in_the_scene()
    {
        using var a = new TerrainRig(seed: 77);
        using var b = new TerrainRig(seed: 77);
        Assert.Equal(a.Ground2.vertices, b.Ground2.vertices);
        Assert.Equal(a.Gm.windForce, b.Gm.windForce);
    }

    [Fact]
    public void A_ball_that_leaves_the_screen_sideways_is_announced_then_put_back_on_its_start()
    {
        using var rig = new TerrainRig(seed: 8);
        Assert.True(rig.WaitUntilShootable());
        var start = rig.Ground2.playerStartPos;
        int resets = 0, told = 0;
        rig.Run(() =>
        {
            PlaneGen2.ResetPositionPlayer += () => resets++;
            PlaneGen.BallLeftTheCourse += () => told++;
            rig.Ball.Transform.Position = start + new Vector3(-40, 3, 0);
        });
        // Two frames are enough for the announcement but far short of the delay before the ball is
        // put back.
        rig.Step(2);
        Assert.Equal((1, 0), (told, resets)); // the player reads why before the ball is back
        // The delay is turned into frames at 60 a second, with two more to get past its end.
        rig.Step((int)(rig.Ground2.OutOfViewSeconds * 60) + 2);
        Assert.Equal((1, 1), (told, resets));
        Assert.InRange(Vector2.Distance(rig.BallAt, new Vector2(start.X, start.Y)), 0, 0.2f);
    }
}
