namespace Bhabhi.Engine;

/// <summary>
/// A sound in memory: float samples -1..1, interleaved when there is more than one channel.
/// The game's sounds are synthesised at start-up (<see cref="Synth"/>); nothing is loaded from disk.
/// </summary>
public sealed partial class AudioClip
{
    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = DefaultSampleRate)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public const int DefaultSampleRate = 44100;

    public string Name { get; }

    /// <summary>Samples, frame by frame (channel values of one instant together).</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int SampleCount => Samples.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => (float)SampleCount / SampleRate;

    /// <summary>The value of a channel at a fractional frame, linearly interpolated; 0 outside the clip.</summary>
    public float SampleAt(double frame, int channel)
    {
        channel = Math.Min(channel, Channels - 1);
        int i = (int)Math.Floor(frame);
        if (i < 0 || i >= SampleCount) return 0;
        float a = Samples[i * Channels + channel];
        float b = i + 1 < SampleCount ? Samples[(i + 1) * Channels + channel] : 0;
        return a + (b - a) * (float)(frame - i);
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
