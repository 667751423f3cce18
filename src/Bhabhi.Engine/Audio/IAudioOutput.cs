namespace Bhabhi.Engine;

/// <summary>
/// Where the mixer's sound goes: the window attaches one that feeds the sound card. A device
/// without one is silent, and everything else about sound (what plays, for how long) is the same.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Sample frames per second the output plays.</summary>
    int SampleRate { get; }

    /// <summary>Called by the window once a frame, on its thread: pull what the card needs with <see cref="AudioMixer.Mix"/>.</summary>
    void Update(AudioMixer mixer);
}
