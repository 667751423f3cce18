/*
 * Follows coins from their place over the hills, through collection by the ball, to reuse on
 * another ground. CoinPlacer lays them and lists those on a ground, CoinManager keeps the balance
 * and takes collected coins back, and each coin carries a collected flag that stops it counting
 * twice. The tests let frames pass between steps because touching, rising and bobbing all happen
 * over time.
 */
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Terrain;
using Orrin;

namespace Bhabhi.Game.Tests.Terrain;

public class CoinTests
{
    [Fact]
    public void Every_playable_ground_gets_its_coins_over_its_hills()
    {
        using var rig = new TerrainRig(seed: 7);
        rig.Step(rig.Frames(1.5f)); // a bob or two later
        rig.Run(() =>
        {
            var placer = CoinPlacer.Instance!;
            foreach (PlaneGen g in new PlaneGen[] { rig.Ground1, rig.Ground2 })
            {
                var coins = placer.On(g);
                Assert.Equal(3, coins.Count);
                Assert.All(coins, c => Assert.True(c.SceneObject.ActiveInHierarchy && c.Transform.Parent == g.Transform));
                // Over the hills: above the ground's top at that column, within reach of a lob.
                Assert.All(coins, c =>
                {
                    var at = c.Transform.LocalPosition;
                    // Takes the ground's height from the vertex nearest the coin in X, among the
                    // first endPoint + 1 vertices. Both positions are local to the ground, since
                    // the coin is its child.
                    var column = g.vertices.Take(g.endPoint + 1).MinBy(v => MathF.Abs(v.X - at.X));
                    Assert.InRange(at.Y - column.Y, 1.3f, 3.8f);
                });
            }
        });
    }

    [Fact]
    public void A_coin_the_ball_touches_adds_to_the_balance_once_rises_and_is_put_away_for_reuse()
    {
        using var rig = new TerrainRig(seed: 7);
        Assert.True(rig.WaitUntilShootable());
        var coin = rig.Run(() => CoinPlacer.Instance!.On(rig.Ground2)[0]);
        int before = rig.Run(() => CoinManager.Instance!.Coins);
        // Laid where the ball lies: the ball overlaps it for many steps, and sits on it again as it rises.
        rig.Run(() => coin.Lay(rig.Ground2.Transform, rig.Ball.Transform.Position - rig.Ground2.Transform.Position));
        // Several frames of overlap must add one coin, not one for each frame.
        rig.Step(5);
        rig.Run(() =>
        {
            Assert.True(coin.collected);
            Assert.Equal(before + 1, CoinManager.Instance!.Coins);
            coin.Collect(); // a second touch or call counts nothing
            Assert.Equal(before + 1, CoinManager.Instance!.Coins);
        });
        // The coin becomes inactive only after its rise, so this waits for it instead of checking
        // at once.
        Assert.True(rig.WaitUntil(() => !coin.SceneObject.ActiveSelf, 2));
        rig.Run(() =>
        {
            Assert.Equal(before + 1, CoinManager.Instance!.Coins);
            // A put-away coin belongs to the manager again and sits at its origin, no longer tied
            // to the ground it was laid on.
            Assert.Equal(CoinManager.Instance!.Transform, coin.Transform.Parent);
            Assert.Equal(Vector3.Zero, coin.Transform.LocalPosition);
            // The balance must also have reached the settings; the default of -1 cannot pass for a
            // real count.
            Assert.Equal(before + 1, rig.Device.Settings.GetInt(CoinManager.CoinsKey, -1));
        });
        // The next stretch takes the put-away coin again, ready to be counted afresh.
        rig.Run(() => CoinPlacer.Instance!.Lay(rig.Ground1));
        // The very same object must come back with its flag cleared, because a coin still marked
        // as collected would count nothing when touched.
        rig.Run(() => Assert.Contains(coin, CoinPlacer.Instance!.On(rig.Ground1)));
        rig.Run(() => Assert.False(coin.collected));
    }

    [Fact]
    public void An_idle_coin_spins_and_bobs_half_a_unit()
    {
        using var rig = new TerrainRig(seed: 7);
        var coin = rig.Run(() => CoinPlacer.Instance!.On(rig.Ground2)[1]);
        // Starting from the opposite extremes makes the first sample set both bounds.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < rig.Frames(2); i++)
        {
            rig.Step();
            float y = rig.Run(() => coin.Transform.LocalPosition.Y);
            (low, high) = (Math.Min(low, y), Math.Max(high, y));
        }
        // Half a unit is the whole distance from lowest to highest point. Two decimals leave room
        // for frames that fall just beside a turning point.
        Assert.Equal(0.5f, high - low, 2);
        Assert.NotEqual(0, rig.Run(() => coin.Transform.LocalEulerAngles.Y));
    }
}
