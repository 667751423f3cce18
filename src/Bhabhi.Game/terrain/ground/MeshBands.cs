using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// A band of quads under a top edge, one per gap between two points: the way grounds get a rim of
/// grass (or soil) along their outline. The lower edge is the upper one moved by a function, so a
/// band can be a thin rim or reach down to a flat bottom.
/// </summary>
public sealed class MeshBands
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    /// <summary>Adds a band; each point's colours come from the functions (a hole can be shaded apart).</summary>
    public MeshBands Band(IReadOnlyList<Vector2> top, Func<Vector2, Vector2> upper, Func<Vector2, Vector2> lower,
        Func<int, Color> upperColor, Func<int, Color> lowerColor)
    {
        int start = _vertices.Count;
        for (int i = 0; i < top.Count; i++)
        {
            _vertices.Add(new Vector3(upper(top[i]), 0));
            _colors.Add(upperColor(i));
            _vertices.Add(new Vector3(lower(top[i]), 0));
            _colors.Add(lowerColor(i));
        }
        for (int i = 0; i + 1 < top.Count; i++)
        {
            int a = start + 2 * i, b = a + 1, c = a + 2, d = a + 3;
            _triangles.AddRange([a, b, c, c, b, d]);
        }
        return this;
    }

    public MeshBands Band(IReadOnlyList<Vector2> top, Func<Vector2, Vector2> upper, Func<Vector2, Vector2> lower, Color upperColor, Color lowerColor) =>
        Band(top, upper, lower, _ => upperColor, _ => lowerColor);

    /// <summary>Puts the bands into <paramref name="mesh"/> (replacing what it held) and recomputes its bounds.</summary>
    public Mesh Into(Mesh mesh)
    {
        mesh.Vertices = _vertices.ToArray();
        mesh.Triangles = _triangles.ToArray();
        mesh.Colors = _colors.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
