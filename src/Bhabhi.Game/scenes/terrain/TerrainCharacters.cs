using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Terrain;

namespace Bhabhi.Game.Scenes.Terrain;

/// <summary>The balls a player can choose: names, prices and colours. The first is free.</summary>
internal static class TerrainCharacters
{
    public sealed record Entry(string Name, int Price, bool Free, Color Color, Color Band);

    public static readonly Entry[] Catalogue =
    [
        new("Pebble", 0, true, Color.FromHex("#F5F5F0"), Color.FromHex("#C9CCD2")),
        new("Ember", 20, false, Color.FromHex("#FF8A3D"), Color.FromHex("#C2410C")),
        new("Moss", 40, false, Color.FromHex("#7BD389"), Color.FromHex("#2F7D44")),
        new("Frost", 60, false, Color.FromHex("#A5D8FF"), Color.FromHex("#3B82F6")),
        new("Dusk", 90, false, Color.FromHex("#B197FC"), Color.FromHex("#6741D9")),
        new("Nugget", 150, false, Color.FromHex("#FFD43B"), Color.FromHex("#B8860B")),
    ];

    /// <summary>The chosen ball's colour (the first one's when the stored choice is out of range).</summary>
    public static Entry Chosen(int index) => Catalogue[Math.Clamp(index, 0, Catalogue.Length - 1)];

    /// <summary>A ball with a band across it, so its spin on the carousel shows.</summary>
    public static Sprite Picture(Entry e, float pixelsPerUnit = 128)
    {
        var paint = new Paint(128, 128, "character-" + e.Name);
        paint.FillCircle(new Vector2(64), 62, e.Color);
        paint.FillRoundedRect(new RectF(8, 54, 112, 20), 8, e.Band);
        paint.FillCircle(new Vector2(44, 40), 14, Color.White.WithAlpha(0.55f));
        return paint.Apply().ToSprite(pixelsPerUnit);
    }

    public static SceneObject Model(int i)
    {
        var e = Catalogue[i];
        var o = new SceneObject("Character " + e.Name);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Picture(e);
        r.SortingOrder = 60;
        var c = o.AddComponent<Character>();
        c.characterName = e.Name.ToUpperInvariant();
        c.unlockKey = "";
        c.price = e.Price;
        c.isFree = e.Free;
        return o;
    }
}
