using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// Splits a sprite into the pieces of a sliced or tiled drawing: each piece is a source rectangle
/// in the texture and a destination rectangle in pixels from the drawing's top left.
/// </summary>
internal static class SpriteLayout
{
    /// <summary>
    /// Nine-slice: the borders keep their size (texture pixels times <paramref name="pixelScale"/>),
    /// shrunk evenly when the drawing is smaller than two borders.
    /// </summary>
    public static List<(RectF source, RectF dest)> Sliced(Sprite sprite, float w, float h, Vector2 pixelScale)
    {
        var (bl, bb, br, bt) = sprite.Border;
        var src = sprite.Source;
        float l = bl * pixelScale.X, r = br * pixelScale.X, t = bt * pixelScale.Y, b = bb * pixelScale.Y;
        if (l + r > w && l + r > 0) { float k = w / (l + r); l *= k; r *= k; }
        if (t + b > h && t + b > 0) { float k = h / (t + b); t *= k; b *= k; }

        float[] sx = { src.X, src.X + bl, src.Right - br, src.Right };
        float[] sy = { src.Y, src.Y + bt, src.Bottom - bb, src.Bottom };
        float[] dx = { 0, l, w - r, w };
        float[] dy = { 0, t, h - b, h };
        var pieces = new List<(RectF, RectF)>(9);
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var dest = new RectF(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var source = new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (dest.Width > 0 && dest.Height > 0 && source.Width > 0 && source.Height > 0) pieces.Add((source, dest));
            }
        }
        return pieces;
    }

    /// <summary>Whole tiles from the top left; the last column and row show the part that fits.</summary>
    public static List<(RectF source, RectF dest)> Tiled(Sprite sprite, float w, float h, Vector2 pixelScale)
    {
        var src = sprite.Source;
        float tw = src.Width * pixelScale.X, th = src.Height * pixelScale.Y;
        var pieces = new List<(RectF, RectF)>();
        if (tw <= 0.5f || th <= 0.5f) return pieces;
        const int MaxTiles = 4096; // a runaway size must not flood the frame
        for (float y = 0; y < h && pieces.Count < MaxTiles; y += th)
        {
            float ph = Math.Min(th, h - y);
            for (float x = 0; x < w && pieces.Count < MaxTiles; x += tw)
            {
                float pw = Math.Min(tw, w - x);
                pieces.Add((new RectF(src.X, src.Y, src.Width * pw / tw, src.Height * ph / th), new RectF(x, y, pw, ph)));
            }
        }
        return pieces;
    }
}
