namespace Bhabhi.Engine;

/// <summary>
/// One clip sounding: a source's clip or one of its one-shots. <see cref="Position"/> moves with the
/// device's frame time (so headless devices agree on what is playing); the output reads samples at
/// its own cursor, which runs with the sound card.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip, AudioSource? source, float volumeScale, bool loop, long startFrame)
    {
        Clip = clip;
        Source = source;
        VolumeScale = volumeScale;
        Loop = loop;
        StartFrame = startFrame;
    }

    public AudioClip Clip { get; }
    public AudioSource? Source { get; }
    public float VolumeScale { get; }
    public bool Loop { get; internal set; }
    public bool Paused { get; internal set; }

    /// <summary>Seconds into the clip, advanced by frame time.</summary>
    public float Position { get; internal set; }

    /// <summary>Finished by frame time; the output may still be playing its last buffer.</summary>
    public bool Ended { get; internal set; }

    /// <summary>The frame it started in; that frame's time is not counted.</summary>
    internal long StartFrame { get; }

    /// <summary>The output's read position in sample frames of the clip.</summary>
    internal double OutputCursor { get; set; }

    /// <summary>The loudness the output should use now: the source's volume and mute times the one-shot's scale.</summary>
    public float Gain => (Source is null ? 1f : Source.Mute ? 0f : Source.Volume) * VolumeScale;

    /// <summary>Moves the frame-time position on; false once a clip without looping has ended.</summary>
    internal bool Advance(float seconds)
    {
        if (Paused || Ended) return !Ended;
        float length = Clip.Length;
        Position += seconds;
        if (Position < length) return true;
        if (Loop && length > 0)
        {
            Position %= length;
            return true;
        }
        Position = length;
        Ended = true;
        return false;
    }

    internal void Seek(float seconds)
    {
        Position = Math.Clamp(seconds, 0, Clip.Length);
        OutputCursor = Position * Clip.SampleRate;
    }
}
