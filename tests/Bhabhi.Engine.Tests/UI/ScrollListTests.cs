/*
 * Checks a scroll list whose rows are taller in total than its viewport: content size, clipping,
 * wheel and drag scrolling, and the offset limit. Build makes the same ten-row list for each test
 * and returns it with its row buttons and a log of clicked row numbers. Input then goes through
 * UiFixture frame by frame, and the tests compare ScrollOffset, the rows' screen rectangles and
 * the click log.
 */
using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Engine.Tests.UI;

public class ScrollListTests
{
    private const int Rows = 10;

    /// <summary>
    /// Clicks receives a row's index, which is also its position in Rows.
    /// </summary>
    private sealed record RoomList(ScrollList List, Button[] Rows, List<int> Clicks);

    /// <summary>A 300x200 list at the top left holding ten 50-unit rows: content 8 + 10*50 + 9*8 + 8 = 588 tall.</summary>
    private static RoomList Build(UiFixture ui) => ui.Build(() =>
    {
        var clicks = new List<int>();
        var box = Ui.Object(ui.Canvas, "Box").Place(new Vector2(0, 1), new Vector2(300, 200));
        var list = Ui.ScrollList(box, "Rooms");
        var rows = Enumerable.Range(0, Rows)
            .Select(i => Ui.Button(list.Content!, $"Room{i}", $"Room {i}", () => clicks.Add(i)).LayoutSize(preferredHeight: 50))
            .ToArray();
        return new RoomList(list, rows, clicks);
    });

    [Fact]
    public void The_content_grows_with_its_rows_and_is_clipped_to_the_viewport()
    {
        using var ui = new UiFixture();
        var rooms = Build(ui);

        var commands = ui.Draw();

        Assert.Equal(588, rooms.List.ContentHeight, 3);
        // The largest offset is the content height less the viewport height, 588 - 200 = 388.
        Assert.Equal(388, rooms.List.MaxOffset, 3);
        int push = commands.ToList().FindIndex(c => c is PushClip);
        int pop = commands.ToList().FindIndex(c => c is PopClip);
        Assert.Equal(new RectF(0, 0, 300, 200), ((PushClip)commands[push]).Rect);
        // Row 9 starts at 8 + 9 * (50 + 8) = 530, far below the viewport, yet its text is still in
        // the draw list; the clip is what hides it.
        int lastRow = commands.ToList().FindIndex(c => c is DrawText { Text: "Room 9" });
        Assert.InRange(lastRow, push, pop);
        // The scroll bar is drawn over the rows, after the clip ends.
        Assert.Contains(commands.Skip(pop), c => c is FillRect f && f.Rect.Width <= 6 && f.Rect.Right > 290);
    }

    [Fact]
    public void The_wheel_scrolls_within_range_and_a_row_outside_the_viewport_takes_no_click()
    {
        using var ui = new UiFixture();
        var rooms = Build(ui);
        var inside = new Vector2(150, 100);
        ui.Device.Step();

        ui.Wheel.Scroll(-1); // one notch down
        ui.Input.PointerPosition = inside;
        ui.Device.Step();
        Assert.Equal(48, rooms.List.ScrollOffset, 3);

        // A hundred notches at 48 units would be 4800, so the offset stops at 388. WheelInput
        // hands the queued scroll to the first frame and clears it, so the second adds none.
        ui.Wheel.Scroll(-100);
        ui.Device.Step();
        ui.Device.Step();
        Assert.Equal(388, rooms.List.ScrollOffset, 3);
        Assert.Equal(200 - 8, rooms.Rows[9].Rect().ScreenRect.Bottom, 3); // the last row sits at the bottom, above the padding

        // Row 0 is now above the viewport: a click where it lies lands outside the list.
        var row0 = rooms.Rows[0].Rect().ScreenRect.Center;
        // Its centre is at 8 + 25 - 388 = -355.
        Assert.True(row0.Y < 0 || row0.Y > 200);
        ui.PressRelease(row0, row0);
        Assert.Empty(rooms.Clicks);
    }

    [Fact]
    public void Dragging_a_row_scrolls_the_list_instead_of_clicking_the_row()
    {
        using var ui = new UiFixture();
        var rooms = Build(ui);
        var start = rooms.Rows[2].Rect().ScreenRect.Center;

        // The pointer moves up 30 units twice, the second time in the release frame, and both
        // moves count towards the offset of 60.
        ui.Pointer(start, true);
        ui.Pointer(start - new Vector2(0, 30), true);
        ui.Pointer(start - new Vector2(0, 60), false);

        Assert.Equal(60, rooms.List.ScrollOffset, 3);
        Assert.Empty(rooms.Clicks);

        // Row 3's centre was at 8 + 3 * 58 + 25 = 207, below the viewport; after the drag it is at
        // 147 and a plain click reaches it.
        var row = rooms.Rows[3].Rect().ScreenRect.Center;
        ui.PressRelease(row, row);
        Assert.Equal(new[] { 3 }, rooms.Clicks);
    }

    [Fact]
    public void Removing_rows_pulls_the_offset_back_into_range()
    {
        using var ui = new UiFixture();
        var rooms = Build(ui);
        rooms.List.ScrollToBottom();
        ui.Device.Step();

        // Two rows remain, 8 + 50 + 8 + 50 + 8 = 124 tall. That fits into 200, so the offset must
        // return to 0 and there is no thumb to draw.
        ui.Device.Run(() => { foreach (var r in rooms.Rows.Skip(2)) SceneObject.Destroy(r.SceneObject); });
        ui.Device.Step(2);

        Assert.Equal(0, rooms.List.ScrollOffset);
        Assert.Null(rooms.List.ScrollbarThumb(new RectF(0, 0, 300, 200), 1));
    }
}
