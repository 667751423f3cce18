namespace Bhabhi.Engine;

/// <summary>
/// Softens what its camera shows, behind a pause or game-over screen, while the component is
/// enabled. The window has no blur pass, so the picture is covered by a translucent veil of
/// <see cref="VeilColor"/> instead: the world stays recognisable but steps back.
/// </summary>
public sealed class CameraBlur : Component
{
    public Color VeilColor { get; set; } = new(0.85f, 0.9f, 0.95f, 0.45f);
}
