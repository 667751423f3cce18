/*
 * Checks playback position, pausing, looping, one-shots, gain and mixing of an AudioSource on a
 * device whose clock advances 0.1 s per frame. Each test builds a Rig, which owns the device and a
 * source holding a generated tone, then steps frames and compares the source's state with the
 * voices in the device's mixer. With no output attached, stepping alone ends voices; the last test
 * attaches one and drains the mixer by hand.
 */
namespace Bhabhi.Engine.Tests.Audio;

public class AudioSourceTests
{
    private sealed class Rig : IDisposable
    {
        public Device Device { get; } = new("audio", new FixedClock(0.1));
        public AudioSource Source { get; }

        public Rig(float clipSeconds, bool loop = false)
        {
            Source = Device.Run(() => new SceneObject(Device, "speaker").AddComponent<AudioSource>());
            Source.Clip = AudioClip.Synth.Tone("beep", 440, clipSeconds);
            Source.Loop = loop;
            Device.Step(); // started
        }

        public void Dispose() => Device.Dispose();
    }

    [Fact]
    public void Play_pause_resume_and_stop_move_the_position_with_frame_time()
    {
        using var r = new Rig(1f);
        var s = r.Source;
        s.Play();
        Assert.True(s.IsPlaying);
        r.Device.Step(3);
        Assert.Equal(0.3f, s.Time, 3);

        s.Pause();
        r.Device.Step(5);
        Assert.Equal((false, true, 0.3f), (s.IsPlaying, s.IsPaused, MathF.Round(s.Time, 3)));
        s.UnPause();
        r.Device.Step(2);
        Assert.Equal(0.5f, s.Time, 3);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Empty(r.Device.Audio.Voices);
        s.Play();
        Assert.Equal(0f, s.Time);
    }

    /// <summary>
    /// Twelve frames are 1.2 s against a 1 s clip: the looping source wraps round to 0.2 s, while
    /// the other stops and its position returns to 0.
    /// </summary>
    [Theory]
    [InlineData(false, 12, false, 0f)]
    [InlineData(true, 12, true, 0.2f)]
    public void A_clip_ends_by_itself_unless_it_loops(bool loop, int frames, bool playing, float position)
    {
        using var r = new Rig(1f, loop);
        r.Source.Play();
        r.Device.Step(frames);
        Assert.Equal(playing, r.Source.IsPlaying);
        Assert.Equal(position, r.Source.Time, 3);
        Assert.Equal(playing ? 1 : 0, r.Device.Audio.Voices.Count); // no output: an ended voice leaves at once
    }

    [Fact]
    public void One_shots_overlap_end_on_their_own_and_a_muted_source_still_plays()
    {
        using var r = new Rig(1f);
        var s = r.Source;
        var click = AudioClip.Synth.Noise("click", 0.25f);
        s.Mute = true;
        s.PlayOneShot(click, 0.5f);
        s.PlayOneShot(click);
        Assert.Equal(2, s.OneShotCount);
        Assert.All(r.Device.Audio.Voices, v => Assert.Equal(0f, v.Gain));
        // Three frames are 0.3 s, past the clip's 0.25 s, so both one-shots have ended.
        r.Device.Step(3);
        Assert.Equal(0, s.OneShotCount);

        s.Mute = false;
        s.Volume = 0.8f;
        s.PlayOneShot(click, 0.5f);
        // Source volume times one-shot volume: 0.8 * 0.5 = 0.4. Single also proves that the two
        // earlier voices are gone.
        Assert.Equal(0.4f, r.Device.Audio.Voices.Single().Gain, 4);
        s.Enabled = false; // disabling stops what the source plays
        Assert.Empty(r.Device.Audio.Voices);
    }

    [Fact]
    public void The_mixer_resamples_into_the_output_and_keeps_an_ended_voice_until_its_tail_is_played()
    {
        using var r = new Rig(0.05f);
        r.Device.Audio.Output = new NullOutput();
        r.Source.Play();
        // 0.2 s passes, four times the clip's length, so the source ends although nothing has been
        // mixed yet.
        r.Device.Step(2);
        Assert.False(r.Source.IsPlaying);
        Assert.Single(r.Device.Audio.Voices); // still owed to the output

        var buffer = new float[2 * 4800]; // 0.1 s of stereo at 48 kHz
        r.Device.Audio.Mix(buffer, 48000);
        Assert.Contains(buffer, v => MathF.Abs(v) > 0.1f);
        // Samples are interleaved, so indexes 100 and 101 are the two channels of frame 50.
        Assert.Equal(buffer[100], buffer[101]); // mono goes to both sides
        Assert.All(buffer.Skip(2 * 2500), v => Assert.Equal(0f, v)); // 0.05 s is 2400 frames
        Assert.Empty(r.Device.Audio.Voices);
    }

    /// <summary>
    /// Update mixes nothing, which leaves the voice waiting until the test calls Mix itself.
    /// </summary>
    private sealed class NullOutput : IAudioOutput
    {
        public int SampleRate => 48000;
        public void Update(AudioMixer mixer) { }
    }
}
