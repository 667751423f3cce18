using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Bhabhi.Engine.Desktop;

/// <summary>
/// The GPU copies of the game's textures, by texture id: uploaded on first use, uploaded again
/// when the texture's version changes, and released when a texture has not been drawn for a while
/// (a picture the game dropped must not hold video memory for ever).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const long UnusedFramesBeforeRelease = 600;

    private sealed class Entry
    {
        public RTexture Gpu;
        public int Version;
        public bool Smooth;
        public long LastUsed;
    }

    private readonly Dictionary<int, Entry> _entries = new();
    private long _frame;

    public int Count => _entries.Count;

    public unsafe RTexture Get(Engine.Texture2D texture)
    {
        if (!_entries.TryGetValue(texture.Id, out var e))
        {
            fixed (byte* pixels = texture.Pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                e = new Entry { Gpu = Raylib.LoadTextureFromImage(image), Version = texture.Version, Smooth = texture.Smooth };
            }
            Raylib.SetTextureWrap(e.Gpu, TextureWrap.Clamp);
            Raylib.SetTextureFilter(e.Gpu, Filter(texture.Smooth));
            _entries[texture.Id] = e;
        }
        else if (e.Version != texture.Version)
        {
            fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(e.Gpu, pixels);
            e.Version = texture.Version;
        }
        if (e.Smooth != texture.Smooth)
        {
            Raylib.SetTextureFilter(e.Gpu, Filter(texture.Smooth));
            e.Smooth = texture.Smooth;
        }
        e.LastUsed = _frame;
        return e.Gpu;
    }

    private static TextureFilter Filter(bool smooth) => smooth ? TextureFilter.Bilinear : TextureFilter.Point;

    /// <summary>Called once a frame after drawing: releases what has gone unused.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (id, e) in _entries.ToArray())
        {
            if (_frame - e.LastUsed < UnusedFramesBeforeRelease) continue;
            Raylib.UnloadTexture(e.Gpu);
            _entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
