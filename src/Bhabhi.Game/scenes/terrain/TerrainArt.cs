using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes.Terrain;

/// <summary>The terrain scene's colours and code-drawn pictures.</summary>
internal static class TerrainArt
{
    public static readonly Color SkyTop = Color.FromHex("#3F7CC4");
    public static readonly Color SkyBottom = Color.FromHex("#CDEBFA");
    public static readonly Color Soil = Color.FromHex("#8A5A36");
    public static readonly Color Grass = Color.FromHex("#5DBB4A");
    public static readonly Color Hole = Color.FromHex("#3B2A1E");
    public static readonly Color Ball = Color.FromHex("#F5F5F0");
    public static readonly Color AimReady = Color.FromHex("#FFD43B");
    public static readonly Color AimBlocked = Color.FromHex("#B0B6C0B0");

    /// <summary>A bar one world unit long whose pivot is its left end (it grows to the right when scaled).</summary>
    public static Sprite Shaft(float thickness, Vector2 pivot)
    {
        var paint = new Paint(100, Math.Max(2, (int)(thickness * 100)), "shaft");
        paint.FillRoundedRect(paint.Area, paint.Height / 2f, Color.White);
        return paint.Apply().ToSprite(100, pivot);
    }

    /// <summary>A triangle pointing right, its pivot at the base's middle.</summary>
    public static Sprite Tip(float length, float width)
    {
        int w = (int)(length * 100), h = (int)(width * 100);
        var paint = new Paint(w, h, "tip");
        paint.FillTriangle(new Vector2(0, 0), new Vector2(w, h / 2f), new Vector2(0, h), Color.White);
        return paint.Apply().ToSprite(100, new Vector2(0.05f, 0.5f));
    }

    public static Sprite Sun()
    {
        var paint = new Paint(128, 128, "sun");
        paint.RadialGradient(new Vector2(64), 64, Color.FromHex("#FFF6C8"), Color.FromHex("#FFE07A00"));
        paint.FillCircle(new Vector2(64), 30, Color.FromHex("#FFE27A"));
        return paint.ToSprite(40);
    }

    public static readonly Color CoinGold = Color.FromHex("#F7C531");

    /// <summary>A gold coin with a darker rim and a bright inner face, about 0.8 world units across.</summary>
    public static Sprite Coin()
    {
        var paint = new Paint(80, 80, "coin");
        paint.FillCircle(new Vector2(40), 39, Color.FromHex("#C98E12"));
        paint.FillCircle(new Vector2(40), 32, CoinGold);
        paint.FillCircle(new Vector2(34, 34), 12, Color.FromHex("#FFE89A"));
        return paint.ToSprite(100);
    }

    /// <summary>The coin for the screens.</summary>
    public static Sprite CoinIcon() => Coin();
}
