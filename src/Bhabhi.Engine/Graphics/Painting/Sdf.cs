/*
 * Gives the distance from a sample point to a shape's edge, which Paint.Shape turns into coverage
 * as 0.5 minus the distance, so a point on the edge is half covered. Box and Bounds supply the
 * rectangles that limit which pixels are sampled. Nothing is stored between calls.
 */
using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>Signed distances in pixels (negative inside) of the shapes <see cref="Paint"/> draws.</summary>
internal static class Sdf
{
    public static float RoundedRect(float x, float y, RectF r, float radius)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        float qx = MathF.Abs(x - (r.X + r.Width / 2)) - r.Width / 2 + radius;
        float qy = MathF.Abs(y - (r.Y + r.Height / 2)) - r.Height / 2 + radius;
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        // For a 10 by 4 box at the origin with radius 0, point (12, 2) gives qx 2 and qy -2, so 2;
        // the centre gives -2.
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>The band of <paramref name="thickness"/> just inside a shape's edge.</summary>
    public static float Ring(float distance, float thickness) => MathF.Max(distance, -distance - thickness);

    /// <summary>Close to exact near the edge, which is all the smoothing needs.</summary>
    public static float Ellipse(float x, float y, RectF r)
    {
        float a = r.Width / 2, b = r.Height / 2;
        if (a <= 0 || b <= 0) return float.MaxValue;
        var p = new Vector2((x - r.X - a) / a, (y - r.Y - b) / b);
        float k = p.Length();
        // The centre would divide zero by zero below.
        if (k == 0) return -MathF.Min(a, b);
        float gradient = new Vector2(p.X / a, p.Y / b).Length() / k;
        return (k - 1) / MathF.Max(gradient, 1e-6f);
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping to the end points makes the ends round; a zero-length segment counts as a
        // point.
        float t = len2 == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float Polygon(float x, float y, IReadOnlyList<Vector2> pts)
    {
        var p = new Vector2(x, y);
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
        {
            Vector2 a = pts[i], b = pts[j];
            best = MathF.Min(best, Segment(p, a, b));
            // Each edge crossed to the right of the point flips the state. Horizontal edges fail
            // the first test, so the division never meets zero.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    public static RectF Box(Vector2 center, float radius) => new(center.X - radius, center.Y - radius, 2 * radius, 2 * radius);

    public static RectF Bounds(IReadOnlyList<Vector2> pts)
    {
        // Min and Max throw on an empty list; FillPolygon returns early below three points.
        float minX = pts.Min(p => p.X), minY = pts.Min(p => p.Y), maxX = pts.Max(p => p.X), maxY = pts.Max(p => p.Y);
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
