namespace Bhabhi.Engine;

/// <summary>
/// Plays a clip (looping or once) and any number of overlapping one-shots through the device's
/// mixer. Play positions move with the frame time, so <see cref="IsPlaying"/> and
/// <see cref="Time"/> mean the same on a headless device as in the window. A muted source keeps
/// playing silently. Disabling or destroying the source stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioVoice? _main;
    private readonly List<AudioVoice> _oneShots = new();
    private bool _loop;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume { get; set; } = 1f;

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_main is not null) _main.Loop = value;
        }
    }

    public bool Mute { get; set; }

    /// <summary>Play <see cref="Clip"/> when the object starts.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>The clip is sounding and not paused.</summary>
    public bool IsPlaying => _main is { Ended: false, Paused: false };

    public bool IsPaused => _main is { Ended: false, Paused: true };

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>Seconds into the clip; setting it seeks.</summary>
    public float Time
    {
        get => _main?.Position ?? 0;
        set => _main?.Seek(value);
    }

    private AudioMixer Mixer => Device.Audio;

    /// <summary>Plays the clip from its start (again, if it was playing or paused).</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null) return;
        _main = new AudioVoice(Clip, this, 1f, Loop, Device.Time.FrameCount);
        Mixer.Start(_main);
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_main is not null) _main.Paused = true;
        foreach (var v in _oneShots) v.Paused = true;
    }

    public void UnPause()
    {
        if (_main is not null) _main.Paused = false;
        foreach (var v in _oneShots) v.Paused = false;
    }

    public void Resume() => UnPause();

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) Mixer.Stop(v);
        _oneShots.Clear();
    }

    /// <summary>Plays a clip once over whatever else the source plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        var voice = new AudioVoice(clip, this, volumeScale, false, Device.Time.FrameCount);
        _oneShots.Add(voice);
        Mixer.Start(voice);
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart && Clip is not null) Play();
    }

    protected internal override void OnFrame() => Advance(Device.Time.DeltaTime);

    protected internal override void OnDisable() => Stop();

    private void Advance(float seconds)
    {
        long frame = Device.Time.FrameCount;
        if (_main is not null && _main.StartFrame != frame && !_main.Advance(seconds))
        {
            Mixer.Release(_main);
            _main = null;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            if (v.StartFrame == frame || v.Advance(seconds)) continue;
            Mixer.Release(v);
            _oneShots.RemoveAt(i);
        }
    }

    private void StopMain()
    {
        if (_main is null) return;
        Mixer.Stop(_main);
        _main = null;
    }
}
