using Bhabhi.Engine;
using Bhabhi.Game.Terrain;

namespace Bhabhi.Game.Scenes.Terrain;

/// <summary>The coins over the two playable grounds: a placer and the coin every laid coin is made like.</summary>
internal static class TerrainCoins
{
    public const float Radius = 0.4f;

    public static CoinPlacer Build(PlaneGen ground1, PlaneGen ground2)
    {
        var placer = new SceneObject("CoinPlacer").AddComponent<CoinPlacer>();
        placer.grounds.Add(ground1);
        placer.grounds.Add(ground2);
        var sprite = TerrainArt.Coin();
        placer.makeCoin = () =>
        {
            var o = new SceneObject("Coin");
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = 8;
            var c = o.AddComponent<CircleCollider2D>();
            c.Radius = Radius;
            c.IsTrigger = true;
            o.AddComponent<CoinController>().riseHeight = 4;
            return o;
        };
        return placer;
    }
}
