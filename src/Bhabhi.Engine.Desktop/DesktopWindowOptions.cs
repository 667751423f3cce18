namespace Bhabhi.Engine.Desktop;

/// <summary>How the game window opens.</summary>
public sealed record DesktopWindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Bhabhi";

    /// <summary>Open the sound device (the game is silent without one either way).</summary>
    public bool Sound { get; init; } = true;
}
