using SkiaSharp;

namespace Bhabhi.Engine.Desktop.Tests.Text;

/// <summary>
/// Players type names in their own script; the window must draw every character (no missing-glyph
/// boxes) from the fonts the game carries, whatever the machine has installed, and shape the
/// scripts that join or combine letters, at the size and in the order a reader expects.
/// </summary>
public class TextShaperTests : IDisposable
{
    // No installed fonts: what the game carries must be enough.
    private readonly TextShaper _shaper = new(FontFiles.Bundled());

    public void Dispose() => _shaper.Dispose();

    public static TheoryData<string, string> Names => new()
    {
        { "Latin with diacritics", "Łukasz Żółć" },
        { "Cyrillic", "Дмитрий" },
        { "Greek", "Νικόλαος" },
        { "Devanagari", "प्रिया क्षत्रिय" },
        { "Arabic", "محمد علي" },
        { "Chinese", "王小明" },
        { "Japanese", "さくら 田中" },
        { "Korean", "김민준" },
        { "mixed", "Ann и 明" },
    };

    [Fact]
    public void The_game_carries_a_font_for_every_script()
    {
        var fonts = FontFiles.Bundled();
        Assert.Equal(Path.Combine(FontFiles.BundledFolder, FontFiles.MainFile), fonts.Main);
        Assert.Equal(FontFiles.FallbackFiles.Count, fonts.Fallbacks.Count);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_character_of_a_name_has_a_glyph_and_is_drawn(string script, string name)
    {
        var line = _shaper.Shape(name, 24);
        Assert.True(line.MissingGlyphs == 0, $"{script}: {line.MissingGlyphs} missing glyphs in '{name}'");
        Assert.True(line.Width > 24, script);
        var pixels = _shaper.Rasterize(line, out int w, out int h);
        Assert.Equal(w * h * 4, pixels.Length);
        int inked = 0;
        for (int i = 3; i < pixels.Length; i += 4) if (pixels[i] > 128) inked++;
        Assert.True(inked > 20, $"{script}: only {inked} pixels inked");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_script_stands_as_tall_as_Latin_capitals(string script, string name)
    {
        // A fallback font at another scale (the fault: Cyrillic drawn a sixth bigger than Latin).
        float latin = InkHeight("HENRY");
        float other = InkHeight(name);
        float ratio = other / latin; // letters with descenders, marks and dots go lower and higher
        Assert.True(ratio is >= 0.85f and <= 1.6f, $"{script}: {ratio:0.00} times the height of Latin capitals");
    }

    [Fact]
    public void A_pixel_size_is_the_main_fonts_ascent_and_descent_as_the_bitmap_font_counts_it()
    {
        // The bitmap font scales hhea ascender - descender to the pixel size; shaped text must use the same em.
        using var face = SKTypeface.FromFile(FontFiles.Bundled().Main!);
        var hhea = face.GetTableData(Tag("hhea"));
        var head = face.GetTableData(Tag("head"));
        int ascender = (short)(hhea[4] << 8 | hhea[5]), descender = (short)(hhea[6] << 8 | hhea[7]);
        int unitsPerEm = head[18] << 8 | head[19];
        Assert.Equal(20f * unitsPerEm / (ascender - descender), _shaper.Shape("Дмитрий", 20).FontSize, 2);
    }

    [Fact]
    public void Devanagari_conjuncts_are_formed_from_several_letters()
    {
        // क + ् + ष is one conjunct glyph (or two with a half form), never three separate letters.
        var line = _shaper.Shape("क्ष", 24);
        Assert.True(line.Runs.Sum(r => r.Glyphs.Length) < "क्ष".Length);
    }

    [Fact]
    public void Arabic_letters_take_their_joined_forms()
    {
        var alone = _shaper.Shape("ب", 24).Runs.Single().Glyphs.Single();
        var joined = _shaper.Shape("ببب", 24).Runs.Single();
        Assert.Equal(3, joined.Glyphs.Length);
        Assert.DoesNotContain(alone, joined.Glyphs.Skip(1).Take(1)); // the middle letter is a medial form
    }

    [Fact]
    public void An_isolated_Arabic_name_keeps_the_count_after_it_in_reading_order()
    {
        // The room list's row: the name, then "( 1/4 )" as written, never "( 4/1 )".
        var line = _shaper.Shape(TextDirection.Isolate("سلام") + " ( 1/4 )", 24);
        Assert.Equal(2, line.Runs.Count);
        Assert.True(line.Runs[0].RightToLeft);
        Assert.Equal("سلام", line.Runs[0].Text);
        Assert.False(line.Runs[1].RightToLeft);
        Assert.Equal(" ( 1/4 )", line.Runs[1].Text);
        var digits = line.Runs[1].Positions;
        Assert.True(digits[3].X < digits[5].X); // '1' left of '4'
    }

    [Fact]
    public void The_caret_of_right_to_left_text_moves_left_as_letters_are_typed()
    {
        string name = "محمد";
        float width = _shaper.Shape(name, 24).Width;
        Assert.Equal(width, _shaper.CaretX(name, 0, 24), 1);   // before the first letter: the right edge
        Assert.Equal(0, _shaper.CaretX(name, name.Length, 24), 1); // after the last: the left edge
        float middle = _shaper.CaretX(name, 2, 24);
        Assert.InRange(middle, 1, width - 1);
        // A Latin word typed after it goes to its left (the line reads right to left); the caret follows the word.
        var latin = _shaper.Shape(name + " Ann", 24).Runs.Single(r => r.Text.Contains("Ann"));
        Assert.Equal(latin.X + latin.Width, _shaper.CaretX(name + " Ann", name.Length + 4, 24), 1);
    }

    [Fact]
    public void A_character_no_font_has_is_reported_as_missing()
    {
        using var withInstalled = new TextShaper(FontFiles.Bundled(), new SystemFontFallback());
        var line = withInstalled.Shape("\U0010FFFD", 24); // a private-use code point
        Assert.Equal(1, line.MissingGlyphs);
    }

    private float InkHeight(string text)
    {
        var line = _shaper.Shape(text, 40);
        var pixels = _shaper.Rasterize(line, out int w, out int h);
        int top = h, bottom = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (pixels[(y * w + x) * 4 + 3] > 128) { top = Math.Min(top, y); bottom = Math.Max(bottom, y); }
        return bottom - top + 1;
    }

    private static uint Tag(string name) => (uint)(name[0] << 24 | name[1] << 16 | name[2] << 8 | name[3]);
}
