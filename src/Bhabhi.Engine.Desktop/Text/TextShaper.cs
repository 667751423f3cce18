using System.Globalization;
using System.Text;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Bhabhi.Engine.Desktop;

/// <summary>One stretch of a line in one typeface, shaped: glyph ids and their positions.</summary>
public sealed record ShapedRun(SKTypeface Typeface, string Text, uint[] Glyphs, SKPoint[] Positions, float X, float Width);

/// <summary>A line of text split into fallback runs and shaped, in pixels at one size.</summary>
public sealed record ShapedLine(string Text, int PixelSize, IReadOnlyList<ShapedRun> Runs, float Width)
{
    /// <summary>Glyphs drawn as the font's "missing" box: a character no installed font has.</summary>
    public int MissingGlyphs => Runs.Sum(r => r.Glyphs.Count(g => g == 0));
}

/// <summary>
/// Text that the window's bitmap font cannot show (names in Devanagari, Arabic, Cyrillic, CJK, ...):
/// each character is taken from the main font when it has it and otherwise from an installed font
/// that does (fontconfig's choice), every run is shaped with HarfBuzz (conjuncts, joining forms,
/// right-to-left order within a run), and the line is rasterised as white coverage that the window
/// tints. Needs no window, so it is tested headless.
/// </summary>
public sealed class TextShaper : IDisposable
{
    /// <summary>Same line box as the bitmap font's, so layout does not change between the two paths.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>Room for marks above and below the em box (Devanagari vowel signs, Arabic dots).</summary>
    public const float BitmapHeight = 1.6f;

    private readonly SKTypeface _main;
    private readonly SKFontManager _fonts = SKFontManager.Default;
    private readonly Dictionary<int, SKTypeface> _fallbackByCodePoint = new();
    private readonly Dictionary<SKTypeface, SKShaper> _shapers = new();
    private readonly Dictionary<SKTypeface, SKFont> _probes = new();

    public TextShaper(string? mainFontPath)
    {
        _main = (mainFontPath is not null ? SKTypeface.FromFile(mainFontPath) : null) ?? SKTypeface.Default;
    }

    public ShapedLine Shape(string text, int pixelSize)
    {
        var runs = new List<ShapedRun>();
        float x = 0;
        foreach (var (typeface, part) in SplitByFont(text))
        {
            using var font = new SKFont(typeface, pixelSize) { Subpixel = true };
            var result = ShaperFor(typeface).Shape(part, x, 0, font);
            runs.Add(new ShapedRun(typeface, part, result.Codepoints, result.Points, x, result.Width));
            x += result.Width;
        }
        return new ShapedLine(text, pixelSize, runs, x);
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
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            float baseline = Baseline(line.PixelSize);
            foreach (var run in line.Runs)
            {
                using var font = new SKFont(run.Typeface, line.PixelSize) { Subpixel = true, Edging = SKFontEdging.Antialias };
                using var blob = BuildBlob(run, font, baseline);
                if (blob is not null) canvas.DrawText(blob, 1, 0, paint);
            }
            canvas.Flush();
            pixels = bitmap.Bytes;
        }
        // Premultiplied white is (a, a, a, a); the window blends straight alpha, so make it (255, 255, 255, a).
        for (int i = 0; i < pixels.Length; i += 4)
            if (pixels[i + 3] != 0) pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        return pixels;
    }

    /// <summary>Where the baseline sits below the top of the line box, from the main font's ascent.</summary>
    public float Baseline(int pixelSize)
    {
        using var font = new SKFont(_main, pixelSize);
        font.GetFontMetrics(out var metrics);
        return pixelSize * (LineHeight - 1) * 0.4f + Math.Min(-metrics.Ascent, pixelSize * 1.05f);
    }

    private static SKTextBlob? BuildBlob(ShapedRun run, SKFont font, float baseline)
    {
        if (run.Glyphs.Length == 0) return null;
        using var builder = new SKTextBlobBuilder();
        var buffer = builder.AllocatePositionedRun(font, run.Glyphs.Length);
        var glyphs = buffer.Glyphs;
        var positions = buffer.Positions;
        for (int i = 0; i < run.Glyphs.Length; i++)
        {
            glyphs[i] = (ushort)run.Glyphs[i];
            positions[i] = new SKPoint(run.Positions[i].X, baseline + run.Positions[i].Y);
        }
        return builder.Build();
    }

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

    private SKTypeface FaceFor(int codePoint)
    {
        if (Has(_main, codePoint)) return _main;
        if (_fallbackByCodePoint.TryGetValue(codePoint, out var known)) return known;
        var found = _fonts.MatchCharacter(codePoint);
        if (found is null || !Has(found, codePoint))
        {
            Drop(found);
            return _fallbackByCodePoint[codePoint] = _main; // no font has it: the main font's missing box
        }
        // One typeface object per family and style, so runs in the same fallback font stay one run.
        foreach (var f in _fallbackByCodePoint.Values)
            if (!ReferenceEquals(f, _main) && f.FamilyName == found.FamilyName
                && f.FontStyle.Weight == found.FontStyle.Weight && f.FontStyle.Slant == found.FontStyle.Slant)
            {
                Drop(found);
                return _fallbackByCodePoint[codePoint] = f;
            }
        return _fallbackByCodePoint[codePoint] = found;
    }

    private bool Has(SKTypeface face, int codePoint)
    {
        if (!_probes.TryGetValue(face, out var font)) _probes[face] = font = new SKFont(face);
        return font.ContainsGlyph(codePoint);
    }

    private void Drop(SKTypeface? face)
    {
        if (face is null) return;
        if (_probes.Remove(face, out var probe)) probe.Dispose();
        face.Dispose();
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
        foreach (var f in _fallbackByCodePoint.Values.Distinct()) if (!ReferenceEquals(f, _main)) f.Dispose();
        _fallbackByCodePoint.Clear();
        if (!ReferenceEquals(_main, SKTypeface.Default)) _main.Dispose();
    }
}
