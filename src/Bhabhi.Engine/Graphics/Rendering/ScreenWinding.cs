using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// The window draws a triangle only when its corners run counter-clockwise as seen on the screen
/// (the other side is culled). World meshes come in either order, and the y flip from world to
/// screen does not change what the eye sees, so the world drawer puts every triangle right here.
/// </summary>
public static class ScreenWinding
{
    /// <summary>Counter-clockwise as seen on a screen whose y grows downwards.</summary>
    public static bool IsCounterClockwise(Vector2 a, Vector2 b, Vector2 c) => Cross(a, b, c) < 0;

    /// <summary>Twice the signed area in y-down pixels: negative for counter-clockwise on screen.</summary>
    public static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>Swaps the last two corners of every clockwise triangle (with its colours and texture coordinates).</summary>
    public static void MakeCounterClockwise(Vector2[] vertices, Color[] colors, Vector2[]? texCoords = null)
    {
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            if (Cross(vertices[i], vertices[i + 1], vertices[i + 2]) <= 0) continue;
            (vertices[i + 1], vertices[i + 2]) = (vertices[i + 2], vertices[i + 1]);
            (colors[i + 1], colors[i + 2]) = (colors[i + 2], colors[i + 1]);
            if (texCoords is not null) (texCoords[i + 1], texCoords[i + 2]) = (texCoords[i + 2], texCoords[i + 1]);
        }
    }
}
