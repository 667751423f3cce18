/*
 * Converts engine colours and rectangles to Raylib's own types, so the renderer can pass them
 * straight to Raylib.
 */
using RColor = Raylib_cs.Color;

namespace Bhabhi.Engine.Desktop;

internal static class RaylibColors
{
    public static RColor ToRaylib(this Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public static Raylib_cs.Rectangle ToRaylib(this RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
