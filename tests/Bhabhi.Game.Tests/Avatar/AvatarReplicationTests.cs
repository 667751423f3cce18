/*
 * Drives device 0 with simulated keys at a seated table of four and reads its avatar back from
 * each device's own copy. Every test seats a fresh table, and the fixture's step helpers advance
 * all devices together so that what one sends can reach the others. State is read inside a
 * device's Run, so an assertion compares separate copies and not one shared object.
 */
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Avatar;
using Bhabhi.Game.Table;
using static Bhabhi.Game.Tests.Avatar.AvatarFixture;

namespace Bhabhi.Game.Tests.Avatar;

/// <summary>One device walks, jumps and turns its avatar; the three others show the same, over the real server.</summary>
public class AvatarReplicationTests
{
    [Fact]
    public async Task A_walk_and_a_jump_show_the_same_positions_on_every_device()
    {
        await using var table = await SeatedAsync();
        var start = PositionOn(table, 0, 0);

        // Walk right for half a second: 5 units/s.
        table.Input(0).Hold(Key.D);
        await StepAsync(table, 30);
        table.Input(0).Release(Key.D);
        // SettleAsync only steps 40 frames and checks nothing itself; the distance assertion below
        // is what proves the copies caught up.
        await SettleAsync(table);
        var walked = PositionOn(table, 0, 0);
        // 30 frames at 60 a second and 5 units/s make 2.5 units, with 0.2 allowed either way.
        Assert.InRange(walked.X - start.X, 2.3f, 2.7f);
        Assert.True(table.EveryDevice(i => Vector2.Distance(PositionOn(table, i, 0), walked) < 0.02f),
            string.Join(", ", Enumerable.Range(0, 4).Select(i => PositionOn(table, i, 0))));

        // A jump: the others see the same top (within what the interpolation smooths) and the landing.
        var tops = new float[4];
        table.Input(0).Press(Key.Space);
        // Stepping one frame at a time samples every height. The other devices show the jump later
        // than the owner, so the 90 frames must outlast the owner's landing.
        for (int f = 0; f < 90; f++)
        {
            await StepAsync(table, 1);
            for (int i = 0; i < 4; i++) tops[i] = Math.Max(tops[i], PositionOn(table, i, 0).Y);
        }
        Assert.True(tops[0] - walked.Y > 1.2f, $"the jump rose {tops[0] - walked.Y}");
        for (int i = 1; i < 4; i++) Assert.True(Math.Abs(tops[i] - tops[0]) < 0.12f, $"device {i} saw the top at {tops[i]}, the owner at {tops[0]}");
        await SettleAsync(table);
        // The jump was straight up, so the spot reached by walking is also the landing spot;
        // sideways drift would fail here too.
        Assert.True(table.EveryDevice(i => Vector2.Distance(PositionOn(table, i, 0), walked) < 0.02f));
        Assert.True(table[0].Run(() => Seat(table, 0, 0).IsGrounded));
    }

    [Fact]
    public async Task Every_avatar_carries_its_name_plate_on_every_device()
    {
        await using var table = await SeatedAsync();
        for (int i = 0; i < 4; i++)
            for (int seat = 0; seat < 4; seat++)
                table[i].Run(() =>
                {
                    var copy = Seat(table, i, seat);
                    var plate = copy.GetComponent<AvatarLabel>()!.Plate!;
                    Assert.True(plate.ActiveInHierarchy);
                    // The chat bubble stays on the felt's name plate (ChatBubbleTests), not over the avatar.
                    Assert.NotSame(plate.Transform, copy.GetComponent<Bhabhi.Game.Lobby.ChatManager>()!.BubbleAnchor?.Transform.Parent);
                    Assert.Same(copy.PlayerName!.Transform.Parent, plate.Transform);
                });
    }

    [Fact]
    public async Task Facing_reaches_every_device_and_stays_with_the_shot_pose()
    {
        await using var table = await SeatedAsync();
        table.PressKey(0, Key.A);
        await SettleAsync(table, 5);
        Assert.True(table.EveryDevice(i => table[i].Run(() => Seat(table, i, 0).IsMirrored)));
        Assert.Equal(CowBoy.LeftOffset, table[0].Run(() => Seat(table, 0, 0).playerCam!.GetComponent<CameraFollow2D>()!.offset));

        // In the shot pose D turns nothing (and sends nothing); "IsMove" still comes on.
        table.Input(0).Hold(Key.RightControl);
        // Only device 0 steps, with control alone held, so the shot pose is entered before D goes
        // down.
        table[0].Step();
        table.Input(0).Hold(Key.D);
        await SettleAsync(table, 5);
        Assert.True(table.EveryDevice(i => table[i].Run(() => Seat(table, i, 0).IsMirrored)));
        Assert.True(table[0].Run(() => Seat(table, 0, 0).Animator!.GetBool("IsMove")));
        table.Input(0).Release(Key.D);
        table.Input(0).Release(Key.RightControl);
        await SettleAsync(table, 5);
        // With the pose over, the same key turns the avatar, which shows that the pose had held D
        // back earlier.
        table.PressKey(0, Key.D);
        await SettleAsync(table, 5);
        Assert.True(table.EveryDevice(i => !table[i].Run(() => Seat(table, i, 0).IsMirrored)));
    }
}
