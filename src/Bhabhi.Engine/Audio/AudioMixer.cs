namespace Bhabhi.Engine;

/// <summary>
/// The device's sound: the voices sounding now and the output they go to. Sources add and remove
/// voices; the window's output pulls mixed samples. Without an output the device is silent and a
/// finished voice leaves at once; with one, a voice that ended by frame time stays until the
/// output has played its tail, so the last buffer is not cut off.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioVoice> _voices = new();

    /// <summary>The voices sounding (or finishing on the output), oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    public IAudioOutput? Output { get; set; }

    /// <summary>Scales everything the output plays.</summary>
    public float MasterVolume { get; set; } = 1f;

    internal void Start(AudioVoice voice) => _voices.Add(voice);

    /// <summary>Stops a voice now, tail and all.</summary>
    internal void Stop(AudioVoice voice) => _voices.Remove(voice);

    /// <summary>A voice has ended by frame time: the output may finish it.</summary>
    internal void Release(AudioVoice voice)
    {
        voice.Ended = true;
        if (Output is null) _voices.Remove(voice);
    }

    /// <summary>
    /// Adds the voices into <paramref name="stereo"/> (interleaved left, right) at the output's
    /// rate, resampling each clip, and moves their output cursors on. The buffer is overwritten.
    /// </summary>
    public void Mix(Span<float> stereo, int sampleRate)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        for (int v = _voices.Count - 1; v >= 0; v--)
        {
            var voice = _voices[v];
            if (voice.Paused) continue;
            var clip = voice.Clip;
            double step = (double)clip.SampleRate / sampleRate;
            float gain = voice.Gain * MasterVolume;
            double cursor = voice.OutputCursor;
            int count = clip.SampleCount;
            bool finished = false;
            for (int i = 0; i < frames; i++)
            {
                if (cursor >= count)
                {
                    if (voice.Loop && !voice.Ended && count > 0) cursor %= count;
                    else { finished = true; break; }
                }
                float left = clip.SampleAt(cursor, 0), right = clip.Channels > 1 ? clip.SampleAt(cursor, 1) : left;
                stereo[2 * i] += left * gain;
                stereo[2 * i + 1] += right * gain;
                cursor += step;
            }
            voice.OutputCursor = cursor;
            if (finished && voice.Ended) _voices.RemoveAt(v);
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }
}
