using System.Collections.Concurrent;
using Bhabhi.Engine;
using Bhabhi.Game.Rules.ColourMatch;
using Bhabhi.Rules.ColourMatch;
using Bhabhi.Game.Scenes.Art;

namespace Bhabhi.Game.Scenes.Table.ColourMatch;

/// <summary>
/// The faces this family shows: the catalogue's face, and on an action card a band across the
/// middle in the card's colour that names what it does ("REVERSE", "SKIP", "+2", "SWAP"). The
/// other families keep the plain faces, so the marks are painted on copies, once per process.
/// </summary>
public static class ActionFaces
{
    private static readonly ConcurrentDictionary<int, Sprite> Painted = new();

    /// <summary>The mark of an action card; empty for plain and wild cards (the wild faces carry their own).</summary>
    public static string Mark(CardEffect effect) => effect switch
    {
        CardEffect.Reverse => "REVERSE",
        CardEffect.Skip => "SKIP",
        CardEffect.DrawTwo => "+2",
        CardEffect.SwapHands => "SWAP",
        _ => "",
    };

    /// <summary>The face of <paramref name="card"/> for this family: <paramref name="face"/> itself unless the card needs a mark.</summary>
    public static Sprite? For(ColourCard card, Sprite? face)
    {
        string mark = Mark(card.Effect);
        if (mark.Length == 0 || face is null) return face;
        return Painted.GetOrAdd(card.Id, _ => Paint(card, face, mark));
    }

    private static Sprite Paint(ColourCard card, Sprite face, string mark)
    {
        var source = face.Texture;
        var tex = new Texture2D(source.Width, source.Height, $"card-{card.Id}-marked");
        Array.Copy(source.Pixels, tex.Pixels, source.Pixels.Length);
        var p = new TexturePainter(tex);
        var colour = CardArt.SuitColours[Math.Clamp((int)card.Colour, 0, 3)];
        int w = source.Width;
        // Across the large middle symbol (the corners keep the rank and suit readable).
        var band = new RectF(8, 86, w - 16, 52);
        p.FillRoundedRect(band, 12, colour);
        p.StrokeRoundedRect(band, 12, 3, Color.White);
        int scale = PixelFont.Width(mark, 5) <= band.Width - 16 ? 5 : 3;
        int textHeight = PixelFont.GlyphHeight * scale;
        p.DrawTextCentred(mark, w / 2, (int)(band.Y + (band.Height - textHeight) / 2), scale, Color.White);
        tex.Apply();
        return new Sprite(tex, face.PixelsPerUnit) { Name = $"card-{card.Id}" };
    }
}
