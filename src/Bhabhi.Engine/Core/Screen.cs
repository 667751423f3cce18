namespace Bhabhi.Engine;

/// <summary>The size of the surface the device draws on, in pixels (headless devices keep the default).</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
