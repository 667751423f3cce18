/*
 * Plays music on one audio source and effects on one or two others, with a stored on/off switch
 * for each kind. A switch works by muting its sources, so play calls never check it. Music also
 * has a state that play, pause, resume and stop move between, and the music toggle pauses or
 * resumes to match. Effects run as routines that hold a place in their sound's own copy count
 * until a timed wait ends. The start step puts the stored switches onto the sources.
 */
using System.Collections;
using Bhabhi.Engine;

namespace Orrin;

/// <summary>
/// The one place that plays the terrain game's sound effects and music, kept across scene loads.
/// It keeps the player's music and sound switches under "MusicPreference" and "SoundPreference"
/// (1 on, 0 off, on when nothing is stored), lets at most <see cref="maxSimultaneousSounds"/>
/// copies of one effect play at once, and plays a copy more quietly the more copies already play.
/// </summary>
public sealed class SoundManager : Component
{
    public const string MusicPreferenceKey = "MusicPreference";
    public const string SoundPreferenceKey = "SoundPreference";

    private static readonly PersistentSingleton<SoundManager> _instance = new();
    private static readonly DeviceEvent<Action<bool>> _musicStatusChanged = new(_ => { });
    private static readonly DeviceEvent<Action<bool>> _soundStatusChanged = new(_ => { });

    public static SoundManager? Instance => _instance.Instance;

    public static event Action<bool> MusicStatusChanged { add => _musicStatusChanged.Add(value); remove => _musicStatusChanged.Remove(value); }
    public static event Action<bool> SoundStatusChanged { add => _soundStatusChanged.Add(value); remove => _soundStatusChanged.Remove(value); }

    public int maxSimultaneousSounds { get; set; } = 7;

    public Sound background { get; set; } = new();
    public Sound button { get; set; } = new();
    public Sound coin { get; set; } = new();
    public Sound gameOver { get; set; } = new();
    public Sound tick { get; set; } = new();
    public Sound rewarded { get; set; } = new();
    public Sound unlock { get; set; } = new();
    public Sound hit { get; set; } = new();
    public Sound win { get; set; } = new();

    public AudioSource? bgmSource { get; set; }
    public AudioSource? sfxSource { get; set; }
    public AudioSource? specialSfxSource { get; set; }

    /// <summary>
    /// Tracks the play, pause and stop calls, not what is heard: muted music can still be Playing.
    /// </summary>
    public PlayingState musicState { get; private set; } = PlayingState.Stopped;

    protected override void OnCreate() => _instance.Claim(this);

    protected override void OnStart()
    {
        // Passing the stored value back mutes or unmutes the source and writes the default 1 when
        // the key is missing. With a stored 0 or 1 nothing changes, so no event is raised.
        SetMusicOn(!IsMusicOff());
        SetSoundOn(!IsSoundOff());
    }

    // ----- switches -----

    public bool IsMusicOff() => StoredProgress.ReadInt(MusicPreferenceKey, 1) == 0;

    public bool IsSoundOff() => StoredProgress.ReadInt(SoundPreferenceKey, 1) == 0;

    public void SetMusicOn(bool isOn)
    {
        int old = StoredProgress.ReadInt(MusicPreferenceKey, 1);
        int now = isOn ? 1 : 0;
        // A missing key reads as 1, so the first call stores a value even when it equals that
        // default.
        if (old != now || !Device.Settings.HasKey(MusicPreferenceKey)) StoredProgress.WriteInt(MusicPreferenceKey, now);
        // Set even when the switch did not change, because the start call relies on it.
        if (bgmSource is not null) bgmSource.Mute = !isOn;
        if (old != now) _musicStatusChanged.Handler(isOn);
    }

    public void SetSoundOn(bool isOn)
    {
        int old = StoredProgress.ReadInt(SoundPreferenceKey, 1);
        int now = isOn ? 1 : 0;
        if (old != now || !Device.Settings.HasKey(SoundPreferenceKey)) StoredProgress.WriteInt(SoundPreferenceKey, now);
        if (sfxSource is not null) sfxSource.Mute = !isOn;
        if (specialSfxSource is not null) specialSfxSource.Mute = !isOn;
        if (old != now) _soundStatusChanged.Handler(isOn);
    }

    public void ToggleMusic()
    {
        if (IsMusicOff())
        {
            SetMusicOn(true);
            // Only paused music resumes; stopped music stays stopped until PlayMusic is called.
            if (musicState == PlayingState.Paused) ResumeMusic();
        }
        else
        {
            SetMusicOn(false);
            if (musicState == PlayingState.Playing) PauseMusic();
        }
    }

    /// <summary>
    /// Being off now is exactly the new value: off (true) turns the sound on, on (false) turns it
    /// off.
    /// </summary>
    public void ToggleSound() => SetSoundOn(IsSoundOff());

    // ----- music -----

    public void PlayMusic(Sound music, bool loop = true)
    {
        // Without a source the state stays as it was.
        if (bgmSource is null) return;
        bgmSource.Clip = music.clip;
        bgmSource.Loop = loop;
        bgmSource.Play();
        musicState = PlayingState.Playing;
    }

    public void PauseMusic()
    {
        if (musicState != PlayingState.Playing) return;
        bgmSource?.Pause();
        musicState = PlayingState.Paused;
    }

    public void ResumeMusic()
    {
        if (musicState != PlayingState.Paused) return;
        bgmSource?.UnPause();
        musicState = PlayingState.Playing;
    }

    public void StopMusic()
    {
        // Works from any state. ResumeMusic does nothing afterwards, as it accepts only Paused.
        bgmSource?.Stop();
        musicState = PlayingState.Stopped;
    }

    // ----- effects -----

    public void PlaySound(Sound sound, bool isSpecialSound = false, bool autoScaleVolume = true, float maxVolumeScale = 1f) =>
        StartRoutine(CRPlaySound(sound, isSpecialSound, autoScaleVolume, maxVolumeScale));

    /// <summary>Plays one copy of the effect unless the limit of copies is reached; the copy counts for 0.7 × its length.</summary>
    public IEnumerator CRPlaySound(Sound sound, bool isSpecialSound = false, bool autoScaleVolume = true, float maxVolumeScale = 1f)
    {
        if (sound.simultaneousPlayCount >= maxSimultaneousSounds) yield break;
        // Counted before the volume is worked out, so this copy is included: with a scale of 1,
        // the first plays at 1, the second at 0.5, the third at 0.33.
        sound.simultaneousPlayCount++;
        float volume = maxVolumeScale;
        if (autoScaleVolume && sound.simultaneousPlayCount > 0) volume = maxVolumeScale / sound.simultaneousPlayCount;
        var source = isSpecialSound && specialSfxSource is not null ? specialSfxSource : sfxSource;
        source?.PlayOneShot(sound.clip, volume);
        // A 2-second clip holds its place for 1.4 seconds, so a new copy may start while the old
        // one's tail still sounds. With no clip the wait is 0.
        yield return new WaitSeconds((sound.clip?.Length ?? 0) * 0.7f);
        sound.simultaneousPlayCount--;
    }
}
