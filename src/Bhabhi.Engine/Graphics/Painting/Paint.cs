using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// Paints shapes into a texture by code, smoothly: each shape is a signed distance (pixels, negative
/// inside) and an edge pixel gets the share of it that the shape covers, blended over what is
/// already there. Coordinates are texture pixels, origin top left, y down. Call <see cref="Apply"/>
/// (or take a <see cref="ToSprite"/>) when done so the window uploads the pixels.
/// </summary>
public sealed class Paint
{
    public Paint(Texture2D texture) => Texture = texture;

    public Paint(int width, int height, string name = "painted") : this(new Texture2D(width, height, name)) { }

    public Texture2D Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public RectF Area => new(0, 0, Width, Height);

    /// <summary>Sets every pixel (no blending): the starting background.</summary>
    public Paint Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var px = Texture.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
        return this;
    }

    public Paint Clear() => Fill(Color.Clear);

    // ----- shapes -----

    public Paint FillRect(RectF r, Color c) => FillRoundedRect(r, 0, c);

    public Paint FillRoundedRect(RectF r, float radius, Color c) =>
        Shape(r, (x, y) => Sdf.RoundedRect(x, y, r, radius), c);

    /// <summary>A rounded frame <paramref name="thickness"/> pixels wide along the inside of <paramref name="r"/>.</summary>
    public Paint StrokeRoundedRect(RectF r, float radius, float thickness, Color c) =>
        Shape(r, (x, y) => Sdf.Ring(Sdf.RoundedRect(x, y, r, radius), thickness), c);

    public Paint FillCircle(Vector2 center, float radius, Color c) =>
        Shape(Sdf.Box(center, radius), (x, y) => Vector2.Distance(new(x, y), center) - radius, c);

    /// <summary>A ring <paramref name="thickness"/> pixels wide inside the circle's edge.</summary>
    public Paint StrokeCircle(Vector2 center, float radius, float thickness, Color c) =>
        Shape(Sdf.Box(center, radius), (x, y) => Sdf.Ring(Vector2.Distance(new(x, y), center) - radius, thickness), c);

    public Paint FillEllipse(RectF r, Color c) => Shape(r, (x, y) => Sdf.Ellipse(x, y, r), c);

    /// <summary>A filled polygon (any winding, even-odd for self-crossings).</summary>
    public Paint FillPolygon(IReadOnlyList<Vector2> points, Color c)
    {
        if (points.Count < 3) return this;
        return Shape(Sdf.Bounds(points), (x, y) => Sdf.Polygon(x, y, points), c);
    }

    public Paint FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => FillPolygon(new[] { a, b, c }, color);

    /// <summary>A line with round ends.</summary>
    public Paint Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        float h = thickness / 2;
        var box = new RectF(MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Abs(a.X - b.X) + thickness, MathF.Abs(a.Y - b.Y) + thickness);
        return Shape(box, (x, y) => Sdf.Segment(new(x, y), a, b) - h, c);
    }

    // ----- gradients -----

    /// <summary>From <paramref name="top"/> at the top edge to <paramref name="bottom"/> at the bottom, optionally rounded.</summary>
    public Paint VerticalGradient(RectF r, Color top, Color bottom, float radius = 0) =>
        Shape(r, (x, y) => Sdf.RoundedRect(x, y, r, radius), (_, y) => Color.Lerp(top, bottom, (y - r.Y) / MathF.Max(1, r.Height)));

    public Paint HorizontalGradient(RectF r, Color left, Color right, float radius = 0) =>
        Shape(r, (x, y) => Sdf.RoundedRect(x, y, r, radius), (x, _) => Color.Lerp(left, right, (x - r.X) / MathF.Max(1, r.Width)));

    /// <summary>A disc from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the rim.</summary>
    public Paint RadialGradient(Vector2 center, float radius, Color inner, Color outer) =>
        Shape(Sdf.Box(center, radius), (x, y) => Vector2.Distance(new(x, y), center) - radius,
            (x, y) => Color.Lerp(inner, outer, Vector2.Distance(new(x, y), center) / MathF.Max(1, radius)));

    // ----- the core -----

    /// <summary>Any shape given by its signed distance, in one colour.</summary>
    public Paint Shape(RectF bounds, Func<float, float, float> distance, Color c) => Shape(bounds, distance, (_, _) => c);

    /// <summary>Any shape given by its signed distance, coloured per pixel centre.</summary>
    public Paint Shape(RectF bounds, Func<float, float, float> distance, Func<float, float, Color> color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.Left) - 1), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bounds.Right) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(bounds.Top) - 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bounds.Bottom) + 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                float coverage = Math.Clamp(0.5f - distance(cx, cy), 0, 1);
                if (coverage > 0) Blend(x, y, color(cx, cy), coverage);
            }
        }
        return this;
    }

    /// <summary>Lays a colour over a pixel with the given coverage ("source over", straight alpha).</summary>
    public void Blend(int x, int y, Color c, float coverage = 1)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var px = Texture.Pixels;
        int i = (y * Width + x) * 4;
        float sa = Math.Clamp(c.A * coverage, 0, 1);
        if (sa <= 0) return;
        float da = px[i + 3] / 255f;
        float oa = sa + da * (1 - sa);
        float Mix(float s, byte d) => (s * sa + d / 255f * da * (1 - sa)) / oa;
        px[i] = ToByte(Mix(c.R, px[i]));
        px[i + 1] = ToByte(Mix(c.G, px[i + 1]));
        px[i + 2] = ToByte(Mix(c.B, px[i + 2]));
        px[i + 3] = ToByte(oa);
    }

    private static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0, 1) * 255);

    /// <summary>Marks the pixels changed, so the window uploads them again.</summary>
    public Paint Apply()
    {
        Texture.Apply();
        return this;
    }

    /// <summary>The whole texture as a sprite (applies the pixels first).</summary>
    public Sprite ToSprite(float pixelsPerUnit = 100f, Vector2? pivot = null, string? name = null)
    {
        Apply();
        return new Sprite(Texture, pixelsPerUnit, pivot) { Name = name ?? Texture.Name };
    }
}
