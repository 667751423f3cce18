using System.Numerics;
using Raylib_cs;

namespace Bhabhi.Engine.Desktop;

/// <summary>
/// Lines that need the shaper, kept as textures by text and pixel size: a name on a plate is
/// shaped and rasterised once, then drawn like a picture every frame, tinted to the text's colour.
/// Lines not drawn for a while are released. Raylib calls: window thread only.
/// </summary>
internal sealed class ShapedTextCache : IDisposable
{
    private const int MaxEntries = 512;
    private const long UnusedFramesBeforeRelease = 600;

    private sealed class Entry
    {
        public Raylib_cs.Texture2D Texture;
        public float Width;
        public long LastUsed;
    }

    private readonly FontFiles _fonts;
    private TextShaper? _shaperMade;

    /// <summary>
    /// Made for the first line that needs it: the shaper's native libraries and the fonts of other
    /// scripts load then, not before the first frame (a Latin screen never needs them).
    /// </summary>
    private TextShaper Shaper => _shaperMade ??= new TextShaper(_fonts, new SystemFontFallback());
    private readonly Dictionary<(string, int), Entry> _entries = new();
    private readonly Dictionary<(string, int), float> _widths = new();
    private long _frame;

    public ShapedTextCache(FontFiles fonts) => _fonts = fonts;

    /// <summary>The width of a line without rasterising it (layout asks for many it never draws).</summary>
    public float Measure(string text, float size)
    {
        int px = PixelSize(size);
        if (!_widths.TryGetValue((text, px), out float width))
        {
            if (_widths.Count >= MaxEntries * 4) _widths.Clear();
            _widths[(text, px)] = width = Shaper.Shape(text, px).Width;
        }
        return width * size / px;
    }

    /// <summary>The caret's place before the character at <paramref name="index"/>, in the line as shown.</summary>
    public float CaretX(string text, int index, float size)
    {
        int px = PixelSize(size);
        if (!_carets.TryGetValue((text, index, px), out float x))
        {
            if (_carets.Count >= MaxEntries) _carets.Clear();
            _carets[(text, index, px)] = x = Shaper.CaretX(text, index, px);
        }
        return x * size / px;
    }

    private readonly Dictionary<(string, int, int), float> _carets = new();

    public unsafe void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        int px = PixelSize(size);
        if (!_entries.TryGetValue((text, px), out var e))
        {
            if (_entries.Count >= MaxEntries) ReleaseUnused(force: true);
            var line = Shaper.Shape(text, px);
            var pixels = Shaper.Rasterize(line, out int w, out int h);
            fixed (byte* data = pixels)
            {
                var image = new Raylib_cs.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e = new Entry { Texture = Raylib.LoadTextureFromImage(image), Width = line.Width };
            }
            Raylib.SetTextureFilter(e.Texture, TextureFilter.Bilinear);
            _entries[(text, px)] = e;
        }
        e.LastUsed = _frame;
        float scale = size / px;
        var source = new Rectangle(0, 0, e.Texture.Width, e.Texture.Height);
        var dest = new Rectangle(MathF.Round(topLeft.X) - scale, MathF.Round(topLeft.Y), e.Texture.Width * scale, e.Texture.Height * scale);
        Raylib.DrawTexturePro(e.Texture, source, dest, Vector2.Zero, 0, color);
    }

    /// <summary>Once a drawn frame: lines unseen for ten seconds give their video memory back.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 == 0) ReleaseUnused(force: false);
    }

    private static int PixelSize(float size) => Math.Clamp((int)MathF.Ceiling(size), 6, 160);

    private void ReleaseUnused(bool force)
    {
        foreach (var (key, e) in _entries.ToList())
            if (force ? e.LastUsed < _frame : _frame - e.LastUsed > UnusedFramesBeforeRelease)
            {
                Raylib.UnloadTexture(e.Texture);
                _entries.Remove(key);
            }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        _shaperMade?.Dispose();
    }
}
