using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// How one camera maps the world onto the screen this frame: world units (y up) to pixels
/// (origin top left, y down). Every conversion of the camera and every renderer uses this one
/// mapping, so what is drawn and what the pointer hits always agree.
/// </summary>
public readonly struct WorldView
{
    public WorldView(Vector2 center, float orthographicSize, RectF pixelRect)
    {
        Center = center;
        OrthographicSize = orthographicSize;
        PixelRect = pixelRect;
        PixelsPerUnit = orthographicSize > 0 ? pixelRect.Height / (2 * orthographicSize) : 0;
    }

    /// <summary>The world point at the middle of the view.</summary>
    public Vector2 Center { get; }

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; }

    /// <summary>Where on the screen the view lands, in pixels.</summary>
    public RectF PixelRect { get; }

    public float PixelsPerUnit { get; }

    public float HalfWidth => PixelsPerUnit > 0 ? PixelRect.Width / (2 * PixelsPerUnit) : 0;

    /// <summary>The visible world rectangle: (left, bottom) to (right, top).</summary>
    public (Vector2 min, Vector2 max) WorldArea =>
        (Center - new Vector2(HalfWidth, OrthographicSize), Center + new Vector2(HalfWidth, OrthographicSize));

    public Vector2 ToScreen(Vector2 world) => new(
        PixelRect.Center.X + (world.X - Center.X) * PixelsPerUnit,
        PixelRect.Center.Y - (world.Y - Center.Y) * PixelsPerUnit);

    public Vector2 ToScreen(Vector3 world) => ToScreen(new Vector2(world.X, world.Y));

    public Vector2 ToWorld(Vector2 screen) => PixelsPerUnit <= 0 ? Center : new(
        Center.X + (screen.X - PixelRect.Center.X) / PixelsPerUnit,
        Center.Y - (screen.Y - PixelRect.Center.Y) / PixelsPerUnit);

    /// <summary>Whether a world rectangle overlaps what the view shows.</summary>
    public bool Overlaps(Vector2 min, Vector2 max)
    {
        var (vmin, vmax) = WorldArea;
        return max.X >= vmin.X && min.X <= vmax.X && max.Y >= vmin.Y && min.Y <= vmax.Y;
    }
}
