using System.Numerics;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// Builds ground outlines: a hilly top edge of uniform random heights with a parabolic hole, then
/// the bottom-right and bottom-left corners; and the triangle list and collider points made from
/// one. Every random number comes from the <see cref="Random"/> it is given, in a fixed order, so a
/// seed rebuilds the same course.
/// </summary>
public static class TerrainGenerator
{
    /// <summary>The wind of a new hole: none for half of all holes, otherwise a strength in [min, max] to either side.</summary>
    public static float RollWind(Random random, float minWindForce, float maxWindForce)
    {
        int d = random.Next(0, 2);
        int z = random.Next(0, 2);
        if (z != 0) return 0;
        float s = minWindForce + (float)random.NextDouble() * (maxWindForce - minWindForce);
        return d != 0 ? -s : s;
    }

    /// <summary>S, the hole's left rim: in [L / 2 + 1, L), or [L / 2, L − 1) for ground 1's first, simpler outline.</summary>
    public static int RollHoleStart(Random random, TerrainShape shape, bool firstOfGround1 = false)
    {
        int l = shape.levelComplicated;
        return firstOfGround1 ? random.Next(l / 2, l - 1) : random.Next(l / 2 + 1, l);
    }

    /// <summary>The ground left behind, whose heights the new one continues until its own hole.</summary>
    public readonly record struct Behind(Vector3[] vertices, int endPoint, int endHolePoint);

    /// <summary>
    /// Fills <paramref name="vertices"/> with a ground's outline: vertex 0 and 1 as given, the
    /// columns before the hole (continuing <paramref name="behind"/> where it reaches), the hole at
    /// <paramref name="startHolePoint"/> (with vertical walls on the upper half of its depth, or a
    /// plain parabola for ground 1's first outline), the columns after it and the corners.
    /// </summary>
    public static void Outline(Vector3[] vertices, TerrainShape shape, Random random, int startHolePoint,
        Vector3 vertex0, Vector3 vertex1, Behind? behind = null, bool walls = true)
    {
        int h = shape.complicatedOfHole, n = shape.EndPoint, s = startHolePoint, e = s + 2 * h;
        float step = shape.Step;
        vertices[0] = vertex0;
        vertices[1] = vertex1;
        var v0 = vertex0;
        for (int d = 2; d <= n - 1; d++)
        {
            if (d > s && d <= e) continue; // the hole, below
            float r = shape.minSlope + (float)random.NextDouble() * (shape.maxSlope - shape.minSlope);
            if (d <= s)
            {
                float y = v0.Y + r;
                if (behind is { } b && d <= b.endPoint - b.endHolePoint + 1) y = b.vertices[b.endHolePoint + d - 1].Y;
                vertices[d] = new Vector3(v0.X + step * (d - 1), y, 0);
            }
            else vertices[d] = new Vector3(v0.X + step * (d - 1 - 2 * h), v0.Y + r, 0);
        }
        Hole(vertices, shape, s, walls);
        vertices[n] = v0 + new Vector3(shape.width, 0, 0);
        vertices[n + 1] = v0 + new Vector3(shape.width, -shape.len, 0);
        vertices[n + 2] = v0 + new Vector3(0, -shape.len, 0);
    }

    private static void Hole(Vector3[] vertices, TerrainShape shape, int s, bool walls)
    {
        int h = shape.complicatedOfHole, m = s + h, e = s + 2 * h;
        float o = shape.HoleStep, ratio = shape.Ratio;
        var p = vertices[s];
        var bottom = p + new Vector3(shape.holeWidth / 2, -shape.holeHeight, 0);
        vertices[m] = bottom;
        if (walls)
        {
            vertices[s + 1] = p + new Vector3(0, -shape.holeHeight / 2, 0);
            for (int k = s + 2; k <= m - 1; k++)
            {
                float q = o * (m + 1 - k);
                vertices[k] = bottom + new Vector3(-q, ratio * q * q, 0);
            }
            for (int k = m + 1; k <= e; k++)
            {
                float q = o * (k - m + 1);
                vertices[k] = bottom + new Vector3(q, ratio * q * q, 0);
            }
            vertices[e] = p + new Vector3(shape.holeWidth, 0, 0);
            return;
        }
        for (int k = s + 1; k <= m - 1; k++)
        {
            float q = o * (m - k);
            vertices[k] = bottom + new Vector3(-q, ratio * q * q, 0);
        }
        for (int k = m + 1; k <= e; k++)
        {
            float q = o * (k - m);
            vertices[k] = bottom + new Vector3(q, ratio * q * q, 0);
        }
    }

    /// <summary>The fan (t, t + 1, N + 2) for t = 0 … N: every triangle shares the bottom-left corner.</summary>
    public static int[] Triangles(int endPoint)
    {
        var list = new int[(endPoint + 1) * 3];
        for (int l = 0; l < list.Length; l++) list[l] = l % 3 == 2 ? endPoint + 2 : l / 3 + l % 3;
        return list;
    }

    /// <summary>The (x, y) of every outline vertex, in outline order.</summary>
    public static Vector2[] ColliderPoints(Vector3[] vertices)
    {
        var points = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) points[i] = new Vector2(vertices[i].X, vertices[i].Y);
        return points;
    }
}
