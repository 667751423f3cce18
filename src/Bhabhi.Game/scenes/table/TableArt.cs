using System.Collections.Concurrent;
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Art;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// The table's own pictures, painted by code once per process and shared read-only: the empty
/// trick slot, the back of a card (beside each seat's count) and the seat's little avatar.
/// </summary>
public static class TableArt
{
    public static readonly Color Felt = new(0.07f, 0.36f, 0.22f);
    public static readonly Color FeltEdge = new(0.36f, 0.22f, 0.11f);
    public static readonly Color Gold = new(0.98f, 0.78f, 0.25f);
    public static readonly Color Backdrop = new(0.05f, 0.09f, 0.12f);

    private static readonly ConcurrentDictionary<string, Sprite> Sprites = new();

    /// <summary>The picture of an empty trick slot: a faint rounded outline on the felt.</summary>
    public static Sprite EmptySlot => Sprites.GetOrAdd("slot", _ => Paint("empty-slot", CardArt.Width, CardArt.Height, p =>
    {
        var r = new RectF(6, 6, CardArt.Width - 12, CardArt.Height - 12);
        p.FillRoundedRect(r, 16, new Color(1, 1, 1, 0.07f));
        p.StrokeRoundedRect(r, 16, 4, new Color(1, 1, 1, 0.35f));
    }));

    /// <summary>The back of a card: a dark red face with a gold rim and a diamond lattice.</summary>
    public static Sprite CardBack => Sprites.GetOrAdd("back", _ => Paint("card-back", 100, 140, p =>
    {
        var r = new RectF(0, 0, 100, 140);
        p.FillRoundedRect(r, 10, new Color(0.55f, 0.09f, 0.12f));
        p.StrokeRoundedRect(r, 10, 3, Gold);
        p.FillShape(new RectF(14, 18, 72, 104), new Color(0.75f, 0.2f, 0.2f), (u, v) => (MathF.Abs(u * 6) % 2 - 1) * (MathF.Abs(v * 6) % 2 - 1) > 0);
    }));

    /// <summary>The seat's avatar: a figure with a wide hat, seen from the side.</summary>
    public static Sprite Avatar => Sprites.GetOrAdd("avatar", _ => Paint("avatar", 64, 96, p =>
    {
        var skin = new Color(0.93f, 0.76f, 0.6f);
        var hat = new Color(0.45f, 0.27f, 0.12f);
        p.FillRoundedRect(new RectF(18, 44, 28, 34), 6, new Color(0.2f, 0.35f, 0.7f)); // body
        p.FillRoundedRect(new RectF(20, 76, 10, 18), 3, new Color(0.2f, 0.2f, 0.25f));  // legs
        p.FillRoundedRect(new RectF(34, 76, 10, 18), 3, new Color(0.2f, 0.2f, 0.25f));
        p.FillCircle(new Vector2(32, 32), 12, skin);                                    // head
        p.FillRoundedRect(new RectF(8, 18, 48, 6), 3, hat);                              // brim
        p.FillRoundedRect(new RectF(20, 4, 24, 16), 5, hat);                             // crown
        p.FillCircle(new Vector2(44, 33), 3, skin);                                     // nose: the side it faces
        p.FillRoundedRect(new RectF(40, 52, 10, 7), 3, skin);                            // hand
        p.FillRoundedRect(new RectF(46, 50, 16, 5), 2, new Color(0.15f, 0.15f, 0.18f)); // the gun, pointing ahead
    }, pixelsPerUnit: 64));

    private static Sprite Paint(string name, int width, int height, Action<TexturePainter> paint, float pixelsPerUnit = 100)
    {
        var texture = new Texture2D(width, height, name);
        var painter = new TexturePainter(texture);
        painter.Fill(Color.Clear);
        paint(painter);
        texture.Apply();
        return new Sprite(texture, pixelsPerUnit) { Name = name };
    }
}
