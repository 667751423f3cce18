using Bhabhi.Engine;

namespace Orrin;

/// <summary>One sound effect or music track and how many copies of it are playing now.</summary>
public sealed class Sound
{
    public Sound(AudioClip? clip = null) => this.clip = clip;

    public AudioClip? clip { get; set; }

    /// <summary>Copies playing now; each copy counts for 0.7 × the clip's length.</summary>
    public int simultaneousPlayCount { get; set; }

    public override string ToString() => $"Sound({clip?.Name ?? "none"}, {simultaneousPlayCount} playing)";
}

public enum PlayingState
{
    Playing = 0,
    Paused = 1,
    Stopped = 2,
}
