/*
 * Checks how typed characters, keys, clicks and code change a text field, its caret and the focus.
 * Build places a Name and a Room field on the canvas and logs Name's value changes; a test focuses
 * a field by click, Tab or Focus, then sends text with UiFixture.Type. Type delivers a whole
 * string in one frame, so the fields must handle its characters one after another, control
 * characters included. Expected event lists fix both the number and the order of edits.
 */
using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Engine.Tests.UI;

public class TextInputTests
{
    private sealed class Form
    {
        public required TextInput Name { get; init; }
        public required TextInput Room { get; init; }
        public List<string> NameChanges { get; } = new();
    }

    /// <summary>
    /// The default limit of 0 does not stop typing. The fields are 50 tall and their centres 120
    /// apart, so a click on one cannot hit the other.
    /// </summary>
    private static Form Build(UiFixture ui, int limit = 0) => ui.Build(() =>
    {
        var name = Ui.TextInput(ui.Canvas, "Name", "Nick name", limit).At(new Vector2(0.5f, 0.5f), new Vector2(300, 50), new Vector2(0, 60));
        var room = Ui.TextInput(ui.Canvas, "Room", "Room name").At(new Vector2(0.5f, 0.5f), new Vector2(300, 50), new Vector2(0, -60));
        var form = new Form { Name = name, Room = room };
        name.OnValueChanged.AddListener(form.NameChanges.Add);
        return form;
    });

    private static void ClickOn(UiFixture ui, Component widget)
    {
        var at = widget.Rect().ScreenRect.Center;
        ui.PressRelease(at, at);
    }

    [Fact]
    public void Typing_goes_to_the_clicked_field_only_with_one_change_event_per_edit()
    {
        using var ui = new UiFixture();
        var form = Build(ui);

        // Text typed without a focus is dropped, not kept for the field that is focused next.
        ui.Type("lost");           // nothing focused yet
        ClickOn(ui, form.Name);
        // The backspace removes the b and counts as an edit of its own, hence four events for four
        // characters.
        ui.Type("ab\bc");

        Assert.True(form.Name.IsFocused);
        Assert.Equal("ac", form.Name.Text);
        Assert.Equal("", form.Room.Text);
        Assert.Equal(new[] { "a", "ab", "a", "ac" }, form.NameChanges);
        Assert.Equal("ac", form.Name.TextComponent!.Value);
        Assert.False(form.Name.Placeholder!.Enabled);
    }

    [Fact]
    public void The_character_limit_stops_typing_and_cuts_set_text()
    {
        using var ui = new UiFixture();
        var form = Build(ui, limit: 3);

        form.Name.Focus();
        ui.Type("abcdef");
        Assert.Equal("abc", form.Name.Text);
        // The three refused characters raise no event.
        Assert.Equal(3, form.NameChanges.Count);

        form.Name.Text = "wxyz";
        Assert.Equal("wxy", form.Name.Text);
    }

    [Fact]
    public void Backspace_on_an_empty_field_and_a_caret_moved_home_edit_where_the_caret_is()
    {
        using var ui = new UiFixture();
        var form = Build(ui);

        form.Name.Focus();
        // The leading backspace finds nothing to delete and raises no event, so the first change
        // is "b".
        ui.Type("\bbc");
        ui.Tap(Key.Home);
        // Home put the caret before the b, so the letter is inserted in front instead of appended.
        ui.Type("a");

        Assert.Equal("abc", form.Name.Text);
        Assert.Equal(new[] { "b", "bc", "abc" }, form.NameChanges);
    }

    [Fact]
    public void Text_set_by_code_into_a_focused_field_is_continued_after_its_end()
    {
        using var ui = new UiFixture();
        var form = Build(ui);

        form.Name.Focus();
        form.Name.Text = "Ash";
        // A caret left at the start would give "aAsh".
        ui.Type("a");

        Assert.Equal("Asha", form.Name.Text);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit_and_a_press_elsewhere_ends_it_too()
    {
        using var ui = new UiFixture();
        var form = Build(ui);
        var log = new List<string>();
        form.Name.OnSubmit.AddListener(t => log.Add("submit " + t));
        form.Name.OnEndEdit.AddListener(t => log.Add("end " + t));

        ClickOn(ui, form.Name);
        // The newline submits and ends the edit within the frame, so the characters behind it no
        // longer reach the field.
        ui.Type("Ann\nignored");
        Assert.False(form.Name.IsFocused);
        Assert.Equal("Ann", form.Name.Text);

        ClickOn(ui, form.Name);
        // This point is outside both fields. Losing the focus this way raises the end event
        // without a submit, which is why the log holds one submit and two ends.
        ui.PressRelease(new Vector2(20, 20), new Vector2(20, 20));

        Assert.Equal(new[] { "submit Ann", "end Ann", "end Ann" }, log);
        Assert.Null(ui.Device.Ui.Focused);
    }

    [Fact]
    public void Tab_moves_the_focus_to_the_next_field_and_wraps()
    {
        using var ui = new UiFixture();
        var form = Build(ui);

        ui.Tap(Key.Tab);  // nothing focused: the first field
        Assert.True(form.Name.IsFocused);
        ui.Tap(Key.Tab);
        Assert.True(form.Room.IsFocused);
        // Keyboard capture is checked while a field holds the focus.
        Assert.True(ui.Device.Ui.KeyboardCaptured);
        ui.Tap(Key.Tab);
        Assert.True(form.Name.IsFocused);
    }

    [Fact]
    public void The_focused_field_draws_a_blinking_caret_after_its_text()
    {
        using var ui = new UiFixture();
        var form = Build(ui);
        form.Name.Focus();
        ui.Type("Hi");

        // Draw builds the list without stepping a frame, so this call and the next see the same
        // caret phase.
        var caret = Assert.Single(ui.Draw().OfType<DrawLine>());
        var text = ui.Draw().OfType<DrawText>().Single(t => t.Text == "Hi");
        // Measuring at the drawn size gives the text's right edge; the caret may stand up to 3
        // units beyond it.
        float width = ui.Device.TextMeasurer.Measure("Hi", text.Size).X;
        Assert.InRange(caret.From.X, text.Position.X + width, text.Position.X + width + 3);

        ui.Device.Step(40); // about 0.67 s later the caret is in its dark half
        Assert.Empty(ui.Draw().OfType<DrawLine>());
    }

    [Fact]
    public void A_field_that_keeps_the_focus_on_Tab_and_is_no_Tab_stop_is_never_entered_or_left_by_Tab()
    {
        using var ui = new UiFixture();
        var form = Build(ui);
        form.Name.Navigable = false;
        form.Name.KeepsFocusOnTab = true;
        // The filter refuses just the space and would let a tab character through, so the tab in
        // the typed text has to be dropped separately.
        form.Name.AcceptsCharacter = c => c != ' ';

        ui.Tap(Key.Tab);  // nothing focused: the first field Tab may stop at
        Assert.True(form.Room.IsFocused);

        // Focus still enters a field that Tab passes over.
        form.Name.Focus();
        ui.Type("a b\tc");
        // This sends Tab as a key, whereas the text before it carried Tab as a character; neither
        // may move the focus.
        ui.Tap(Key.Tab);
        Assert.True(form.Name.IsFocused);
        Assert.Equal("abc", form.Name.Text); // the refused space and the tab are dropped
    }
}
