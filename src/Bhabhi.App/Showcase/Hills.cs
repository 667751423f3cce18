using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Terrain;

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
        return new MeshBands()
            .Band(top, p => p, p => p - new Vector2(0, grassDepth), grass, SpriteFactory.Shade(grass, 0.25f))
            .Band(top, p => p - new Vector2(0, grassDepth), p => new Vector2(p.X, Bottom), soilTop, soilBottom)
            .Into(new Mesh("hills"));
    }
}
