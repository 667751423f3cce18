using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>Paints one pose of the side-view figure of <see cref="SpriteFactory.Figure"/>.</summary>
internal static class FigurePainter
{
    /// <param name="stride">-1..1: how far the front leg is forward (0 = standing).</param>
    public static Sprite Paint(FigureLook look, int height, float stride, bool aiming, float pixelsPerUnit)
    {
        int width = height * 3 / 4;
        var p = new Paint(width, height, "figure");
        float u = height / 32f;                  // the figure is drawn on a 32-unit grid
        float cx = width / 2f;
        var hip = new Vector2(cx, 20 * u);
        var shoulder = new Vector2(cx, 11.5f * u);
        float leg = 10.5f * u, limb = 2.6f * u;

        // Back leg and arm first, in a darker shade, so the near side overlaps them.
        Vector2 Foot(float s) => hip + new Vector2(s * 4.5f * u, MathF.Sqrt(MathF.Max(0, leg * leg - s * s * 20f * u * u)));
        p.Line(hip, Foot(-stride), limb, SpriteFactory.Shade(look.Trousers, 0.25f));
        p.Line(shoulder, shoulder + new Vector2(-stride * 3 * u, 7.5f * u), limb * 0.85f, SpriteFactory.Shade(look.Shirt, 0.3f));

        p.Line(hip, Foot(stride), limb, look.Trousers);
        p.FillRoundedRect(new RectF(cx - 4 * u, 10 * u, 8 * u, 11.5f * u), 3 * u, look.Shirt);

        var hand = aiming ? shoulder + new Vector2(8.5f * u, 0.5f * u) : shoulder + new Vector2(stride * 3 * u, 7.5f * u);
        p.Line(shoulder, hand, limb * 0.85f, SpriteFactory.Light(look.Shirt, 0.1f));
        if (aiming) p.FillRoundedRect(new RectF(hand.X - 0.5f * u, hand.Y - 1.6f * u, 4.5f * u, 2.2f * u), 0.6f * u, Color.FromHex("#333333"));
        p.FillCircle(hand, 1.3f * u, look.Skin);

        var head = new Vector2(cx + 0.5f * u, 6.5f * u);
        p.FillCircle(head, 4 * u, look.Skin);
        p.FillCircle(head + new Vector2(2 * u, -0.6f * u), 0.7f * u, Color.FromHex("#222222"));
        p.FillRoundedRect(new RectF(cx - 7 * u, 3.2f * u, 15 * u, 1.6f * u), 0.8f * u, look.Hat);
        p.FillRoundedRect(new RectF(cx - 3.5f * u, 0.4f * u, 8 * u, 3.6f * u), 1.4f * u, look.Hat);
        return p.ToSprite(pixelsPerUnit, name: aiming ? "figure shot" : "figure");
    }
}
