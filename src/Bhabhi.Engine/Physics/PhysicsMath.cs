using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Bhabhi.Engine;

/// <summary>Conversions between the game's vectors and the physics library's, and small outline helpers.</summary>
internal static class PhysicsMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    /// <summary>The library cannot handle outline points closer than its linear slop (degenerate edges).</summary>
    public const float MinPointSpacing = 0.005f;

    public static AVector2 ToLib(this NVector2 v) => new(v.X, v.Y);
    public static NVector2 ToGame(this AVector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Drops points closer than <see cref="MinPointSpacing"/> to the last kept one, and a closing point that
    /// repeats the first (a loop closes itself; a repeated point would make a zero-length edge).
    /// </summary>
    public static List<NVector2> CleanOutline(IEnumerable<NVector2> points, bool closed)
    {
        var kept = new List<NVector2>();
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (kept.Count > 0 && NVector2.Distance(kept[^1], p) < MinPointSpacing) continue;
            kept.Add(p);
        }
        if (closed)
            while (kept.Count > 1 && NVector2.Distance(kept[^1], kept[0]) < MinPointSpacing) kept.RemoveAt(kept.Count - 1);
        return kept;
    }

    /// <summary>Even-odd test: is the point inside the closed outline?</summary>
    public static bool Inside(IReadOnlyList<NVector2> outline, NVector2 p)
    {
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>The lowest y above <paramref name="p"/> where a vertical line through it crosses the outline, if any.</summary>
    public static float? SurfaceAbove(IReadOnlyList<NVector2> outline, NVector2 p)
    {
        float? best = null;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[j];
            var b = outline[i];
            if ((a.X > p.X) == (b.X > p.X)) continue;
            float y = a.Y + (b.Y - a.Y) * (p.X - a.X) / (b.X - a.X);
            if (y >= p.Y && (best is null || y < best)) best = y;
        }
        return best;
    }
}
