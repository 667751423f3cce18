/*
 * Drives buttons, sliders and toggles with scripted pointer and key input and checks their values,
 * states and callbacks. Each test builds its widgets in a UiFixture, and each Pointer call sets
 * position and button, then steps one frame, so a click takes two: one held, one released. Input
 * reaches the widgets only through those steps, so assertions come after them. PointerConsumed
 * tells whether the interface took the pointer or left it to the world.
 */
using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// The middle of the fixture's default 1280x720 screen, where widgets built without a position
    /// are hit. Outside is clear of them.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    private static readonly Vector2 Outside = new(40, 40);

    [Theory]
    [InlineData(true, true, true, 1)]    // press and release inside
    [InlineData(true, false, true, 0)]   // dragged off before release
    [InlineData(false, true, true, 0)]   // press began elsewhere
    [InlineData(true, true, false, 0)]   // not interactable
    public void A_button_clicks_only_on_a_release_inside_after_a_press_inside(bool pressInside, bool releaseInside, bool interactable, int clicks)
    {
        using var ui = new UiFixture();
        int count = 0;
        var button = ui.Build(() => Ui.Button(ui.Canvas, "Ok", "OK", () => count++));
        button.Interactable = interactable;

        ui.PressRelease(pressInside ? Centre : Outside, releaseInside ? Centre : Outside);

        Assert.Equal(clicks, count);
        // Holds for all four cases: a release ends the pressed state even when it makes no click.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_held_button_shows_pressed_and_a_hovered_one_highlighted()
    {
        using var ui = new UiFixture();
        var button = ui.Build(() => Ui.Button(ui.Canvas, "Ok", "OK"));

        ui.Pointer(Centre, false);
        Assert.Equal(SelectionState.Highlighted, button.State);
        ui.Pointer(Centre, true);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.True(ui.Device.Input.PointerConsumed);
        // The release happens away from the button, so it goes to Normal and not back to
        // Highlighted.
        ui.Pointer(Outside, false);
        Assert.Equal(SelectionState.Normal, button.State);

        // The pressed picture is the one drawn while held.
        ui.Pointer(Centre, true);
        ui.Draw();
        Assert.Same(button.PressedSprite, ((Image)button.TargetGraphic!).ActiveSprite);
    }

    [Fact]
    public void Only_the_top_most_widget_under_the_pointer_is_clicked()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var (overlay, blocker) = ui.Build(() =>
        {
            Ui.Button(ui.Canvas, "Under", "Under", () => clicks.Add("under"));
            Ui.Button(ui.Canvas, "Over", "Over", () => clicks.Add("over"));   // later sibling: on top
            var top = Ui.Canvas("Top", sortOrder: 5);
            var o = Ui.Button(top, "Overlay", "Overlay", () => clicks.Add("overlay"));
            var b = Ui.Panel(Ui.Canvas("Modal", sortOrder: 10), "Blocker");  // a plain panel over everything
            return (o, b);
        });

        ui.PressRelease(Centre, Centre);
        Assert.Empty(clicks); // the panel catches the pointer although it is no widget
        Assert.True(ui.Device.Input.PointerConsumed);

        // Each click peels off one layer: with the panel gone, the canvas with sort order 5 wins;
        // with that canvas disabled, the later sibling on the base canvas does. The button named
        // Under is never reached.
        blocker.SceneObject.SetActive(false);
        ui.PressRelease(Centre, Centre);
        overlay.Rect().Canvas!.Enabled = false;
        ui.PressRelease(Centre, Centre);

        Assert.Equal(new[] { "overlay", "over" }, clicks);
    }

    [Fact]
    public void A_press_on_empty_screen_leaves_the_pointer_to_the_world()
    {
        using var ui = new UiFixture();
        ui.Build(() => Ui.Button(ui.Canvas, "Ok", "OK"));

        ui.Pointer(Outside, true);

        Assert.False(ui.Device.Input.PointerConsumed);
    }

    [Fact]
    public void A_widget_hidden_while_pressed_is_not_clicked_and_keeps_no_state()
    {
        using var ui = new UiFixture();
        int count = 0;
        var button = ui.Build(() => Ui.Button(ui.Canvas, "Ok", "OK", () => count++));

        ui.Pointer(Centre, true);
        button.SceneObject.SetActive(false);
        // The release arrives while the button is hidden. Showing it again and stepping once more
        // with the pointer up must not complete the old press.
        ui.Pointer(Centre, false);
        button.SceneObject.SetActive(true);
        ui.Pointer(Centre, false);

        Assert.Equal(0, count);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_slider_keeps_whole_numbers_in_range_and_follows_the_pointer()
    {
        using var ui = new UiFixture();
        var changes = new List<float>();
        var slider = ui.Build(() => Ui.Slider(ui.Canvas, "Bid", 1, 13, 1, wholeNumbers: true, changes.Add));

        slider.Value = 6.4f;
        slider.Value = 6.2f; // rounds to the same value: no event
        slider.Value = 99;
        // 6.4 rounds to 6 and 99 is clamped to 13, each with one event. This is checked before the
        // drags below, which add to the same list.
        Assert.Equal(new[] { 6f, 13f }, changes);

        var track = slider.Rect().ScreenRect;
        // Halfway along a range of 1 to 13 is 1 + 0.5 * 12 = 7.
        ui.Pointer(new Vector2(track.X + track.Width * 0.5f, track.Center.Y), true);  // halfway: 7
        Assert.Equal(7, slider.Value);
        // The pointer stays held from the previous frame, so the drag goes on outside the track
        // and the value stops at the minimum.
        ui.Pointer(new Vector2(track.X - 50, track.Center.Y), true);                  // dragged past the left end
        ui.Pointer(new Vector2(track.X - 50, track.Center.Y), false);
        Assert.Equal(1, slider.Value);
        Assert.Equal(0f, slider.HandleRect!.AnchorMin.X);
    }

    /// <summary>
    /// At either end half the knob hangs past the track: a press there grabs it all the same, a
    /// quick drag from it moves the value, and the arrow keys go on from there.
    /// </summary>
    [Fact]
    public void A_press_on_the_knob_past_the_track_drags_the_slider_and_the_arrow_keys_move_it_after()
    {
        using var ui = new UiFixture();
        var slider = ui.Build(() => Ui.Slider(ui.Canvas, "Bid", 1, 13, 1, wholeNumbers: true));
        var track = slider.Rect().ScreenRect;
        var knob = new Vector2(track.X - 9, track.Center.Y); // the knob's outer half, left of the track

        ui.Pointer(knob, true);
        // The value follows the pointer's place on the track, 1 + 0.75 * 12 = 10, although the
        // press began outside it.
        ui.Pointer(new Vector2(track.X + track.Width * 0.75f, track.Center.Y), true); // one fast frame of travel
        ui.Pointer(new Vector2(track.X + track.Width * 0.75f, track.Center.Y), false);
        Assert.Equal(10, slider.Value);

        // The slider still takes keys after the release: Right and Up each add one and Left takes
        // one away, so 10 goes to 11, 12 and back to 11.
        ui.Tap(Key.Right);
        ui.Tap(Key.Up);
        ui.Tap(Key.Left);
        Assert.Equal(11, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_click()
    {
        using var ui = new UiFixture();
        var seen = new List<bool>();
        var toggle = ui.Build(() => Ui.Toggle(ui.Canvas, "Sound", "Sound", false, seen.Add));

        ui.PressRelease(Centre, Centre);
        ui.PressRelease(Centre, Centre);

        Assert.Equal(new[] { true, false }, seen);
        // The checkmark's visibility follows the value, which two clicks have brought back to
        // false.
        Assert.False(toggle.Checkmark!.Enabled);
    }
}
