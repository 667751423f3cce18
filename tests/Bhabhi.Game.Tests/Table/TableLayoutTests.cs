/*
 * Resizes one device's window through six shapes and, after a frame at each, checks that the four
 * trick slots and four name plates lie inside the window and that no slot overlaps a plate.
 */
using Bhabhi.Engine;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>The table keeps its pieces apart in any window: trick cards never cover a name plate.</summary>
public class TableLayoutTests
{
    [Fact]
    public async Task Trick_slots_never_cover_a_name_plate_in_small_narrow_or_flat_windows()
    {
        await using var table = await FourSeatTable.StartAsync(devices: 1);
        await table.JoinAsync(0);
        var device = table[0];
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (1000, 400), (640, 480), (1920, 1080), (1600, 500) })
        {
            device.Screen.Width = w;
            device.Screen.Height = h;
            // A frame runs between the resize and the reading, so the rectangles belong to the new
            // size.
            device.Step();
            var rects = device.Run(() => new
            {
                Slots = Enumerable.Range(0, 4).Select(k => SceneObject.Find($"TrickSlot{k}")!.Rect().ScreenRect).ToArray(),
                Plates = Enumerable.Range(0, 4).Select(k => SceneObject.Find($"Plate{k}")!.Rect().ScreenRect).ToArray(),
            });
            foreach (var slot in rects.Slots)
                foreach (var plate in rects.Plates)
                    Assert.False(Overlap(slot, plate), $"{w}x{h}: a trick slot {slot} covers a name plate {plate}");
            foreach (var r in rects.Slots.Concat(rects.Plates))
                Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= w && r.Bottom <= h, $"{w}x{h}: {r} is off the window");
        }
    }

    /// <summary>
    /// The comparisons are strict, so touching edges do not count: with a.Right = 100 and b.Left =
    /// 100, 100 &lt; 100 is false and the two are apart.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;
}
