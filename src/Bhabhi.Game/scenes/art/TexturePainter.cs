using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes.Art;

/// <summary>
/// Paints shapes and block text into a texture. Shapes are tested at 4×4 points per pixel and
/// blended by coverage, so curved edges stay smooth when the window scales the picture.
/// </summary>
public sealed class TexturePainter
{
    private const int Samples = 4;

    public TexturePainter(Texture2D texture) => Texture = texture;

    public Texture2D Texture { get; }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var px = Texture.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
    }

    /// <summary>Fills every pixel of a bounding box by how much of it <paramref name="inside"/> covers.</summary>
    public void FillShape(RectF bounds, Color c, Func<float, float, bool> inside)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.Left)), x1 = Math.Min(Texture.Width - 1, (int)MathF.Ceiling(bounds.Right));
        int y0 = Math.Max(0, (int)MathF.Floor(bounds.Top)), y1 = Math.Min(Texture.Height - 1, (int)MathF.Ceiling(bounds.Bottom));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float coverage = Coverage(x, y, inside);
                if (coverage > 0) Blend(x, y, c, coverage);
            }
        }
    }

    /// <summary>
    /// Pixels whose corners and centre agree are taken as wholly in or out (the shapes here are
    /// far larger than a pixel); only edge pixels are sampled finely.
    /// </summary>
    private static float Coverage(int x, int y, Func<float, float, bool> inside)
    {
        bool centre = inside(x + 0.5f, y + 0.5f);
        if (inside(x + 0.01f, y + 0.01f) == centre && inside(x + 0.99f, y + 0.01f) == centre
            && inside(x + 0.01f, y + 0.99f) == centre && inside(x + 0.99f, y + 0.99f) == centre)
            return centre ? 1f : 0f;
        int hits = 0;
        for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
                if (inside(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples)) hits++;
        return hits / (float)(Samples * Samples);
    }

    public void FillRoundedRect(RectF r, float radius, Color c) =>
        FillShape(r, c, (x, y) => InRoundedRect(r, radius, x, y));

    /// <summary>A rounded frame of <paramref name="thickness"/> pixels along the inside of <paramref name="r"/>.</summary>
    public void StrokeRoundedRect(RectF r, float radius, float thickness, Color c)
    {
        var inner = new RectF(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        float innerRadius = Math.Max(0, radius - thickness);
        FillShape(r, c, (x, y) => InRoundedRect(r, radius, x, y) && !InRoundedRect(inner, innerRadius, x, y));
    }

    public void FillCircle(Vector2 centre, float radius, Color c) =>
        FillShape(new RectF(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), c,
            (x, y) => Vector2.DistanceSquared(new Vector2(x, y), centre) <= radius * radius);

    /// <summary>Block text with its top left at (x, y); each font pixel is a square of <paramref name="scale"/> pixels.</summary>
    public void DrawText(string text, int x, int y, int scale, Color c)
    {
        int pen = x;
        foreach (char ch in text)
        {
            for (int gy = 0; gy < PixelFont.GlyphHeight; gy++)
                for (int gx = 0; gx < PixelFont.GlyphWidth; gx++)
                    if (PixelFont.IsSet(ch, gx, gy))
                        for (int py = 0; py < scale; py++)
                            for (int px = 0; px < scale; px++)
                                Blend(pen + gx * scale + px, y + gy * scale + py, c, 1f);
            pen += (PixelFont.GlyphWidth + 1) * scale;
        }
    }

    /// <summary>Block text centred on <paramref name="centreX"/>.</summary>
    public void DrawTextCentred(string text, int centreX, int y, int scale, Color c) =>
        DrawText(text, centreX - PixelFont.Width(text, scale) / 2, y, scale, c);

    private void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Texture.Width || (uint)y >= (uint)Texture.Height) return;
        var px = Texture.Pixels;
        int i = (y * Texture.Width + x) * 4;
        float a = c.A * coverage;
        if (a >= 0.999f)
        {
            var (r, g, b, _) = c.ToBytes();
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
            return;
        }
        float underA = px[i + 3] / 255f;
        float outA = a + underA * (1 - a);
        if (outA <= 0) return;
        float keep = underA * (1 - a) / 255f;
        px[i] = ToByte((c.R * a + px[i] * keep) / outA);
        px[i + 1] = ToByte((c.G * a + px[i + 1] * keep) / outA);
        px[i + 2] = ToByte((c.B * a + px[i + 2] * keep) / outA);
        px[i + 3] = ToByte(outA);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static bool InRoundedRect(RectF r, float radius, float x, float y)
    {
        if (x < r.Left || x > r.Right || y < r.Top || y > r.Bottom) return false;
        float cx = Math.Clamp(x, r.Left + radius, r.Right - radius);
        float cy = Math.Clamp(y, r.Top + radius, r.Bottom - radius);
        float dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= radius * radius;
    }
}
