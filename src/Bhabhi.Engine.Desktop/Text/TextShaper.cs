using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Bhabhi.Engine.Desktop;

/// <summary>One stretch of a line in one typeface and direction, shaped: glyph ids and their positions (left to right on screen).</summary>
public sealed record ShapedRun(SKTypeface Typeface, string Text, uint[] Glyphs, SKPoint[] Positions, float X, float Width, bool RightToLeft = false);

/// <summary>A line of text split into fallback runs and shaped, in pixels at one size; the runs in the order they are shown.</summary>
public sealed record ShapedLine(string Text, int PixelSize, IReadOnlyList<ShapedRun> Runs, float Width, float FontSize)
{
    /// <summary>Glyphs drawn as the font's "missing" box: a character no font here has.</summary>
    public int MissingGlyphs => Runs.Sum(r => r.Glyphs.Count(g => g == 0));
}

/// <summary>
/// Text that the window's bitmap font cannot show (names in Devanagari, Arabic, Cyrillic, CJK, ...):
/// the line is put in display order (<see cref="BidiLine"/>), each character is taken from the main
/// font when it has it, else from the game's own fonts of other scripts, else from an installed
/// font, every run is shaped with HarfBuzz (conjuncts, joining forms, right-to-left order), and the
/// line is rasterised as white coverage that the window tints. Sizes and weight match the bitmap
/// font's: a pixel size is the main font's ascent plus descent, as the bitmap font counts it, and
/// glyphs are filled as outlines with plain coverage, as the bitmap font's are. Needs no window,
/// so it is tested headless.
/// </summary>
public sealed class TextShaper : IDisposable
{
    /// <summary>Same line box as the bitmap font's, so layout does not change between the two paths.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>Room for marks above and below the em box (Devanagari vowel signs, Arabic dots).</summary>
    public const float BitmapHeight = 1.6f;

    private readonly SKTypeface _main;
    private readonly List<SKTypeface> _bundled = new();
    private readonly SystemFontFallback? _system;
    private readonly Dictionary<int, SKTypeface> _fallbackByCodePoint = new();
    private readonly Dictionary<string, SKTypeface> _systemFaces = new();
    private readonly Dictionary<SKTypeface, SKShaper> _shapers = new();
    private readonly Dictionary<SKTypeface, SKFont> _probes = new();

    /// <summary>Font size (em) per pixel of line: the bitmap font scales the main font's ascent plus descent to the pixel size.</summary>
    private readonly float _emPerPixel;
    private readonly float _ascentPerPixel;

    public TextShaper(FontFiles fonts, SystemFontFallback? system = null)
    {
        _main = (fonts.Main is not null ? SKTypeface.FromFile(fonts.Main) : null) ?? SKTypeface.Default;
        foreach (var file in fonts.Fallbacks)
            if (SKTypeface.FromFile(file) is { } face) _bundled.Add(face);
        _system = system;
        using var unit = new SKFont(_main, 1);
        unit.GetFontMetrics(out var metrics);
        float extent = metrics.Descent - metrics.Ascent;
        _emPerPixel = extent > 0.1f ? 1 / extent : 1;
        _ascentPerPixel = -metrics.Ascent * _emPerPixel;
    }

    /// <summary>The main font only, plus installed fonts (tests of the fallback).</summary>
    public TextShaper(string? mainFontPath) : this(new FontFiles(mainFontPath, []), new SystemFontFallback()) { }

    public ShapedLine Shape(string text, int pixelSize)
    {
        var runs = new List<ShapedRun>();
        float x = 0, size = pixelSize * _emPerPixel;
        PrepareSystemFallback(text);
        foreach (var bidi in BidiLine.Runs(text))
        {
            var pieces = SplitByFont(text.Substring(bidi.Start, bidi.Length)).ToList();
            if (bidi.RightToLeft) pieces.Reverse(); // the first piece read is the rightmost one shown
            foreach (var (typeface, part) in pieces)
            {
                using var font = new SKFont(typeface, size) { Subpixel = true };
                using var buffer = new HarfBuzzSharp.Buffer();
                buffer.AddUtf16(part);
                buffer.GuessSegmentProperties();
                buffer.Direction = bidi.RightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
                var result = ShaperFor(typeface).Shape(buffer, x, 0, font);
                runs.Add(new ShapedRun(typeface, part, result.Codepoints, result.Points, x, result.Width, bidi.RightToLeft));
                x += result.Width;
            }
        }
        return new ShapedLine(text, pixelSize, runs, x, size);
    }

    /// <summary>
    /// Where a caret before the character at <paramref name="index"/> stands, in pixels from the
    /// left of the shown line: in a left-to-right run after the part of the run before it, in a
    /// right-to-left run that far from the run's right edge. At the end of the text it follows the
    /// last character (to its left when that is right-to-left).
    /// </summary>
    public float CaretX(string text, int index, int pixelSize)
    {
        index = Math.Clamp(index, 0, text.Length);
        float x = 0;
        var runs = BidiLine.Runs(text);
        int at = index < text.Length ? index : index - 1;
        foreach (var run in runs)
        {
            float width = Shape(text.Substring(run.Start, run.Length), pixelSize).Width;
            if (at >= run.Start && at < run.Start + run.Length)
            {
                float before = index == run.Start ? 0 : Shape(text.Substring(run.Start, index - run.Start), pixelSize).Width;
                return run.RightToLeft ? x + width - before : x + before;
            }
            x += width;
        }
        return index == 0 ? 0 : x; // the index falls on an isolate mark outside every run
    }

    /// <summary>
    /// The line as RGBA bytes: white, with the glyphs' coverage in alpha, <paramref name="width"/>
    /// by <paramref name="height"/> pixels; the top of the line box is the top row, as for the
    /// bitmap font.
    /// </summary>
    public byte[] Rasterize(ShapedLine line, out int width, out int height)
    {
        width = Math.Max(1, (int)MathF.Ceiling(line.Width) + 2);
        height = Math.Max(1, (int)MathF.Ceiling(line.PixelSize * BitmapHeight));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        byte[] pixels;
        using (var bitmap = new SKBitmap(info))
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
            float baseline = Baseline(line.PixelSize);
            foreach (var run in line.Runs)
            {
                // Outlines filled with plain coverage, unhinted, like the bitmap font's glyphs: the
                // font engine's own text drawing hints and darkens small text, which looked bolder.
                using var font = new SKFont(run.Typeface, line.FontSize) { Subpixel = true, Hinting = SKFontHinting.None };
                for (int i = 0; i < run.Glyphs.Length; i++)
                {
                    using var path = font.GetGlyphPath((ushort)run.Glyphs[i]);
                    if (path is null || path.IsEmpty) continue;
                    path.Offset(1 + run.Positions[i].X, baseline + run.Positions[i].Y);
                    canvas.DrawPath(path, paint);
                }
            }
            canvas.Flush();
            pixels = bitmap.Bytes;
        }
        // Premultiplied white is (a, a, a, a); the window blends straight alpha, so make it (255, 255, 255, a).
        for (int i = 0; i < pixels.Length; i += 4)
            if (pixels[i + 3] != 0) pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        return pixels;
    }

    /// <summary>Where the baseline sits below the top of the line box: the bitmap font's place for it.</summary>
    public float Baseline(int pixelSize) => pixelSize * (LineHeight - 1) * 0.4f + pixelSize * _ascentPerPixel;

    /// <summary>
    /// Consecutive characters that one typeface can show. Marks, joiners and spaces stay in the
    /// run they follow when its typeface has them, so a syllable is never split between two fonts
    /// (HarfBuzz could not form it).
    /// </summary>
    private IEnumerable<(SKTypeface typeface, string part)> SplitByFont(string text)
    {
        var current = new StringBuilder();
        SKTypeface? face = null;
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsIsolateMark(rune.Value)) continue;
            var category = Rune.GetUnicodeCategory(rune);
            bool attaches = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.EnclosingMark or UnicodeCategory.Format or UnicodeCategory.SpaceSeparator;
            SKTypeface chosen = face is not null && attaches && (category == UnicodeCategory.Format || Has(face, rune.Value))
                ? face
                : FaceFor(rune.Value);
            if (face is not null && !ReferenceEquals(chosen, face))
            {
                yield return (face, current.ToString());
                current.Clear();
            }
            face = chosen;
            current.Append(rune.ToString());
        }
        if (face is not null && current.Length > 0) yield return (face, current.ToString());
    }

    private static bool IsIsolateMark(int c) => c is >= 0x2066 and <= 0x2069;

    private SKTypeface FaceFor(int codePoint)
    {
        if (Has(_main, codePoint)) return _main;
        if (_fallbackByCodePoint.TryGetValue(codePoint, out var known)) return known;
        foreach (var face in _bundled)
            if (Has(face, codePoint)) return _fallbackByCodePoint[codePoint] = face;
        return _fallbackByCodePoint[codePoint] = SystemFace(_system?.FontFor([codePoint]), codePoint)
            ?? PlatformFace(codePoint)
            ?? _main; // none: the main font's missing box
    }

    /// <summary>
    /// Where the shaper's native library has the platform's font manager (Windows, macOS), its
    /// choice; on Linux the library carries none and <see cref="SystemFontFallback"/> asks fontconfig.
    /// </summary>
    private SKTypeface? PlatformFace(int codePoint)
    {
        if (_system is null || OperatingSystem.IsLinux()) return null;
        var found = SKFontManager.Default.MatchCharacter(codePoint);
        if (found is null) return null;
        string key = "platform:" + found.FamilyName + "#" + found.FontStyle.Weight + found.FontStyle.Slant;
        if (_systemFaces.TryGetValue(key, out var known))
        {
            found.Dispose();
            found = known;
        }
        else _systemFaces[key] = found;
        return Has(found, codePoint) ? found : null;
    }

    /// <summary>
    /// Asks for an installed font once for all of a line's characters that the game's fonts lack
    /// (one question for a Thai name, not one per letter); what the answer lacks is asked one by one.
    /// </summary>
    private void PrepareSystemFallback(string text)
    {
        if (_system is not { Available: true }) return;
        var wanted = new HashSet<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 0x80 || IsIsolateMark(c) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.Control) continue;
            if (Has(_main, c) || _fallbackByCodePoint.ContainsKey(c) || _bundled.Any(f => Has(f, c))) continue;
            wanted.Add(c);
        }
        if (wanted.Count < 2) return;
        foreach (int c in wanted)
            if (SystemFace(_system.FontFor(wanted), c) is { } face) _fallbackByCodePoint[c] = face;
    }

    /// <summary>The installed font's typeface (one object per file and face), when it has <paramref name="codePoint"/>.</summary>
    private SKTypeface? SystemFace((string File, int Index)? font, int codePoint)
    {
        if (font is not { } f) return null;
        string key = f.File + "#" + f.Index.ToString(CultureInfo.InvariantCulture);
        if (!_systemFaces.TryGetValue(key, out var face))
        {
            face = SKTypeface.FromFile(f.File, f.Index);
            if (face is null) return null;
            _systemFaces[key] = face;
        }
        return Has(face, codePoint) ? face : null;
    }

    private bool Has(SKTypeface face, int codePoint)
    {
        if (!_probes.TryGetValue(face, out var font)) _probes[face] = font = new SKFont(face);
        return font.ContainsGlyph(codePoint);
    }

    private SKShaper ShaperFor(SKTypeface face)
    {
        if (!_shapers.TryGetValue(face, out var shaper)) _shapers[face] = shaper = new SKShaper(face);
        return shaper;
    }

    public void Dispose()
    {
        foreach (var s in _shapers.Values) s.Dispose();
        _shapers.Clear();
        foreach (var p in _probes.Values) p.Dispose();
        _probes.Clear();
        foreach (var f in _systemFaces.Values) f.Dispose();
        _systemFaces.Clear();
        foreach (var f in _bundled) f.Dispose();
        _bundled.Clear();
        _fallbackByCodePoint.Clear();
        if (!ReferenceEquals(_main, SKTypeface.Default)) _main.Dispose();
    }
}
