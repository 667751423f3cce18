using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Terrain;
using GameState = Cardgame.GameState;

namespace Bhabhi.Game.Tests.Terrain;

public class ShotTests
{
    private static void Calm(GameManager gm) => gm.minWindForce = gm.maxWindForce = 0;

    /// <summary>
    /// A shot from the start pad that comes to rest in the first hole of a known course: the drag
    /// for a flight at one of a few angles onto the hole's middle, the first that scores. The
    /// course and the physics are deterministic, so this finds the same shot every run.
    /// </summary>
    internal static (TerrainRig rig, float degrees, float drag) ScoringShot(int seed)
    {
        foreach (float degrees in new[] { 70f, 65f, 75f, 60f, 55f, 80f })
            foreach (float scale in new[] { 1f, 1.04f, 1.08f, 1.12f, 1.16f, 1.2f, 0.96f }) // the estimate leaves out the air drag
            {
                var rig = new TerrainRig(seed, tune: Calm);
                Assert.True(rig.WaitUntilShootable());
                var (bottom, rim) = rig.Hole(rig.Ground2);
                float drag = rig.DragFor(new Vector2(bottom.X, rim.Y), degrees) * scale;
                var dir = new Vector2(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));
                rig.Shoot(dir, drag);
                if (rig.WaitUntil(() => rig.Score.Score == 1, 8)) return (rig, degrees, drag);
                rig.Dispose();
            }
        throw new Xunit.Sdk.XunitException($"No scoring shot found for seed {seed}.");
    }

    [Theory]
    [InlineData(7)]
    [InlineData(31)]
    public void A_scripted_drag_into_the_hole_scores_rolls_a_new_wind_and_builds_the_next_stretch_from_the_hole(int seed)
    {
        var (rig, _, _) = ScoringShot(seed);
        using var _ = rig;
        var g1 = rig.Ground1;
        var g2 = rig.Ground2;
        var (_, rim) = rig.Hole(g2);
        rig.Run(() =>
        {
            Assert.Equal((1, 1, true), (rig.Score.Score, rig.Score.HighScore, rig.Score.HasNewHighScore));
            Assert.Equal(1, rig.Grounds.currentGround);
            Assert.True(g2.isCheck);
            Assert.Equal(5 - 1 + 3, rig.Ball.hitcount);
            // Ground 1 now starts on the scored hole: its pad spans the hole from rim to rim.
            var at = g1.Transform.Position;
            Assert.Equal(rim.X, g1.vertices[0].X + at.X, 3);
            Assert.Equal(rim.Y, g1.vertices[0].Y + at.Y, 3);
            Assert.Equal(rim.X + rig.Gm.holeWidth, g1.vertices[1].X + at.X, 3);
            Assert.Equal(g1.pCollider!.Points, g1.vertices.Select(v => new Vector2(v.X, v.Y)));
            // Its first columns continue the heights of the ground behind.
            for (int d = 2; d <= g2.endPoint - g2.endHolePoint + 1; d++) Assert.Equal(g2.vertices[g2.endHolePoint + d - 1].Y, g1.vertices[d].Y);
            // The scored hole is drawn flat but keeps its collider; the ball sits on the new pad.
            Assert.All(Enumerable.Range(g2.startHolePoint, 11), i => Assert.Equal(g2.vertices[g2.startHolePoint].Y, g2.mesh!.Vertices[i].Y));
            Assert.True(g2.pCollider!.Points[g2.middlePoint].Y < g2.vertices[g2.startHolePoint].Y - 2);
            Assert.Equal(rim.X + rig.Gm.holeWidth / 2, rig.BallAt.X, 1);
        });
        rig.Step();
        Assert.False(rig.Device.Log.Contains("lifted"), "the ball waits on the new pad, not inside the new ground");
        // The camera glides on, settles and gives the shot back; the backdrop copies the ground left behind, hole flattened.
        Assert.True(rig.WaitUntilShootable(rig.Gm.smoothTime + 3));
        rig.Run(() =>
        {
            Assert.Equal(g2.Transform.Position.X, rig.Ground3.Transform.Position.X);
            var backdrop = rig.Ground3.pCollider!.Points;
            Assert.All(Enumerable.Range(g2.startHolePoint, 11), i => Assert.Equal(g2.vertices[g2.startHolePoint].Y, backdrop[i].Y));
            float left = Camera.Main!.ViewportToWorldPoint(new Vector3(0, 0.5f, 0)).X;
            Assert.Equal(rig.BallAt.X - rig.Gm.startPointSize / 2, left, 0);
        });
        Assert.Equal(0, rig.Device.Log.ErrorCount);
    }

    [Fact]
    public void A_hole_out_rolls_the_wind_of_the_next_hole()
    {
        var winds = new HashSet<float>();
        foreach (int seed in new[] { 7, 31 })
        {
            var (rig, degrees, drag) = ScoringShot(seed);
            rig.Dispose();
            // The same shot on the same course, with wind for the holes built from now on.
            using var again = new TerrainRig(seed, tune: gm => gm.minWindForce = gm.maxWindForce = 0);
            Assert.True(again.WaitUntilShootable());
            again.Run(() => again.Gm.minWindForce = again.Gm.maxWindForce = 1.5f);
            again.Shoot(new Vector2(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180)), drag);
            Assert.True(again.WaitUntil(() => again.Score.Score == 1, 8));
            winds.Add(again.Gm.windForce);
        }
        Assert.All(winds, w => Assert.Contains(w, new[] { -1.5f, 0f, 1.5f }));
    }

    [Fact]
    public void A_ball_at_rest_with_no_shots_left_ends_the_run_once()
    {
        using var rig = new TerrainRig(seed: 3);
        int deaths = 0;
        var states = new List<GameState>();
        rig.Run(() =>
        {
            PlayerController.PlayerDied += () => deaths++;
            GameManager.GameStateChanged += (now, _) => states.Add(now);
        });
        Assert.True(rig.WaitUntilShootable());
        rig.Run(() => rig.Ball.hitcount = 0);
        Assert.True(rig.WaitUntil(() => rig.State == GameState.GameOver, 2));
        rig.Step(rig.Frames(3));
        Assert.Equal(1, deaths);
        Assert.Equal([GameState.GameOver], states);
        Assert.False(rig.Ball.Enabled);
        Assert.Equal(Orrin.PlayingState.Stopped, rig.Run(() => Orrin.SoundManager.Instance!.musicState));
    }

    [Fact]
    public void Shots_run_out_one_per_release_and_then_the_run_ends()
    {
        using var rig = new TerrainRig(seed: 12, tune: Calm);
        for (int shot = 0; shot < 5; shot++)
        {
            Assert.True(rig.WaitUntilShootable(), $"shot {shot + 1}");
            if (rig.Score.Score > 0) return; // a lucky hole-out: more shots, a longer run; nothing to check here
            rig.Shoot(new Vector2(0.3f, 1), 1.5f); // short hops up the course
            // A second release straight after the shot is not a second shot.
            rig.Drag(new Vector2(-1, -1));
            Assert.Equal(4 - shot, rig.Ball.hitcount);
        }
        Assert.True(rig.WaitUntil(() => rig.State == GameState.GameOver, 12));
    }

    // (what stops the shot)
    [Theory]
    [InlineData("no drag")]
    [InlineData("in the hole")]
    [InlineData("camera moving")]
    [InlineData("moving")]
    public void A_release_that_may_not_shoot_pushes_nothing_and_keeps_the_shot(string reason)
    {
        using var rig = new TerrainRig(seed: 5);
        Assert.True(rig.WaitUntilShootable());
        var follow = rig.Run(() => Camera.Main!.GetComponent<CameraFollow>()!);
        switch (reason)
        {
            case "in the hole": rig.Run(() => rig.Ball.canHit = false); break;
            case "camera moving": rig.Run(() => follow.isMoving = true); break;
            case "moving": rig.Run(() => rig.Body.Velocity = new Vector2(0, 3)); break;
        }
        var before = rig.BallAt;
        if (reason == "no drag")
        {
            // A press and release within one frame after an earlier drag: nothing measured, nothing shot.
            rig.Drag(new Vector2(-2, -2));
            Assert.Equal(4, rig.Ball.hitcount);
            Assert.True(rig.WaitUntilShootable());
            before = rig.BallAt;
            rig.Input.PointerPosition = rig.ToScreen(before);
            rig.Input.Click(rig.ToScreen(before));
            rig.Step(3);
            Assert.Equal(4, rig.Ball.hitcount);
            rig.Step(rig.Frames(0.5f));
            Assert.True(Vector2.Distance(before, rig.BallAt) < 0.01f);
            return;
        }
        rig.Step(rig.Frames(0.25f)); // a rest check sees the motion
        rig.Drag(new Vector2(-2, -2));
        Assert.Equal(5, rig.Ball.hitcount);
        if (reason != "moving") Assert.True(Vector2.Distance(before, rig.BallAt) < 0.01f);
        rig.Run(() => follow.isMoving = false);
    }

    [Fact]
    public void A_ball_that_passes_through_the_hole_without_stopping_scores_nothing_and_may_be_shot_again()
    {
        using var rig = new TerrainRig(seed: 14, tune: Calm);
        Assert.True(rig.WaitUntilShootable());
        var (bottom, _) = rig.Hole(rig.Ground2);
        var start = rig.Ground2.playerStartPos;
        // Through the hole's bottom and out again before it could come to rest there.
        rig.Run(() =>
        {
            rig.Ball.Transform.Position = new Vector3(bottom.X, bottom.Y + 0.4f, 5);
            rig.Body.Velocity = new Vector2(2, 0);
            rig.Ball.canDrag = false; // moving, as after a shot
        });
        Assert.True(rig.WaitUntil(() => !rig.Ball.canHit, 0.1f), "the probe sees the ball in the hole");
        rig.Run(() => rig.Ball.Transform.Position = start);
        Assert.True(rig.WaitUntilShootable(), "out of the hole the ball may be shot again");
        Assert.Equal(0, rig.Score.Score);
    }

    [Fact]
    public void Rest_is_read_from_the_motion_not_from_the_distance_to_the_origin()
    {
        var a = new Vector3(3, 4, 0);
        var b = new Vector3(5, 0, 0); // as far from the origin, somewhere else
        Assert.False(PlayerController.LiesStill(sleeping: false, a, b));
        Assert.True(PlayerController.LiesStill(sleeping: false, a, a + new Vector3(0.0001f, 0, 0)));
        Assert.True(PlayerController.LiesStill(sleeping: true, a, b));
    }
}
