using System.Collections.Concurrent;

namespace Bhabhi.Engine;

/// <summary>
/// Widget pictures made by code: rounded boxes with a soft vertical gradient and a one-pixel rim,
/// nine-sliced so that their corners stay round at any size. Pictures are shared between devices
/// (they are never changed after they are made).
/// </summary>
public static class UiArt
{
    private const int Size = 48;
    private const int Radius = 12;

    private static readonly ConcurrentDictionary<(Color, Color, Color), Sprite> _boxes = new();

    /// <summary>A rounded box from <paramref name="top"/> to <paramref name="bottom"/> colour with a rim.</summary>
    public static Sprite RoundedBox(Color top, Color bottom, Color rim) =>
        _boxes.GetOrAdd((top, bottom, rim), key => MakeBox(key.Item1, key.Item2, key.Item3));

    /// <summary>The four pictures of a button in a base colour: normal, highlighted, pressed, disabled.</summary>
    public static (Sprite normal, Sprite highlighted, Sprite pressed, Sprite disabled) ButtonStates(Color baseColor)
    {
        var rim = Color.Lerp(baseColor, Color.White, 0.25f).WithAlpha(0.9f);
        return (
            RoundedBox(Color.Lerp(baseColor, Color.White, 0.12f), Color.Lerp(baseColor, Color.Black, 0.12f), rim),
            RoundedBox(Color.Lerp(baseColor, Color.White, 0.26f), Color.Lerp(baseColor, Color.White, 0.02f), Color.Lerp(rim, Color.White, 0.3f)),
            RoundedBox(Color.Lerp(baseColor, Color.Black, 0.28f), Color.Lerp(baseColor, Color.Black, 0.12f), rim.WithAlpha(0.6f)),
            RoundedBox(UiTheme.DisabledColor, Color.Lerp(UiTheme.DisabledColor, Color.Black, 0.15f), UiTheme.DisabledColor.WithAlpha(0.6f)));
    }

    private static Sprite MakeBox(Color top, Color bottom, Color rim)
    {
        var texture = new Texture2D(Size, Size, "ui-box");
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Distance inside the rounded outline, sampled at the pixel centre, gives soft edges.
            float inside = InsideDistance(x + 0.5f, y + 0.5f);
            float coverage = Math.Clamp(inside + 0.5f, 0, 1);
            if (coverage <= 0) continue;
            var fill = Color.Lerp(top, bottom, y / (float)(Size - 1));
            float rimWeight = Math.Clamp(1.5f - inside, 0, 1) * rim.A;
            var c = Color.Lerp(fill, rim.WithAlpha(1), rimWeight);
            texture.SetPixel(x, y, c.WithAlpha(c.A * coverage));
        }
        texture.Apply();
        const float border = Radius + 2;
        return new Sprite(texture, 1f) { Name = "ui-box", Border = (border, border, border, border) };
    }

    /// <summary>Signed distance in pixels from the rounded square's outline (positive inside).</summary>
    private static float InsideDistance(float px, float py)
    {
        float cx = Math.Clamp(px, Radius, Size - Radius), cy = Math.Clamp(py, Radius, Size - Radius);
        bool inCorner = cx != px && cy != py;
        if (inCorner) return Radius - MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
        return Math.Min(Math.Min(px, Size - px), Math.Min(py, Size - py));
    }
}
