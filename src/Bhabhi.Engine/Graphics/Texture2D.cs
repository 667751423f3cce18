namespace Bhabhi.Engine;

/// <summary>
/// A picture made by code: RGBA pixels, row 0 at the top. The window uploads it on first use and
/// again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref _nextId);
    }

    private Texture2D(int width, int height, string name, Func<Texture2D> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        _paint = paint;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>
    /// A texture whose pixels are painted by <paramref name="paint"/> (a texture of the same size)
    /// the first time anyone reads them, or earlier by <see cref="EnsurePainted"/> on another
    /// thread; never twice. Lets a scene hold 54 card faces while the first frame shows four.
    /// </summary>
    public static Texture2D Deferred(int width, int height, string name, Func<Texture2D> paint) => new(width, height, name, paint);

    private byte[]? _pixels;
    private Func<Texture2D>? _paint;
    private readonly Lock _painting = new();

    /// <summary>Paints a deferred texture now (any thread); does nothing for one that is painted.</summary>
    public void EnsurePainted()
    {
        if (Volatile.Read(ref _pixels) is not null) return;
        lock (_painting)
        {
            if (_pixels is not null) return;
            var painted = _paint!();
            if (painted.Width != Width || painted.Height != Height)
                throw new InvalidOperationException($"Texture '{Name}' was painted at {painted.Width}x{painted.Height}, not {Width}x{Height}.");
            _paint = null;
            Volatile.Write(ref _pixels, painted.Pixels);
        }
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels
    {
        get
        {
            if (Volatile.Read(ref _pixels) is { } pixels) return pixels;
            EnsurePainted();
            return _pixels!;
        }
    }

    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) rather than blocky sampling when scaled.</summary>
    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Call after changing <see cref="Pixels"/> so the window uploads them again.</summary>
    public void Apply() => Version++;
}

/// <summary>A part of a texture shown as one picture, with its size in world units.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, float pixelsPerUnit = 100f, System.Numerics.Vector2? pivot = null)
        : this(texture, new RectF(0, 0, texture.Width, texture.Height), pixelsPerUnit, pivot) { }

    public Sprite(Texture2D texture, RectF source, float pixelsPerUnit = 100f, System.Numerics.Vector2? pivot = null)
    {
        Texture = texture;
        Source = source;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);
    }

    public string Name { get; set; } = "sprite";
    public Texture2D Texture { get; }

    /// <summary>The region of the texture in pixels (origin top left).</summary>
    public RectF Source { get; }

    public float PixelsPerUnit { get; }

    /// <summary>0..1 within the picture, (0,0) bottom left; the object's position sits here.</summary>
    public System.Numerics.Vector2 Pivot { get; }

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for a plain stretch.</summary>
    public (float left, float bottom, float right, float top) Border { get; set; }

    public System.Numerics.Vector2 WorldSize => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);
}

/// <summary>An axis-aligned rectangle; in screen space the origin is the top left and y grows down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public System.Numerics.Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public RectF Intersect(RectF o)
    {
        float l = Math.Max(Left, o.Left), t = Math.Max(Top, o.Top), r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return r <= l || b <= t ? new RectF(l, t, 0, 0) : new RectF(l, t, r - l, b - t);
    }
}
