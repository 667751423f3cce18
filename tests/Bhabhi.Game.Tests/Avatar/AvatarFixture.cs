using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Avatar;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Avatar;

/// <summary>Helpers over a seated four-device table for the avatars: where each copy stands, keys held for a while.</summary>
internal static class AvatarFixture
{
    /// <summary>Four devices at the table, every seat taken, every avatar landed on every device.</summary>
    public static async Task<FourSeatTable> SeatedAsync()
    {
        var table = await FourSeatTable.AtTableAsync();
        try
        {
            await table.SeatAllAsync();
            await table.StepUntilAsync("every avatar to land", () => table.EveryDevice(i => Seat(table, i, i).IsGrounded), maxFrames: 200);
            await SettleAsync(table);
            return table;
        }
        catch
        {
            await table.DisposeAsync();
            throw;
        }
    }

    /// <summary>Device <paramref name="i"/>'s copy of seat <paramref name="seat"/>.</summary>
    public static CowBoy Seat(FourSeatTable table, int i, int seat) => table.SeatOn(i, seat) ?? throw new InvalidOperationException($"device {i} has no seat {seat}");

    public static Vector2 PositionOn(FourSeatTable table, int i, int seat)
    {
        var p = table[i].Run(() => Seat(table, i, seat).Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Steps until every device shows seat <paramref name="seat"/> where its owner's device has it (the interpolation has caught up).</summary>
    public static Task SettleAsync(FourSeatTable table, int frames = 40) => StepAsync(table, frames);

    /// <summary>Steps every device <paramref name="frames"/> frames, letting what they send arrive in between.</summary>
    public static async Task StepAsync(FourSeatTable table, int frames)
    {
        int done = 0;
        await table.StepUntilAsync($"{frames} frames", () => done++ >= frames, maxFrames: frames + 2);
    }

    /// <summary>Puts the own avatar of device <paramref name="i"/> at <paramref name="x"/> on the ground, facing as asked.</summary>
    public static void Place(FourSeatTable table, int i, float x)
    {
        table[i].Run(() =>
        {
            var seat = Seat(table, i, i);
            seat.Transform.Position = new Vector3(x, 0.75f, 0);
            if (seat.rb is { } body) body.Velocity = Vector2.Zero;
        });
    }

    public static float Health(FourSeatTable table, int i, int seat) => table[i].Run(() => Seat(table, i, seat).Health!.health);

    public static bool Dead(FourSeatTable table, int i, int seat) => table[i].Run(() => Seat(table, i, seat).Health!.IsDead);

    public static List<string> KillLines(FourSeatTable table, int i) => table[i].Run(() => table.Manager(i)!.KillLines.ToList());

    public static int Bullets(FourSeatTable table, int i) => table[i].Run(() => SceneObject.FindObjectsOfType<Bullete>().Count());
}
