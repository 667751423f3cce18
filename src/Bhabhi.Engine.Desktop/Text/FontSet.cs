using System.Numerics;
using Raylib_cs;

namespace Bhabhi.Engine.Desktop;

/// <summary>
/// The window's text font: DejaVu Sans (the game's own copy, else an installed one) rasterised at
/// each pixel size the game asks for (so text is crisp at any window size), or the library's
/// built-in font when there is none.
/// Loaded with the code points the game shows: ASCII, Latin-1, a few typographic marks and the
/// card suits. Raylib calls: window thread only.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private const int MinSize = 6, MaxSize = 160, MaxCached = 40;

    /// <summary>The line box is a little taller than the em, like the headless measurer's.</summary>
    public const float LineHeight = 1.2f;

    private static readonly int[] CodePoints = BuildCodePoints();
    private static readonly HashSet<int> InBitmapFont = [.. CodePoints];

    private readonly Dictionary<int, Font> _bySize = new();
    private readonly string? _path;

    private readonly ShapedTextCache _shaped;

    public FontSet(FontFiles fonts)
    {
        _path = fonts.Main;
        if (_path is not null && !LoadsCleanly(_path)) _path = null;
        _shaped = new ShapedTextCache(fonts with { Main = _path });
    }

    /// <summary>
    /// Text with a character outside the bitmap font (any script but Latin, or anything with the
    /// built-in font) goes through the shaper, which finds a font for every character.
    /// </summary>
    private bool NeedsShaper(string text)
    {
        foreach (char c in text)
            if (c >= 0x80 && !InBitmapFont.Contains(c)) return true;
        return false;
    }

    /// <summary>Once a drawn frame.</summary>
    public void EndFrame() => _shaped.EndFrame();

    /// <summary>The TrueType file in use, or null for the built-in font.</summary>
    public string? Path => _path;

    private static int[] BuildCodePoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2660, 0x2663, 0x2665, 0x2666, 0x2664, 0x2667, 0x2661, 0x2662 });  // ♠♣♥♦ ♤♧♡♢
        list.AddRange(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x2022, 0x20AC, 0x2713 }); // ‘’“”–—…•€✓
        return list.ToArray();
    }

    private bool LoadsCleanly(string path)
    {
        var font = Raylib.LoadFontEx(path, 20, CodePoints, CodePoints.Length);
        bool ok = Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        if (ok) Keep(20, font);
        return ok;
    }

    private Font ForSize(float size)
    {
        if (_path is null) return Raylib.GetFontDefault();
        int px = Math.Clamp((int)MathF.Ceiling(size), MinSize, MaxSize);
        if (_bySize.TryGetValue(px, out var font)) return font;
        if (_bySize.Count >= MaxCached) Release();
        font = Raylib.LoadFontEx(_path, px, CodePoints, CodePoints.Length);
        Keep(px, font);
        return font;
    }

    private void Keep(int px, Font font)
    {
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _bySize[px] = font;
    }

    private void Release()
    {
        foreach (var f in _bySize.Values) Raylib.UnloadFont(f);
        _bySize.Clear();
    }

    private float Spacing(float size) => _path is null ? size / 10f : 0f;

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new Vector2(0, size * LineHeight);
        if (NeedsShaper(text)) return new Vector2(_shaped.Measure(text, size), size * LineHeight);
        var m = Raylib.MeasureTextEx(ForSize(size), text, size, Spacing(size));
        return new Vector2(m.X, size * LineHeight);
    }

    /// <summary>The caret's place in a line; in a line with right-to-left text, the shaper's.</summary>
    public float CaretX(string text, int index, float size)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        index = Math.Clamp(index, 0, text.Length);
        return NeedsShaper(text) ? _shaped.CaretX(text, index, size) : Measure(text[..index], size).X;
    }

    /// <summary>Draws one line with <paramref name="topLeft"/> at the top of its line box.</summary>
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        if (NeedsShaper(text))
        {
            _shaped.Draw(text, topLeft, size, color);
            return;
        }
        // Centre the glyphs' em box in the taller line box.
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y + size * (LineHeight - 1) * 0.4f));
        Raylib.DrawTextEx(ForSize(size), text, at, size, Spacing(size), color);
    }

    public void Dispose()
    {
        Release();
        _shaped.Dispose();
    }
}

/// <summary>Text metrics from the window's font, for the widgets' layout.</summary>
internal sealed class FontTextMeasurer(FontSet fonts) : ITextMeasurer
{
    public Vector2 Measure(string text, float size) => fonts.Measure(text, size);

    public float CaretX(string text, int index, float size) => fonts.CaretX(text, index, size);
}
