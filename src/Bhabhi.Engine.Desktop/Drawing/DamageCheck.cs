using Raylib_cs;

namespace Bhabhi.Engine.Desktop;

/// <summary>
/// BHABHI_CHECK_DAMAGE=1 (for measuring, not for play): after every frame that drew only its
/// damaged rectangles, the whole frame is drawn again off screen and compared with the kept back
/// buffer, pixel by pixel; a difference is logged with where it lies. It proves that drawing only
/// what changed shows what drawing everything would.
/// </summary>
internal sealed class DamageCheck : IDisposable
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("BHABHI_CHECK_DAMAGE") == "1";

    private const int Tolerance = 4;

    private RenderTexture2D _target;

    public long Checked { get; private set; }
    public long Differed { get; private set; }

    /// <summary>Compares the back buffer (the frame just shown) with <paramref name="drawWhole"/>'s picture; null when they match, else what differs.</summary>
    public unsafe string? Compare(int width, int height, Action drawWhole)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
        }
        var shown = Raylib.LoadImageFromScreen();
        Raylib.BeginTextureMode(_target);
        drawWhole();
        Raylib.EndTextureMode();
        var whole = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref whole); // a render texture's rows run bottom up
        Checked++;
        try
        {
            byte* a = (byte*)shown.Data, b = (byte*)whole.Data;
            int differing = 0, minX = width, minY = height, maxX = -1, maxY = -1;
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width + x) * 4;
                    // Colour only: the window's buffer and a render texture keep alpha differently. A blend
                    // rounded another way (the renderer's paths for a cut area and a whole one) moves a
                    // channel by a step or two; a command left out moves it by far more.
                    if (Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2]))) <= Tolerance) continue;
                    differing++;
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                }
            if (differing == 0) return null;
            Differed++;
            int at = (minY * width + minX) * 4;
            return $"{differing} pixels differ within ({minX}, {minY})-({maxX}, {maxY}), the first drawn in parts ({a[at]}, {a[at + 1]}, {a[at + 2]}) against ({b[at]}, {b[at + 1]}, {b[at + 2]}) whole";
        }
        finally
        {
            Raylib.UnloadImage(shown);
            Raylib.UnloadImage(whole);
        }
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
    }
}
