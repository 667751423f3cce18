/*
 * Paints the avatar strip's pictures in code and keeps them in a shared cache. Reading a sprite
 * property looks its key up in that cache, and only a missing key runs the painting callback
 * through Paint, which supplies the blank texture and wraps the result. Callers therefore share
 * one sprite per key.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Art;

namespace Bhabhi.Game.Scenes.Table.Avatar;

/// <summary>The avatars' strip's pictures, painted once per process: the ground, far hills, a bullet.</summary>
public static class AvatarArt
{
    public static readonly Color Sky = new(0.16f, 0.24f, 0.36f);
    /// <summary>
    /// Each picture needs its own key, since a reused one would return the sprite already stored
    /// under it.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Sprite> Sprites = new();

    /// <summary>One tile of the ground: grass over earth, 1 unit wide and 0.6 high.</summary>
    public static Sprite GroundTile => Sprites.GetOrAdd("ground", _ => Paint("ground", 64, 38, p =>
    {
        // The earth fills the whole tile first; the grass, its darker lower edge and the stones
        // then paint over it.
        p.FillRoundedRect(new RectF(0, 0, 64, 38), 0, new Color(0.36f, 0.25f, 0.14f));
        p.FillRoundedRect(new RectF(0, 0, 64, 9), 0, new Color(0.3f, 0.62f, 0.27f));
        p.FillRoundedRect(new RectF(0, 9, 64, 3), 0, new Color(0.22f, 0.45f, 0.2f));
        p.FillCircle(new Vector2(14, 24), 3, new Color(0.3f, 0.21f, 0.12f));
        p.FillCircle(new Vector2(44, 30), 2.5f, new Color(0.3f, 0.21f, 0.12f));
    }, 64));

    /// <summary>A band of far hills behind the avatars, 8 units wide.</summary>
    public static Sprite Hills => Sprites.GetOrAdd("hills", _ => Paint("hills", 256, 64, p =>
    {
        // One colour for all three ellipses lets their overlaps, such as x 90 to 130, merge into a
        // single outline.
        var colour = new Color(0.2f, 0.31f, 0.42f);
        FillEllipse(p, new RectF(-40, 14, 170, 100), colour);
        FillEllipse(p, new RectF(90, 24, 130, 90), colour);
        FillEllipse(p, new RectF(190, 10, 120, 100), colour);
    }, 32));

    /// <summary>A bullet: a short bright streak, 0.3 by 0.12 units.</summary>
    public static Sprite Bullet => Sprites.GetOrAdd("bullet", _ => Paint("bullet", 20, 8, p =>
    {
        p.FillRoundedRect(new RectF(0, 0, 20, 8), 4, new Color(1f, 0.85f, 0.3f));
        p.FillRoundedRect(new RectF(10, 2, 9, 4), 2, new Color(1f, 1f, 0.85f));
    }, 64));

    private static void FillEllipse(TexturePainter p, RectF r, Color c)
    {
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2, rx = r.Width / 2, ry = r.Height / 2;
        // A pixel is inside when its squared offsets, each divided by its squared radius, sum to
        // at most 1. The first hill has centre (45, 64) and radii 85 and 50, so its top is at y =
        // 14.
        p.FillShape(r, c, (x, y) => (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1);
    }

    /// <summary>
    /// World size is pixels divided by pixelsPerUnit: the hills' 256 by 64 at 32 gives 8 by 2
    /// units.
    /// </summary>
    private static Sprite Paint(string name, int width, int height, Action<TexturePainter> paint, float pixelsPerUnit)
    {
        var texture = new Texture2D(width, height, name);
        var painter = new TexturePainter(texture);
        // Clearing first leaves whatever the callback doesn't cover transparent, such as the area
        // above the hills.
        painter.Fill(Color.Clear);
        paint(painter);
        texture.Apply();
        return new Sprite(texture, pixelsPerUnit) { Name = name };
    }
}
