/*
 * Checks the camera that glides from ground to ground, the free camera script and the scenery
 * behind them. The terrain tests build a seeded TerrainRig, change the scene inside Run and let
 * frames pass with Step or WaitUntil before reading the outcome. CameraFollow's isMoving stays
 * true through both the glide and the settling after it, and the shot comes back once that has
 * ended. BackgroundTests places the main camera by hand to drive the scroller, and reads the theme
 * picked for a seed.
 */
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Terrain;

namespace Bhabhi.Game.Tests.Terrain;

public class CameraTests
{
    [Fact]
    public void After_a_glide_the_settling_ends_near_the_target_height_without_needing_it_exactly()
    {
        using var rig = new TerrainRig(seed: 7);
        var follow = rig.Run(() => Camera.Main!.GetComponent<CameraFollow>()!);
        rig.Run(() =>
        {
            // A settling so slow that its steps never land on the target by themselves.
            follow.maxSettleSpeed = 0.0001f;
            // The routine is started directly here, not by a hole-out, so the shot is taken away
            // by hand; finding canHit true later shows that the settling gives it back.
            rig.Ball.canHit = false;
            follow.StartRoutine(follow.CRMoving(0.1f, 0));
        });
        // Two frames beyond the 0.1 glide land in the settling, which at this speed cannot finish,
        // so isMoving must still be true.
        rig.Step(rig.Frames(0.1f) + 2);
        Assert.True(rig.Run(() => follow.isMoving));
        float target = rig.Run(() => follow.targetY);
        // Half a tolerance above the target is close enough to arrive but not equal to it, so a
        // settling that waited for equality would never end here.
        rig.Run(() => follow.Transform.Position = follow.Transform.Position with { Y = target + follow.arriveTolerance * 0.5f });
        Assert.True(rig.WaitUntil(() => !follow.isMoving, 1));
        rig.Run(() =>
        {
            // The comparison is exact: on arrival the height is set to the target itself, which
            // removes the half tolerance left over, and start takes the position reached.
            Assert.Equal(target, follow.Transform.Position.Y);
            Assert.True(rig.Ball.canHit);
            Assert.Equal(follow.Transform.Position, follow.start);
        });
    }

    [Fact]
    public void A_hole_out_glides_to_the_next_ground_and_gives_the_shot_back()
    {
        using var rig = new TerrainRig(seed: 7);
        Assert.True(rig.WaitUntilShootable());
        var follow = rig.Run(() => Camera.Main!.GetComponent<CameraFollow>()!);
        float x0 = rig.Run(() => follow.Transform.Position.X);
        rig.Run(() =>
        {
            // The ball lies in the hole: the hole's probe scores it on the next frames.
            var (bottom, _) = rig.Hole(rig.Ground2);
            rig.Ball.Transform.Position = new Vector3(bottom.X, bottom.Y + 0.36f, rig.Ball.Transform.Position.Z);
        });
        Assert.True(rig.WaitUntil(() => follow.isMoving, 3));
        Assert.False(rig.Run(() => rig.Ball.CanShoot));
        // The limit covers the glide, which takes smoothTime, and leaves room for the settling
        // after it.
        Assert.True(rig.WaitUntil(() => !follow.isMoving, rig.Gm.smoothTime + 3));
        rig.Run(() =>
        {
            Assert.True(follow.Transform.Position.X > x0 + 5);
            Assert.Equal(rig.Grounds.GetCenterY(rig.Grounds.currentGround) + rig.Gm.distanceBottoCam, follow.Transform.Position.Y, 3);
        });
        Assert.True(rig.WaitUntilShootable(3));
    }

    [Fact]
    public void A_follow_camera_script_on_the_followers_camera_switches_itself_off()
    {
        using var rig = new TerrainRig(seed: 7);
        var controller = rig.Run(() =>
        {
            // This camera already carries a CameraFollow. Two scripts writing one position would
            // pull against each other, so the added one must give way by disabling itself and
            // logging why.
            var c = Camera.Main!.SceneObject.AddComponent<CameraController>();
            c.playerTransform = rig.Ball.Transform;
            return c;
        });
        rig.Step(2);
        rig.Run(() => Assert.False(controller.Enabled));
        Assert.True(rig.Device.Log.Contains("driven by its CameraFollow"));
    }

    [Fact]
    public void The_free_camera_follows_smoothly_and_a_shake_returns_to_where_it_began()
    {
        using var device = new Device("camera", new FixedClock(1 / 60.0), StoredSettings.InMemory());
        var (camera, target) = device.Run(() =>
        {
            var t = new SceneObject("Target");
            var o = new SceneObject("Cam");
            o.Transform.Position = new Vector3(0, 0, -10);
            var c = o.AddComponent<CameraController>();
            c.playerTransform = t.Transform;
            return (c, t);
        });
        device.Step();
        device.Run(() => camera.ShakeCamera());
        // Thirty frames at 1/60 make half a second, by which time the shake must be over. The
        // target never leaves the origin, so the position to return to is the starting one.
        device.Step(30);
        device.Run(() => Assert.Equal(new Vector3(0, 0, -10), camera.Transform.Position));
        // SmoothDamp keeps its speed in the caller's variable, here starting from rest. A single
        // frame must move the point towards 10 without passing it.
        var v = Vector3.Zero;
        var p = CameraController.SmoothDamp(Vector3.Zero, new Vector3(10, 0, 0), ref v, 0.1f, 1 / 60f);
        Assert.InRange(p.X, 0.01f, 10);
        _ = target;
    }
}

public class BackgroundTests
{
    [Fact]
    public void The_scroller_moves_one_piece_per_frame_to_the_right_end_even_after_a_long_jump()
    {
        using var rig = new TerrainRig(seed: 7);
        var scroller = rig.Run(() => SceneObject.FindObjectOfType<BackGroundScrollerController>()!);
        // A delegate, not a stored array, so that each call reads the positions afresh.
        var xs = () => rig.Run(() => scroller.backGround.Select(b => b.Transform.Position.X).ToArray());
        float range = BackGroundScrollerController.Range;
        Assert.Equal([-range, 0, range], xs());
        rig.Run(() =>
        {
            // With the follower left on, it could move the camera away from the position set by
            // hand on the next line.
            Camera.Main!.GetComponent<CameraFollow>()!.Enabled = false;
            Camera.Main!.Transform.Position = Camera.Main!.Transform.Position with { X = 2.5f * range };
        });
        rig.Step();
        // The camera stands at 2.5 ranges. The first frame carries the leftmost piece from -range
        // to 2 × range, just past the right end, and the next carries the middle one from 0 to 3 ×
        // range. Catching up takes a frame for each piece.
        Assert.Equal([2 * range, 0, range], xs());
        Assert.Equal(180, rig.Run(() => scroller.backGround[0].Transform.LocalEulerAngles.Y));
        rig.Step();
        Assert.Equal([2 * range, 3 * range, range], xs());
        rig.Step(3);
        Assert.Equal([2 * range, 3 * range, range], xs()); // the next milestone, 3 × range, is not reached
        Assert.Equal(3 * range, rig.Run(() => scroller.mileStone), 3);
    }

    [Fact]
    public void The_theme_colours_the_ground_and_the_far_hills_and_follows_the_seed()
    {
        // Builds and disposes a whole rig for the seed, checks that ground, hills and sky match
        // the theme picked, and returns that theme's index.
        int Theme(int seed)
        {
            using var rig = new TerrainRig(seed: seed);
            return rig.Run(() =>
            {
                var g = SceneObject.FindObjectOfType<BackgroundGenerator>()!;
                var t = g.backgr[g.rand];
                Assert.Equal(t.groundColor, rig.Gm.spriteMaterial!.GetColor(Material.MainColorName));
                Assert.Equal(t.backgroundImage, g.emptyBackground1!.Sprite);
                Assert.Equal(t.skyColor2, g.skybox!.GetColor("_Color2"));
                return g.rand;
            });
        }
        // Only repeatability is checked, because two different seeds may well pick the same theme.
        Assert.Equal(Theme(5), Theme(5));
    }
}
