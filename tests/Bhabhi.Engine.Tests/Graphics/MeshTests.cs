/*
 * Checks how a mesh renderer turns world triangles into screen triangles. Ground puts a mesh
 * filter with the given vertices and indices on a new object and adds the renderer, and Draw then
 * returns the commands to examine. Screen y points down, which mirrors the picture, so winding is
 * judged on the projected vertices and not on the world ones.
 */
using System.Numerics;

namespace Bhabhi.Engine.Tests.Graphics;

public class MeshTests
{
    private static MeshRenderer Ground(Scenery s, Vector3[] vertices, int[] triangles, Vector3 position = default) => s.Device.Run(() =>
    {
        var o = new SceneObject(s.Device, "ground");
        o.Transform.Position = position;
        var filter = o.AddComponent<MeshFilter>();
        filter.Mesh.Vertices = vertices;
        filter.Mesh.Triangles = triangles;
        return o.AddComponent<MeshRenderer>();
    });

    [Fact]
    public void Triangles_of_either_winding_come_out_counter_clockwise_on_screen()
    {
        using var s = new Scenery();
        s.Camera(new Vector3(0, 0, -10));
        // A fan like the terrain's: the top edge left to right, every triangle closed at the bottom-left corner.
        var top = new[] { new Vector3(-4, 0, 0), new Vector3(-2, 1, 0), new Vector3(0, -0.5f, 0), new Vector3(2, 2, 0), new Vector3(4, 0, 0) };
        var vertices = top.Append(new Vector3(4, -3, 0)).Append(new Vector3(-4, -3, 0)).ToArray();
        int n = top.Length - 1, corner = n + 2;
        // Triangle l / 3 starts with vertices l / 3 and l / 3 + 1 and closes at the corner. With
        // five top points n is 4 and the corner is 6, giving five triangles: 0 1 6, 1 2 6, and so
        // on to 4 5 6. Seen in the world they run clockwise, the opposite of the second mesh.
        var triangles = Enumerable.Range(0, (n + 1) * 3).Select(l => l % 3 == 2 ? corner : l / 3 + l % 3).ToArray();
        var renderer = Ground(s, vertices, triangles, new Vector3(1, 1, 5));
        renderer.Color = Color.Green;
        Ground(s, new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) }, new[] { 0, 2, 1 }); // counter-clockwise in the world

        var drawn = s.Draw().OfType<DrawTriangles>().ToArray();
        Assert.Equal(2, drawn.Length);
        Assert.Equal(triangles.Length, drawn[0].Vertices.Length);
        Assert.All(drawn[0].Colors, c => Assert.Equal(Color.Green, c));
        foreach (var d in drawn)
            for (int i = 0; i < d.Vertices.Length; i += 3)
                Assert.True(ScreenWinding.IsCounterClockwise(d.Vertices[i], d.Vertices[i + 1], d.Vertices[i + 2]), $"triangle {i / 3}");

        // The renderer follows its transform: vertex 0 at (-4, 0) + (1, 1) is 3 units left of and 1 up from the middle.
        Assert.Contains(new Vector2(640 - 3 * 72, 360 - 72), drawn[0].Vertices);
    }

    [Fact]
    public void Triangles_with_indices_outside_the_vertices_are_left_out_with_one_warning()
    {
        using var s = new Scenery();
        s.Camera(new Vector3(0, 0, -10));
        // The second triangle asks for vertex 7 of a mesh with three vertices, so only the first
        // may be drawn.
        Ground(s, new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0, 1, 0) }, new[] { 0, 1, 2, 0, 1, 7 });

        Assert.Equal(3, Assert.Single(s.Draw().OfType<DrawTriangles>()).Vertices.Length);
        // A second draw meets the same bad triangle and must not log it again.
        s.Draw();
        Assert.Single(s.Device.Log.Lines, l => l.Contains("outside"));
    }
}
