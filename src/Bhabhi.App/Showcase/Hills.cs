using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.App.Showcase;

/// <summary>
/// A hilly strip of ground: its top edge as a height function, the closed outline for a loop
/// collider (top edge left to right, then the two bottom corners) and a mesh with a grassy rim.
/// </summary>
internal sealed class Hills(float left, float right, float bottom, int columns, Func<float, float> height)
{
    public float Left { get; } = left;
    public float Right { get; } = right;
    public float Bottom { get; } = bottom;

    public float HeightAt(float x) => height(x);

    public Vector2[] TopEdge() => Enumerable.Range(0, columns + 1)
        .Select(i => Left + (Right - Left) * i / columns)
        .Select(x => new Vector2(x, height(x)))
        .ToArray();

    public Vector2[] Outline()
    {
        var top = TopEdge();
        return top.Append(new Vector2(Right, Bottom)).Append(new Vector2(Left, Bottom)).ToArray();
    }

    /// <summary>
    /// Two strips under the top edge: a thin band of grass, then soil down to the bottom, each
    /// column two triangles, lighter at the top.
    /// </summary>
    public Mesh BuildMesh(Color grass, Color soilTop, Color soilBottom, float grassDepth = 0.28f)
    {
        var top = TopEdge();
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();

        void Band(Func<Vector2, Vector2> upper, Func<Vector2, Vector2> lower, Color upperColor, Color lowerColor)
        {
            int start = vertices.Count;
            foreach (var p in top)
            {
                vertices.Add(new Vector3(upper(p), 0));
                colors.Add(upperColor);
                vertices.Add(new Vector3(lower(p), 0));
                colors.Add(lowerColor);
            }
            for (int i = 0; i + 1 < top.Length; i++)
            {
                int a = start + 2 * i, b = a + 1, c = a + 2, d = a + 3;
                triangles.AddRange(new[] { a, b, c, c, b, d });
            }
        }

        Band(p => p, p => p - new Vector2(0, grassDepth), grass, SpriteFactory.Shade(grass, 0.25f));
        Band(p => p - new Vector2(0, grassDepth), p => new Vector2(p.X, Bottom), soilTop, soilBottom);

        var mesh = new Mesh("hills") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray(), Colors = colors.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
