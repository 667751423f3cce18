namespace Bhabhi.Engine.Desktop.Tests.Text;

/// <summary>
/// Players type names in their own script; the window must draw every character (no missing-glyph
/// boxes) and shape the scripts that join or combine letters. Needs the fonts that .ci/run and the
/// README name (DejaVu, Noto, Noto CJK).
/// </summary>
public class TextShaperTests : IDisposable
{
    private readonly TextShaper _shaper = new("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");

    public void Dispose() => _shaper.Dispose();

    public static TheoryData<string, string> Names => new()
    {
        { "Latin with diacritics", "Łukasz Żółć" },
        { "Cyrillic", "Дмитрий" },
        { "Devanagari", "प्रिया क्षत्रिय" },
        { "Arabic", "محمد علي" },
        { "CJK", "王小明" },
        { "mixed", "Ann и 明" },
    };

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
    public void A_character_no_font_has_is_reported_as_missing()
    {
        var line = _shaper.Shape("\U0010FFFD", 24); // a private-use code point
        Assert.Equal(1, line.MissingGlyphs);
    }
}
