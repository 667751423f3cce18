using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes.Art;

/// <summary>What a card face shows: its rank and suit (or its wild mark) and its character.</summary>
/// <param name="ShowsCharacter">whether the face carries the character band (the duel's cards); the trick games' faces do not</param>
public sealed record CardFace(int Id, string Rank, int Suit, bool Wild, string WildMark,
    string Name, string Category, float Height, float Weight, bool ShowsCharacter = false);

/// <summary>
/// Paints card faces: the rank and suit symbol in the suit's colour in the corners and a large
/// suit symbol in the middle; a duel's card trades the bottom corners for a band with the card's
/// character (name, category, height and weight). The wild cards are dark with a four-colour disc. A face depends only on its
/// <see cref="CardFace"/>, so the pictures are painted once per process and shared read-only.
/// </summary>
public static class CardArt
{
    public const int Width = 200;
    public const int Height = 280;
    public const float PixelsPerUnit = 200f;

    /// <summary>One colour per suit value 0..3 (hearts, clubs, diamonds, spades): a four-colour deck, so the colour-matching game reads at a glance.</summary>
    public static readonly Color[] SuitColours =
    [
        new(0.80f, 0.10f, 0.12f),
        new(0.08f, 0.50f, 0.20f),
        new(0.10f, 0.30f, 0.75f),
        new(0.08f, 0.08f, 0.10f),
    ];

    private static readonly Color Paper = new(0.98f, 0.97f, 0.93f);
    private static readonly Color WildPaper = new(0.13f, 0.13f, 0.16f);
    private static readonly ConcurrentDictionary<CardFace, Texture2D> Painted = new();

    public static Sprite Sprite(CardFace face) =>
        new(Texture(face), PixelsPerUnit) { Name = face.ShowsCharacter ? $"character-{face.Id}" : $"card-{face.Id}" };

    /// <summary>
    /// The face's picture: painted by one background worker soon after it is first asked for, or
    /// when it is first drawn if that comes sooner (the first screen used to wait 0.7 s for all 54
    /// faces while it shows four).
    /// </summary>
    public static Texture2D Texture(CardFace face) => Painted.GetOrAdd(face, f =>
    {
        var texture = Texture2D.Deferred(Width, Height, $"face-{f.Id}", () => Paint(f));
        Background.Add(texture);
        return texture;
    });

    private static readonly BackgroundPainter Background = new();

    private static Texture2D Paint(CardFace face)
    {
        var tex = new Texture2D(Width, Height, face.ShowsCharacter ? $"character-{face.Id}" : $"card-{face.Id}");
        var p = new TexturePainter(tex);
        p.Fill(Color.Clear);
        var card = new RectF(0, 0, Width, Height);
        p.FillRoundedRect(card, 16, face.Wild ? WildPaper : Paper);
        p.StrokeRoundedRect(card, 16, 3, new Color(0.35f, 0.35f, 0.38f));
        if (face.Wild) PaintWild(p, face);
        else PaintSuited(p, face);
        if (face.ShowsCharacter) PaintCharacter(p, face);
        else if (!face.Wild) PaintBottomCorners(p, face);
        tex.Apply();
        return tex;
    }

    private static void PaintSuited(TexturePainter p, CardFace face)
    {
        var colour = SuitColours[Math.Clamp(face.Suit, 0, 3)];
        var shape = SuitShapes.For(face.Suit);
        // Both top corners, so a fanned hand shows the card from either side.
        int rankWidth = PixelFont.Width(face.Rank, 4);
        p.DrawText(face.Rank, 14, 14, 4, colour);
        p.DrawText(face.Rank, Width - 14 - rankWidth, 14, 4, colour);
        Symbol(p, new Vector2(14 + 12, 62), 12, colour, shape);
        Symbol(p, new Vector2(Width - 14 - 12, 62), 12, colour, shape);
        Symbol(p, new Vector2(Width / 2f, MiddleY(face)), 44, colour, shape);
    }

    /// <summary>The big symbol sits in the middle, or higher up when the character band takes the bottom.</summary>
    private static float MiddleY(CardFace face) => face.ShowsCharacter ? 112 : Height / 2f;

    /// <summary>The rank and symbol again in both bottom corners, so the card reads the same either way up.</summary>
    private static void PaintBottomCorners(TexturePainter p, CardFace face)
    {
        var colour = SuitColours[Math.Clamp(face.Suit, 0, 3)];
        var shape = SuitShapes.For(face.Suit);
        int rankWidth = PixelFont.Width(face.Rank, 4);
        Symbol(p, new Vector2(14 + 12, Height - 62), 12, colour, shape);
        Symbol(p, new Vector2(Width - 14 - 12, Height - 62), 12, colour, shape);
        p.DrawText(face.Rank, 14, Height - 14 - 28, 4, colour);
        p.DrawText(face.Rank, Width - 14 - rankWidth, Height - 14 - 28, 4, colour);
    }

    private static void PaintWild(TexturePainter p, CardFace face)
    {
        p.DrawTextCentred("WILD", Width / 2, 14, 4, Color.White);
        var centre = new Vector2(Width / 2f, MiddleY(face));
        const float r = 50;
        p.FillCircle(centre, r + 4, new Color(0.85f, 0.85f, 0.88f));
        for (int q = 0; q < 4; q++)
        {
            int quarter = q;
            p.FillShape(new RectF(centre.X - r, centre.Y - r, 2 * r, 2 * r), SuitColours[q], (x, y) =>
                Vector2.DistanceSquared(new Vector2(x, y), centre) <= r * r
                && Quarter(x - centre.X, y - centre.Y) == quarter);
        }
        if (face.WildMark.Length > 0)
        {
            p.FillCircle(centre, 26, WildPaper);
            p.DrawTextCentred(face.WildMark, (int)centre.X, (int)centre.Y - 14, 4, Color.White);
        }
    }

    private static void PaintCharacter(TexturePainter p, CardFace face)
    {
        var band = new RectF(10, 176, Width - 20, 94);
        var ink = face.Wild ? Color.White : new Color(0.15f, 0.15f, 0.18f);
        var tint = face.Wild ? new Color(0.25f, 0.25f, 0.30f) : Color.Lerp(Paper, SuitColours[Math.Clamp(face.Suit, 0, 3)], 0.14f);
        p.FillRoundedRect(band, 10, tint);
        int cx = Width / 2;
        p.DrawTextCentred(Fit(face.Name), cx, 186, 2, ink);
        p.DrawTextCentred(Fit(face.Category), cx, 212, 2, ink.WithAlpha(0.75f));
        // Height at the left, weight at the right of the band's last line.
        string height = $"{face.Height.ToString("0", CultureInfo.InvariantCulture)}CM";
        string weight = $"{face.Weight.ToString("0.#", CultureInfo.InvariantCulture)}KG";
        p.DrawText(height, (int)band.Left + 10, 240, 2, ink);
        p.DrawText(weight, (int)band.Right - 10 - PixelFont.Width(weight, 2), 240, 2, ink);
    }

    private static void Symbol(TexturePainter p, Vector2 centre, float half, Color c, Func<float, float, bool> shape) =>
        p.FillShape(new RectF(centre.X - half, centre.Y - half, 2 * half, 2 * half), c,
            (x, y) => shape((x - centre.X) / half, (y - centre.Y) / half));

    private static int Quarter(float dx, float dy) => dy < 0 ? (dx < 0 ? 0 : 1) : (dx < 0 ? 3 : 2);

    /// <summary>Keeps a line inside the band (15 glyphs at scale 2).</summary>
    private static string Fit(string text) => text.Length <= 15 ? text : text[..15];
}
