/*
 * Checks the draw commands that canvases, panels, images, texts and buttons produce. Each test
 * builds its controls through UiFixture.Build, may change the returned control, and then reads
 * rectangles, vertices or text lines from Draw. Positions are screen pixels with y pointing down.
 * On the default 1280x720 screen one UI unit is one pixel, and text widths follow the fixed
 * headless metrics, so the expected values can be worked out by hand.
 */
using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// As an anchor this places a control around the screen centre, (640, 360).
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    [Fact]
    public void Canvases_draw_by_sort_order_after_the_world_and_skip_what_is_hidden()
    {
        using var ui = new UiFixture();
        ui.Build(() =>
        {
            // The front canvas gets its panel first, so only the sort order can place red after
            // blue.
            Ui.Panel(Ui.Canvas("Front", sortOrder: 3), "FrontPanel", Color.Red);
            Ui.Panel(ui.Canvas, "BackPanel", Color.Blue);
            // Show(false) and Enabled = false are two separate ways to hide a panel, and neither
            // may leave a fill behind.
            Ui.Panel(ui.Canvas, "Hidden", Color.Green).Show(false);
            Ui.Panel(ui.Canvas, "Disabled", Color.Yellow).Enabled = false;
            return 0;
        });

        var fills = ui.Draw().OfType<FillRect>().Select(f => f.Color).ToArray();

        Assert.IsType<ClearScreen>(ui.Draw()[0]);
        Assert.Equal(new[] { Color.Blue, Color.Red }, fills);
    }

    [Fact]
    public void A_rounded_panel_scales_its_corners_and_a_fill_amount_cuts_it_from_the_left()
    {
        // This screen is twice the default size in both directions, so every UI length doubles.
        using var ui = new UiFixture(2560, 1440);
        var bar = ui.Build(() => Ui.Panel(ui.Canvas, "Bar", Color.White).At(new Vector2(0, 1), new Vector2(200, 20)));
        bar.CornerRadius = 8;
        bar.FillAmount = 0.25f;

        var fill = ui.Draw().OfType<FillRect>().Single();

        // The bar is 200x20 units, or 400x40 pixels; a quarter of its width is 100, while the
        // height stays whole. The corner radius doubles in the same way, from 8 to 16.
        Assert.Equal(new RectF(0, 0, 100, 40), fill.Rect);
        Assert.Equal(16, fill.CornerRadius);
    }

    [Fact]
    public void A_sprite_keeps_its_aspect_and_a_vertical_fill_shows_its_lower_part()
    {
        using var ui = new UiFixture();
        var sprite = new Sprite(new Texture2D(50, 100));
        var image = ui.Build(() => Ui.Image(ui.Canvas, "Card", sprite).At(Middle, new Vector2(200, 200)));

        var whole = ui.Draw().OfType<DrawTexture>().Single();
        // A 50x100 picture fitted into a 200x200 box keeps its 1:2 shape as 100x200, centred, so
        // it starts at 640 - 50 and 360 - 100.
        Assert.Equal(new RectF(590, 260, 100, 200), whole.Dest);

        image.FillMethod = FillMethod.Vertical;
        image.FillAmount = 0.5f;
        var half = ui.Draw().OfType<DrawTexture>().Single();
        // Half the fill moves the top edge down to 360 and cuts the source to rows 50 to 100, so
        // the picture is cropped and not squeezed.
        Assert.Equal(new RectF(590, 360, 100, 100), half.Dest);
        Assert.Equal(new RectF(0, 50, 50, 50), half.Source);
    }

    [Fact]
    public void A_radial_fill_is_a_pie_of_counter_clockwise_triangles_from_the_top()
    {
        using var ui = new UiFixture();
        var ring = ui.Build(() => Ui.Image(ui.Canvas, "Timer", null, Color.Green).At(Middle, new Vector2(100, 100)));
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.25f;

        var pie = ui.Draw().OfType<DrawTriangles>().Single();

        var v = pie.Vertices;
        // Three vertices in a row make one triangle. The cross product is negative when b to c
        // turns counter-clockwise around a on a screen whose y points down.
        for (int i = 0; i < v.Length; i += 3)
        {
            var (a, b, c) = (v[i], v[i + 1], v[i + 2]);
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross < 0, "counter-clockwise on a y-down screen");
        }
        // The pie itself grows clockwise while each triangle winds the other way, so its starting
        // point is the third vertex of the first triangle and its end point the second vertex of
        // the last.
        Assert.Equal(new Vector2(640, 310), v[2]);                // starts at the top
        Assert.Equal(690, v[^2].X, 3);                             // a quarter ends at the right
        Assert.Equal(360, v[^2].Y, 3);
    }

    /// <summary>
    /// "Hello" at size 24 measures 5 · 13.2 = 66 by 28.8, in a box from (440, 310) to (840, 410).
    /// Centring takes off half the text size, and the lower right corner takes off all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.UpperLeft, 440, 310)]
    [InlineData(TextAlign.MiddleCenter, 640 - 33, 360 - 14.4f)]
    [InlineData(TextAlign.LowerRight, 840 - 66, 410 - 28.8f)]
    public void A_text_line_is_placed_by_its_alignment(TextAlign align, float x, float y)
    {
        using var ui = new UiFixture();
        // Headless metrics: 0.55 of the size per glyph, lines 1.2 sizes tall.
        ui.Build(() => Ui.Text(ui.Canvas, "Title", "Hello", 24, align: align).At(Middle, new Vector2(400, 100)));

        var line = ui.Draw().OfType<DrawText>().Single();

        Assert.Equal(x, line.Position.X, 3);
        Assert.Equal(y, line.Position.Y, 3);
    }

    [Fact]
    public void A_long_text_wraps_between_words_and_a_word_wider_than_the_line_is_cut()
    {
        using var ui = new UiFixture();
        // 20 px glyphs of 11 px: 10 glyphs per 110-unit line.
        ui.Build(() => Ui.Text(ui.Canvas, "Feed", "Ann has joined\nabcdefghijklmnop", 20, align: TextAlign.UpperLeft)
            .At(Middle, new Vector2(110, 200)));

        var lines = ui.Draw().OfType<DrawText>().ToArray();

        // "Ann has joined" is 14 glyphs, so it breaks at the last space that fits, and that space
        // is dropped. The 16-letter word has no space to break at and splits into 10 and 6.
        Assert.Equal(new[] { "Ann has", "joined", "abcdefghij", "klmnop" }, lines.Select(l => l.Text));
        // Each line sits 20 · 1.2 = 24 below the one before it, whether the break came from a
        // newline, a space or a cut word.
        Assert.Equal(new[] { 0f, 24f, 48f, 72f }, lines.Select(l => l.Position.Y - lines[0].Position.Y));
    }

    /// <summary>
    /// Rows with null state no exact text; they are held only to the general rules on width, ending
    /// and cut position.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]                                   // fits: unchanged
    [InlineData("Przemysław Wójcik-Zieliński", "Przemysław\u2026")] // the space before the cut goes
    [InlineData("Александра Константиновна", "Александра\u2026")]
    [InlineData("देवनागरी\u093Fनामलंबा", null)]                  // a combining vowel sign is never cut from its letter
    [InlineData("محمدعبداللهالرحمن", null)]
    [InlineData("山田太郎山田太郎山田太郎", null)]
    public void An_ellipsis_cuts_a_line_too_wide_for_its_plate_at_a_whole_character(string name, string? expected)
    {
        using var ui = new UiFixture();
        // 20 px glyphs of 11 px on a 130-unit plate: 11 glyphs fit, the mark counts as one.
        var text = ui.Build(() => Ui.Text(ui.Canvas, "Name", name, 20).At(Middle, new Vector2(130, 30)));
        // Text wraps unless told otherwise, and a wrapped name would give several lines where the
        // test reads a single one.
        text.Wrap = false;
        text.Ellipsis = true;

        var line = ui.Draw().OfType<DrawText>().Single().Text;

        Assert.True(ui.Device.TextMeasurer.Measure(line, 20).X <= 130.5f, line);
        if (expected is not null) Assert.Equal(expected, line);
        // A name that fits has no mark, so the checks on the cut do not apply to it.
        if (line == name) return;
        Assert.EndsWith("\u2026", line);
        string kept = line[..^1];
        Assert.StartsWith(kept, name);
        // The first dropped character shows whether the cut is clean: a low surrogate there means
        // a split pair, and a combining mark means a letter has lost its sign.
        Assert.False(char.IsLowSurrogate(name[kept.Length]) || System.Globalization.CharUnicodeInfo.GetUnicodeCategory(name[kept.Length])
            is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.SpacingCombiningMark);
    }

    [Fact]
    public void Auto_size_shrinks_a_caption_until_its_lines_fit_the_button()
    {
        using var ui = new UiFixture();
        var button = ui.Build(() => Ui.Button(ui.Canvas, "Wait", "Please wait for other Players").At(Middle, new Vector2(220, 56)));

        var lines = ui.Draw().OfType<DrawText>().ToArray();

        var box = button.Label!.Rect().ScreenRect;
        // Joining the lines with spaces restores the caption, so shrinking and wrapping may not
        // drop or cut a word.
        Assert.Equal("Please wait for other Players", string.Join(" ", lines.Select(l => l.Text)));
        Assert.All(lines, l => Assert.True(l.Size < UiTheme.ButtonTextSize));
        Assert.All(lines, l => Assert.True(ui.Device.TextMeasurer.Measure(l.Text, l.Size).X <= box.Width + 0.5f));
        Assert.InRange(lines[0].Position.Y, box.Y, box.Bottom);
        // A line is 1.2 times its size tall, so this is the bottom of the last line; together with
        // the check above it keeps the whole block inside the label.
        Assert.InRange(lines[^1].Position.Y + lines[^1].Size * 1.2f, box.Y, box.Bottom + 0.5f);
    }

    [Fact]
    public void A_button_draws_its_state_picture_nine_sliced()
    {
        using var ui = new UiFixture();
        var button = ui.Build(() => Ui.Button(ui.Canvas, "Ok", "OK"));
        // Switching interaction off selects the disabled picture, whose texture every patch must
        // then use.
        button.Interactable = false;

        var patches = ui.Draw().OfType<DrawTexture>().ToArray();

        Assert.Equal(9, patches.Length);
        Assert.All(patches, p => Assert.Same(button.DisabledSprite!.Texture, p.Texture));
        // The outermost patches must meet the button's left and right edges, so slicing neither
        // shrinks the picture nor lets it stick out sideways.
        Assert.Equal(button.Rect().ScreenRect.X, patches.Min(p => p.Dest.X), 3);
        Assert.Equal(button.Rect().ScreenRect.Right, patches.Max(p => p.Dest.Right), 3);
    }
}
