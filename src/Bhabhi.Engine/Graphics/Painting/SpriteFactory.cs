using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// Ready-made pictures painted by code (sizes in texture pixels; <paramref name="pixelsPerUnit"/>
/// sets their world size): plain and rounded boxes, discs, a shaded ball, a coin, a bullet, sky
/// gradients, nine-slice panels and a small side-view figure with walk frames.
/// </summary>
public static class SpriteFactory
{
    public const float DefaultPixelsPerUnit = 100f;

    public static Sprite Solid(int width, int height, Color color, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        new Paint(width, height, "solid").Fill(color).ToSprite(pixelsPerUnit);

    public static Sprite RoundedRect(int width, int height, float radius, Color fill, Color? outline = null, float outlineWidth = 0,
        float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        var p = new Paint(width, height, "rounded rect");
        p.FillRoundedRect(p.Area, radius, fill);
        if (outline is { } o && outlineWidth > 0) p.StrokeRoundedRect(p.Area, radius, outlineWidth, o);
        return p.ToSprite(pixelsPerUnit);
    }

    /// <summary>A rounded panel whose corners stay sharp at any size (nine-slice borders of radius + 2).</summary>
    public static Sprite Panel(int radius, Color top, Color bottom, Color? outline = null, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        int size = radius * 2 + 8;
        var p = new Paint(size, size, "panel");
        p.VerticalGradient(p.Area, top, bottom, radius);
        if (outline is { } o) p.StrokeRoundedRect(p.Area, radius, 2, o);
        var sprite = p.ToSprite(pixelsPerUnit);
        float b = radius + 2;
        sprite.Border = (b, b, b, b);
        return sprite;
    }

    public static Sprite Circle(int diameter, Color fill, Color? outline = null, float outlineWidth = 0, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        var p = new Paint(diameter, diameter, "circle");
        var c = new Vector2(diameter / 2f);
        p.FillCircle(c, diameter / 2f, fill);
        if (outline is { } o && outlineWidth > 0) p.StrokeCircle(c, diameter / 2f, outlineWidth, o);
        return p.ToSprite(pixelsPerUnit);
    }

    /// <summary>A ball lit from the top left: a darker rim, a lighter core and a small highlight.</summary>
    public static Sprite Ball(int diameter, Color color, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        var p = new Paint(diameter, diameter, "ball");
        float r = diameter / 2f;
        var c = new Vector2(r);
        p.FillCircle(c, r, Shade(color, 0.35f));
        p.RadialGradient(c - new Vector2(r * 0.18f), r * 0.86f, Light(color, 0.25f), color);
        p.FillCircle(c - new Vector2(r * 0.38f), r * 0.16f, Color.White.WithAlpha(0.75f));
        return p.ToSprite(pixelsPerUnit);
    }

    /// <summary>A gold coin with a rim and an embossed inner ring.</summary>
    public static Sprite Coin(int diameter, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        var gold = Color.FromHex("#F5C542");
        var p = new Paint(diameter, diameter, "coin");
        float r = diameter / 2f;
        var c = new Vector2(r);
        p.FillCircle(c, r, Shade(gold, 0.3f));
        p.RadialGradient(c - new Vector2(r * 0.15f), r * 0.84f, Light(gold, 0.35f), gold);
        p.StrokeCircle(c, r * 0.6f, MathF.Max(1.5f, r * 0.08f), Shade(gold, 0.2f));
        p.FillEllipse(new RectF(r * 0.45f, r * 0.35f, r * 0.35f, r * 0.18f), Color.White.WithAlpha(0.6f));
        return p.ToSprite(pixelsPerUnit);
    }

    /// <summary>A capsule pointing right with a bright core.</summary>
    public static Sprite Bullet(int length, int thickness, Color color, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        var p = new Paint(length, thickness, "bullet");
        float h = thickness / 2f;
        p.Line(new Vector2(h, h), new Vector2(length - h, h), thickness, Shade(color, 0.2f));
        p.Line(new Vector2(h + 1, h), new Vector2(length - h - 1, h), thickness * 0.45f, Light(color, 0.5f));
        return p.ToSprite(pixelsPerUnit);
    }

    /// <summary>A top-to-bottom gradient (a sky, a backdrop).</summary>
    public static Sprite Gradient(int width, int height, Color top, Color bottom, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        var p = new Paint(width, height, "gradient");
        p.VerticalGradient(p.Area, top, bottom);
        return p.ToSprite(pixelsPerUnit);
    }

    /// <summary>
    /// A side-view figure facing right, <paramref name="height"/> pixels tall, pivot in the middle:
    /// one standing frame, four walking frames and a shooting pose with the arm out.
    /// </summary>
    public static FigureSprites Figure(FigureLook look, int height = 128, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        var walk = new Sprite[4];
        for (int i = 0; i < walk.Length; i++) walk[i] = FigurePainter.Paint(look, height, MathF.Sin(i * MathF.PI / 2), false, pixelsPerUnit);
        return new FigureSprites(FigurePainter.Paint(look, height, 0, false, pixelsPerUnit), walk, FigurePainter.Paint(look, height, 0, true, pixelsPerUnit));
    }

    public static Color Shade(Color c, float amount) => Color.Lerp(c, Color.Black, amount).WithAlpha(c.A);
    public static Color Light(Color c, float amount) => Color.Lerp(c, Color.White, amount).WithAlpha(c.A);
}

/// <summary>The colours of a painted figure.</summary>
public readonly record struct FigureLook(Color Shirt, Color Trousers, Color Skin, Color Hat)
{
    public static readonly FigureLook Default = new(Color.FromHex("#D9534F"), Color.FromHex("#2E4A7D"), Color.FromHex("#F1C27D"), Color.FromHex("#6B4226"));
}

/// <summary>The frames of a painted figure, for an animator's states.</summary>
public sealed record FigureSprites(Sprite Idle, Sprite[] Walk, Sprite Shot);
