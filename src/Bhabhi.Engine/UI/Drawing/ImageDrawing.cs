/*
 * Turns an image's state into draw list entries, in window pixels with Y growing downwards. Draw
 * settles the rectangle and then picks one path: a partial radial fill becomes a coloured pie, an
 * image without a sprite goes to DrawPlain, and one with a sprite goes to DrawSprite, which may
 * hand over to DrawSliced. Nothing is kept between calls.
 */
using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>Turns an image into rectangles, textures or a pie of the draw list.</summary>
internal static class ImageDrawing
{
    public static void Draw(Image image, UiDrawContext context, RectF rect)
    {
        var color = image.DrawColor;
        var sprite = image.ActiveSprite;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (sprite is not null && image.PreserveAspect) rect = FitAspect(rect, sprite.Source.Width, sprite.Source.Height);

        // An empty fill draws nothing, the outline included.
        if (image.FillAmount <= 0) return;
        // A full radial fill falls through, so it is drawn as an ordinary rectangle or sprite, not
        // as an ellipse.
        if (image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1)
        {
            // Textured pies are not in the draw list's vocabulary: the pie is drawn in the image's colour.
            if (color.A > 0) context.List.Add(Pie(rect, image.FillAmount, color));
            return;
        }
        // DrawPlain is called even for a transparent colour, because the outline has its own
        // alpha.
        if (sprite is null) DrawPlain(image, context, rect, color);
        else if (color.A > 0) DrawSprite(image, sprite, context, rect, color);
    }

    private static void DrawPlain(Image image, UiDrawContext context, RectF rect, Color color)
    {
        var filled = CutFill(rect, image.FillAmount, image.FillMethod);
        // The corner radius is in canvas units, hence the scale. The cap follows the filled part:
        // radius 20 on a fill cut to 10 by 40 pixels becomes 5.
        float radius = Math.Min(image.CornerRadius * context.Scale, Math.Min(filled.Width, filled.Height) / 2);
        if (color.A > 0) context.List.Add(new FillRect(filled, color, radius));
        // The outline frames the whole rectangle, so a half-full bar still shows its full extent.
        if (image.OutlineThickness > 0 && image.OutlineColor.A > 0)
            context.List.Add(new OutlineRect(rect, image.OutlineColor * image.StateTint, image.OutlineThickness * context.Scale,
                Math.Min(image.CornerRadius * context.Scale, Math.Min(rect.Width, rect.Height) / 2)));
    }

    private static void DrawSprite(Image image, Sprite sprite, UiDrawContext context, RectF rect, Color color)
    {
        var src = sprite.Source;
        var (left, bottom, right, top) = sprite.Border;
        bool sliced = left + bottom + right + top > 0 && !image.PreserveAspect;
        // Borders count only at full fill; a partial fill crops the sprite as one piece, without
        // patches.
        if (image.FillAmount >= 1 && sliced)
        {
            DrawSliced(sprite.Texture, src, (left, bottom, right, top), rect, color, context);
            return;
        }
        float f = image.FillAmount;
        if (f < 1 && image.FillMethod == FillMethod.Horizontal)
        {
            src = src with { Width = src.Width * f };
            rect = rect with { Width = rect.Width * f };
        }
        else if (f < 1 && image.FillMethod == FillMethod.Vertical)
        {
            // Y grows downwards, so the top is skipped and the bottom kept: at 0.25 of 80 pixels
            // the part starts 60 down and is 20 high. The texture is cut by the same share, so the
            // picture is not squeezed.
            src = new RectF(src.X, src.Y + src.Height * (1 - f), src.Width, src.Height * f);
            rect = new RectF(rect.X, rect.Y + rect.Height * (1 - f), rect.Width, rect.Height * f);
        }
        context.List.Add(new DrawTexture(sprite.Texture, src, rect, color));
    }

    /// <summary>Nine patches: corners keep their size (scaled with the canvas), edges stretch one way, the middle both.</summary>
    private static void DrawSliced(Texture2D texture, RectF src, (float l, float b, float r, float t) border, RectF dest, Color color, UiDrawContext context)
    {
        float s = context.Scale;
        float dl = border.l * s, dr = border.r * s, dt = border.t * s, db = border.b * s;
        // A rectangle smaller than its corners shrinks them evenly.
        float kx = dl + dr > dest.Width ? dest.Width / (dl + dr) : 1, ky = dt + db > dest.Height ? dest.Height / (dt + db) : 1;
        // Only the screen borders shrink, not the source ones: two 20 pixel corners on a width of
        // 30 give a factor of 0.75 and 15 pixels apiece, leaving a middle column of zero width
        // that the loop skips.
        dl *= kx; dr *= kx; dt *= ky; db *= ky;
        float[] sx = { src.X, src.X + border.l, src.Right - border.r, src.Right };
        float[] sy = { src.Y, src.Y + border.t, src.Bottom - border.b, src.Bottom };
        float[] dx = { dest.X, dest.X + dl, dest.Right - dr, dest.Right };
        float[] dy = { dest.Y, dest.Y + dt, dest.Bottom - db, dest.Bottom };
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            var d = new RectF(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
            var p = new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
            if (d.Width > 0 && d.Height > 0 && p.Width > 0 && p.Height > 0)
                context.List.Add(new DrawTexture(texture, p, d, color));
        }
    }

    internal static RectF CutFill(RectF rect, float fill, FillMethod method) => fill >= 1 ? rect : method switch
    {
        FillMethod.Horizontal => rect with { Width = rect.Width * fill },
        FillMethod.Vertical => new RectF(rect.X, rect.Y + rect.Height * (1 - fill), rect.Width, rect.Height * fill),
        _ => rect,
    };

    private static RectF FitAspect(RectF rect, float width, float height)
    {
        if (width <= 0 || height <= 0) return rect;
        // The smaller ratio fits both ways: a 50 by 50 sprite in 200 by 100 takes 2, not 4, and
        // becomes 100 by 100, centred.
        float k = Math.Min(rect.Width / width, rect.Height / height);
        float w = width * k, h = height * k;
        return new RectF(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }

    /// <summary>
    /// A pie over the rectangle's ellipse, from the top clockwise. Each triangle is counter-clockwise
    /// on screen, the order the window's triangle drawing needs.
    /// </summary>
    internal static DrawTriangles Pie(RectF rect, float fill, Color color)
    {
        // The count follows the sweep: a quarter pie gets 16 segments, and a sliver still gets 3.
        int segments = Math.Max(3, (int)Math.Ceiling(64 * fill));
        var center = rect.Center;
        // Angle 0 gives the top because the cosine is negated; a quarter turn gives the right
        // edge.
        Vector2 At(float a) => center + new Vector2(MathF.Sin(a) * rect.Width / 2, -MathF.Cos(a) * rect.Height / 2);
        var vertices = new Vector2[segments * 3];
        float sweep = fill * MathF.Tau;
        for (int i = 0; i < segments; i++)
        {
            vertices[i * 3] = center;
            // The later edge comes before the earlier one; swapping them would reverse the
            // winding.
            vertices[i * 3 + 1] = At(sweep * (i + 1) / segments);
            vertices[i * 3 + 2] = At(sweep * i / segments);
        }
        var colors = Enumerable.Repeat(color, vertices.Length).ToArray();
        return new DrawTriangles(vertices, colors);
    }
}
