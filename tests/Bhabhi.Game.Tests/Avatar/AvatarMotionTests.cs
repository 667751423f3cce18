using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Avatar;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Game.Scenes.Table.Avatar;
using Bhabhi.Game.Table;

namespace Bhabhi.Game.Tests.Avatar;

/// <summary>The avatar's body on one device without a network: the jump, the landing, the follow camera, the stream's buffer.</summary>
public class AvatarMotionTests
{
    /// <summary>A device at <paramref name="fps"/> frames a second with the strip's ground and one avatar whose body falls.</summary>
    private static (Device device, CowBoy seat) Rig(int fps)
    {
        var device = new Device("avatar", new FixedClock(1.0 / fps));
        var seat = device.Run(() =>
        {
            AvatarStrip.BuildGround();
            var obj = SeatTemplate.Create(BulletTemplate.Create()).Instantiate(new Vector3(0, 1.2f, 0), Vector3.Zero);
            obj.GetComponent<Rigidbody2D>()!.BodyType = BodyType2D.Dynamic;
            obj.GetComponent<BoxCollider2D>()!.IsTrigger = false;
            return obj.GetComponent<CowBoy>()!;
        });
        for (int f = 0; f < fps * 2 && !seat.IsGrounded; f++) device.Step();
        Assert.True(seat.IsGrounded, "the avatar landed");
        device.Step(fps / 4);
        return (device, seat);
    }

    private static float JumpHeight(int fps)
    {
        var (device, seat) = Rig(fps);
        using var _ = device;
        float ground = seat.Transform.Position.Y, top = ground;
        device.Run(seat.Jump);
        for (int f = 0; f < fps * 2; f++)
        {
            device.Step();
            top = Math.Max(top, seat.Transform.Position.Y);
        }
        Assert.True(seat.IsGrounded, "the avatar landed again");
        Assert.Equal(ground, seat.Transform.Position.Y, 2);
        return top - ground;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_jump_reaches_the_same_height_at_any_frame_rate(int fps)
    {
        // Take-off at jumpForce / mass: v² / 2g, less what the 50 Hz steps cut off the top.
        float expected = SeatTemplate.JumpForce * SeatTemplate.JumpForce / (2 * 9.81f);
        Assert.InRange(JumpHeight(fps), expected - 0.08f, expected + 0.01f);
        Assert.Equal(JumpHeight(60), JumpHeight(fps), 3);
    }

    [Fact]
    public void A_jump_needs_the_ground_and_landing_stops_all_sliding()
    {
        var (device, seat) = Rig(60);
        using var _ = device;
        device.Run(seat.Jump);
        device.Step(3);
        Assert.False(seat.IsGrounded);
        float vy = seat.rb!.Velocity.Y;
        device.Run(seat.Jump); // in the air: nothing
        device.Step();
        Assert.True(seat.rb.Velocity.Y < vy);
        device.Run(() => seat.rb.Velocity = new Vector2(3, seat.rb.Velocity.Y));
        for (int f = 0; f < 120 && !seat.IsGrounded; f++) device.Step();
        Assert.True(seat.IsGrounded);
        Assert.Equal(Vector2.Zero, seat.rb.Velocity);
    }

    [Fact]
    public void The_follow_camera_eases_towards_the_target_ahead_of_it_and_stays_in_its_bounds()
    {
        using var device = new Device("camera");
        device.Run(() =>
        {
            var target = new SceneObject("target");
            target.Transform.Position = new Vector3(2, 1, 0);
            var cam = new SceneObject("cam").AddComponent<CameraFollow2D>();
            cam.Transform.Position = new Vector3(2, 1, -10);
            cam.target = target;
            cam.offset = CowBoy.RightOffset;
            cam.MinBoundary = new Vector2(-5, 0);
            cam.MaxBoundary = new Vector2(3, 2);
            cam.Follow(0.02f);
            // The target sits at the camera's x and y: only the offset pulls, a quarter of the way.
            Assert.Equal(2 + 1.3f * 0.25f, cam.Transform.Position.X, 4);
            Assert.Equal(1 + 1.53f * 0.25f, cam.Transform.Position.Y, 4);
            Assert.Equal(-10, cam.Transform.Position.Z);
            for (int i = 0; i < 100; i++) cam.Follow(0.02f);
            Assert.Equal(3, cam.Transform.Position.X, 4); // 3.3 wanted, the bound holds
            Assert.Equal(2, cam.Transform.Position.Y, 4);
            cam.target = null;
            cam.Follow(0.02f);
            Assert.Equal(3, cam.Transform.Position.X, 4);
        });
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(3000, 600)]
    public void The_strip_camera_never_shows_past_the_walls(int width, int height)
    {
        float viewWidth = width / (height * (1 - AvatarArena.StripBottom)) * AvatarArena.ViewHeight;
        var (min, max) = AvatarArena.CameraBounds(viewWidth);
        Assert.True(min.X <= max.X);
        if (viewWidth <= AvatarArena.Right - AvatarArena.Left)
        {
            Assert.Equal(AvatarArena.Left, min.X - viewWidth / 2, 3);
            Assert.Equal(AvatarArena.Right, max.X + viewWidth / 2, 3);
        }
        else Assert.Equal(0, min.X, 3);
    }

    [Fact]
    public void The_buffer_shows_the_avatar_a_moment_behind_between_the_states_around_it()
    {
        var buffer = new StateBuffer { Delay = 0.2 };
        Assert.Null(buffer.PositionAt(5));
        // States every 0.1 s from the owner's clock (which runs 100 s ahead), moving 1 unit/s; arrivals 0.05 s after sending, one late.
        for (int k = 0; k <= 10; k++)
            buffer.Add(new AvatarState(100 + k * 0.1, new Vector2(k * 0.1f, 0), new Vector2(1, 0)), k * 0.1 + (k == 7 ? 0.2 : 0.05));
        // At 1.05 here: the owner's 1.0, less the delay: 0.8 on its path.
        Assert.Equal(0.8f, buffer.PositionAt(1.05)!.Value.X, 3);
        Assert.Equal(0.85f, buffer.PositionAt(1.10)!.Value.X, 3);
        // Past the newest state it moves on at the last velocity, for a tenth of a second at most.
        Assert.Equal(1.05f, buffer.PositionAt(1.30)!.Value.X, 3);
        Assert.Equal(1.1f, buffer.PositionAt(9)!.Value.X, 3);
        // A state older than the newest is dropped; the eight newest are kept.
        buffer.Add(new AvatarState(100.5, new Vector2(50, 0), Vector2.Zero), 1.2);
        Assert.Equal(StateBuffer.Capacity, buffer.Count);
        Assert.Equal(0.85f, buffer.PositionAt(1.10)!.Value.X, 3);
    }
}
