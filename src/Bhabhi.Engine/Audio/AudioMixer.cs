namespace Bhabhi.Engine;

/// <summary>The device's sound output; silent until a window attaches a real one.</summary>
public sealed class AudioMixer
{
}
