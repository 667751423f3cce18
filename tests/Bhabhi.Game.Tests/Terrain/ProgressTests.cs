/*
 * Checks that score, coins and sound settings behave within a run and are kept in the device's
 * settings. Tests start a ProgressRig, which can be given stored values through a callback, drive
 * the services inside its Run, and then compare the services' state, the events they raised and
 * what the settings hold. Stored values have to be in place before the services start, because the
 * balance and best score are read from them. The last class uses a real settings file and two
 * rigs, one after the other, to stand for a restart.
 */
using Bhabhi.Engine;
using Orrin;

namespace Bhabhi.Game.Tests.Terrain;

public class ScoreAndCoinTests
{
    // (stored total, holes this run, score, best, new best badge, stored total after)
    [Theory]
    [InlineData(null, 1, 1, 1, true, "1")]
    [InlineData("41", 0, 0, 41, false, "41")]
    [InlineData("41", 1, 42, 42, true, "42")]
    [InlineData("3", 5, 8, 8, true, "8")]
    public void The_score_is_the_lifetime_total_from_the_first_hole_out_and_each_one_is_a_new_best(string? stored, int holes, int score, int best, bool badge, string storedAfter)
    {
        using var rig = new ProgressRig(stored: s => { if (stored is not null) s.SetString(ScoreManager.HighScoreKey, stored); });
        var seen = new List<int>();
        rig.Run(() =>
        {
            ScoreManager.ScoreUpdatedOld += seen.Add;
            var m = ScoreManager.Instance!;
            // Reset puts the score at 0 but keeps the stored total. With 41 stored, the first
            // AddScore(1) therefore takes the score from 0 to 42, and with no hole it stays 0
            // beside a best of 41.
            m.Reset();
            for (int i = 0; i < holes; i++) m.AddScore(1);
            Assert.Equal((score, best, badge), (m.Score, m.HighScore, m.HasNewHighScore));
            Assert.Equal(storedAfter, rig.Device.Settings.GetString(ScoreManager.HighScoreKey, "0"));
        });
        // A null does not parse, so a new player's total starts from 0.
        int start = int.TryParse(stored, out int n) ? n : 0;
        // For 3 stored and five holes the events are 4, 5, 6, 7, 8. The list has one entry per
        // hole, which also shows that Reset raises no event.
        Assert.Equal(Enumerable.Range(start + 1, holes), seen);
    }

    [Fact]
    public void A_second_run_starts_at_zero_and_its_first_hole_out_continues_the_total()
    {
        using var rig = new ProgressRig();
        rig.Run(() =>
        {
            var m = ScoreManager.Instance!;
            m.AddScore(1);
            m.AddScore(1);
            m.Reset(); // the next run
            Assert.Equal((0, 2, false), (m.Score, m.HighScore, m.HasNewHighScore));
            m.AddScore(1);
            Assert.Equal((3, 3, true), (m.Score, m.HighScore, m.HasNewHighScore));
            // The badge stands for the latest call only: adding 0 leaves score and best at 3 but
            // turns the badge off again.
            m.AddScore(0); // nothing gained: no new best
            Assert.Equal((3, 3, false), (m.Score, m.HighScore, m.HasNewHighScore));
        });
    }

    [Theory]
    [InlineData("many")]
    [InlineData("")]
    [InlineData("12.5")]
    public void A_damaged_best_score_reads_as_zero_with_a_log_line(string damaged)
    {
        using var rig = new ProgressRig(stored: s => s.SetString(ScoreManager.HighScoreKey, damaged));
        rig.Run(() =>
        {
            var m = ScoreManager.Instance!;
            Assert.Equal(0, m.HighScore);
            // Counting goes on from the 0 that was read, and the first hole replaces the damaged
            // text with a proper number.
            m.AddScore(1);
            Assert.Equal("1", rig.Device.Settings.GetString(ScoreManager.HighScoreKey));
        });
        Assert.True(rig.Device.Log.Contains($"'{ScoreManager.HighScoreKey}' holds '{damaged}'"));
        // The damage is logged below error level, since play can go on.
        Assert.Equal(0, rig.Device.Log.ErrorCount);
    }

    [Fact]
    public void Keyed_counters_keep_their_own_totals()
    {
        using var rig = new ProgressRig();
        var seen = new List<(int, string)>();
        rig.Run(() =>
        {
            ScoreManager.ScoreUpdated += (v, k) => seen.Add((v, k));
            var m = ScoreManager.Instance!;
            m.AddScore(2, "holes");
            m.AddScore(3, "holes");
            Assert.Equal(5, m.GetHighScore("holes"));
            // A keyed add also moves the shown score, best and badge to its own total, yet the
            // plain stored total checked next stays untouched.
            Assert.Equal((5, 5, true), (m.Score, m.HighScore, m.HasNewHighScore));
            Assert.Equal("0", rig.Device.Settings.GetString(ScoreManager.HighScoreKey, "0"));
        });
        Assert.Equal([(2, "holes"), (5, "holes")], seen);
    }

    // (stored, initial coins, expected balance, log part or null)
    [Theory]
    [InlineData(null, 25, 25, null)]
    [InlineData(7, 25, 7, null)]
    [InlineData(-4, 25, 0, "negative balance")]
    [InlineData("lots", 25, 25, "holds 'lots'")]
    [InlineData("12", 25, 12, null)]
    public void The_balance_reads_back_and_a_damaged_one_never_goes_below_zero(object? stored, int initial, int expected, string? logged)
    {
        // The stored value may be a number or a text. The text "12" is still read as 12, while
        // "lots" falls back to the initial coins and -4 is raised to 0.
        using var rig = new ProgressRig(initialCoins: initial, stored: s =>
        {
            if (stored is int i) s.SetInt(CoinManager.CoinsKey, i);
            if (stored is string t) s.SetString(CoinManager.CoinsKey, t);
        });
        Assert.Equal(expected, rig.Coins.Coins);
        if (logged is not null) Assert.True(rig.Device.Log.Contains(logged));
        if (stored is null) Assert.False(rig.Device.Settings.HasKey(CoinManager.CoinsKey)); // a new player's balance is not written
    }

    [Fact]
    public void A_payment_over_the_balance_is_refused_and_nothing_changes()
    {
        using var rig = new ProgressRig(initialCoins: 10);
        var announced = new List<int>();
        rig.Run(() =>
        {
            CoinManager.CoinsUpdated += announced.Add;
            var c = CoinManager.Instance!;
            Assert.True(c.RemoveCoins(4));
            // 6 coins are left here, so 7 is more than the balance. The negative payment and the
            // negative gift below are ignored too, or they would work as their opposites.
            Assert.False(c.RemoveCoins(7));
            Assert.False(c.RemoveCoins(-3));
            c.AddCoins(-5);
            // 6 + int.MaxValue would overflow to a negative number; the balance stops at
            // int.MaxValue instead.
            c.AddCoins(int.MaxValue);
            Assert.Equal(int.MaxValue, c.Coins);
        });
        // Only the two calls that changed the balance are announced, each with the new balance and
        // not the amount.
        Assert.Equal([6, int.MaxValue], announced);
        Assert.Equal(int.MaxValue, rig.Device.Settings.GetInt(CoinManager.CoinsKey));
    }

    [Fact]
    public void A_second_copy_of_a_service_removes_itself_and_the_first_survives_scene_loads()
    {
        using var rig = new ProgressRig();
        // The scene brings a second ScoreManager of its own, as a reloaded scene would. The step
        // after loading gives the copy time to be removed before the objects are counted.
        rig.Device.Scenes.Registry.Add("Again", (_, _) =>
        {
            new SceneObject("Orrin again").AddComponent<ScoreManager>();
        });
        var first = rig.Score;
        rig.Device.Scenes.LoadSceneNow("Again");
        rig.Device.Step();
        Assert.Same(first, rig.Score);
        rig.Run(() => Assert.Single(SceneObject.FindObjectsOfType<ScoreManager>()));
    }
}

public class SoundManagerTests
{
    /// <summary>
    /// Play counts are kept on the Sound object, and each call makes a new one, so a test must hold
    /// on to the result to play copies of one effect.
    /// </summary>
    private static Sound Effect(string name, float seconds) => new(AudioClip.Synth.Tone(name, 440, seconds));

    [Fact]
    public void With_nothing_stored_music_and_sound_are_on_and_a_switch_set_to_its_value_raises_nothing()
    {
        using var rig = new ProgressRig();
        var events = new List<string>();
        rig.Run(() =>
        {
            SoundManager.MusicStatusChanged += on => events.Add($"music {on}");
            SoundManager.SoundStatusChanged += on => events.Add($"sound {on}");
            var s = SoundManager.Instance!;
            Assert.False(s.IsMusicOff() || s.IsSoundOff());
            s.SetMusicOn(true);
            s.SetSoundOn(true);
            // This is the one call that changes anything, from on to off, so it alone raises an
            // event. The next call asks for off again.
            s.ToggleSound();
            Assert.True(s.sfxSource!.Mute);
            s.SetSoundOn(false);
        });
        Assert.Equal(["sound False"], events);
        // The fallback is 1, so a 0 can only come from a value that was written.
        Assert.Equal(0, rig.Device.Settings.GetInt(SoundManager.SoundPreferenceKey, 1));
    }

    [Fact]
    public void Toggling_music_pauses_and_resumes_the_track_and_only_switches_a_stopped_one()
    {
        using var rig = new ProgressRig();
        var s = rig.Sound;
        var music = Effect("tune", 10);
        rig.Run(() => s.PlayMusic(music, loop: true));
        rig.Device.Step(5);
        rig.Run(s.ToggleMusic);
        Assert.Equal((PlayingState.Paused, true, true), (s.musicState, s.bgmSource!.IsPaused, s.bgmSource.Mute));
        float at = s.bgmSource.Time;
        rig.Device.Step(5);
        rig.Run(s.ToggleMusic);
        // No frame runs between resuming and reading, so an equal time shows that the track stood
        // still during the five paused frames.
        Assert.Equal((PlayingState.Playing, at, false), (s.musicState, s.bgmSource.Time, s.bgmSource.Mute));

        rig.Run(s.StopMusic);
        // Toggling still changes the stored switch, but with nothing paused there is no track to
        // resume.
        rig.Run(s.ToggleMusic);
        Assert.Equal((PlayingState.Stopped, false), (s.musicState, s.bgmSource.IsPlaying));
        Assert.True(rig.Device.Run(s.IsMusicOff));
    }

    [Fact]
    public void An_eighth_copy_of_one_effect_is_dropped_others_play_and_muted_copies_still_count()
    {
        using var rig = new ProgressRig();
        var s = rig.Sound;
        var hit = Effect("hit", 1f); // counted for 0.7 s = 7 frames of 0.1 s
        var win = Effect("win", 1f);
        rig.Run(() =>
        {
            s.SetSoundOn(false);
            for (int i = 0; i < 8; i++) s.PlaySound(hit);
            s.PlaySound(win);
        });
        Assert.Equal((7, 1), (hit.simultaneousPlayCount, win.simultaneousPlayCount));
        // Seven copies of hit and one of win reached the source although it was muted; the eighth
        // hit did not.
        Assert.Equal(8, s.sfxSource!.OneShotCount);
        // Eight frames of 0.1 s pass the 0.7 s for which a copy counts.
        rig.Device.Step(8);
        Assert.Equal((0, 0), (hit.simultaneousPlayCount, win.simultaneousPlayCount));
    }

    [Fact]
    public void Copies_of_an_effect_play_quieter_the_more_are_playing()
    {
        using var rig = new ProgressRig();
        var s = rig.Sound;
        var hit = Effect("hit", 1f);
        rig.Run(() =>
        {
            s.PlaySound(hit);
            s.PlaySound(hit);
            // Without auto scaling the given 0.8 is used as it is, however many copies are
            // playing.
            s.PlaySound(hit, autoScaleVolume: false, maxVolumeScale: 0.8f);
        });
        var gains = rig.Device.Audio.Voices.Select(v => MathF.Round(v.VolumeScale, 3));
        Assert.Equal([1f, 0.5f, 0.8f], gains);
    }
}

public class ProgressSurvivesARestartTests
{
    [Fact]
    public void Best_score_coins_keyed_counters_and_the_sound_switches_are_read_back_by_the_next_start()
    {
        // A new GUID gives each run its own directory, so parallel or aborted runs do not share a
        // settings file.
        string dir = Path.Combine(Path.GetTempPath(), "terrain-progress-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "settings.json");
        try
        {
            // This block ends, and shuts the first device down, before the second opens the same
            // file.
            using (var first = new ProgressRig(StoredSettings.Open(file), initialCoins: 5))
            {
                first.Run(() =>
                {
                    ScoreManager.Instance!.AddScore(4, "holes");
                    ScoreManager.Instance.AddScore(1);
                    ScoreManager.Instance.AddScore(1);
                    CoinManager.Instance!.AddCoins(3);
                    SoundManager.Instance!.SetMusicOn(false);
                });
                // The plain total ignores the keyed 4: the two single points make 2, not 6.
                Assert.Equal(2, first.Score.Score);
                first.Device.Step(15); // the device saves soon after a change, before it shuts down
                Assert.Contains("\"ORRIN_COINS\": 8", File.ReadAllText(file));
            }

            // The second rig is disposed at the end of the try block, before the directory is
            // deleted below.
            using var second = new ProgressRig(StoredSettings.Open(file), initialCoins: 5);
            Assert.Equal((0, 2), (second.Score.Score, second.Score.HighScore));
            Assert.Equal(4, second.Device.Run(() => second.Score.GetHighScore("holes")));
            // 5 + 3 coins were stored, so the initial 5 given to this rig is not used.
            Assert.Equal(8, second.Coins.Coins);
            Assert.True(second.Device.Run(second.Sound.IsMusicOff));
            Assert.False(second.Device.Run(second.Sound.IsSoundOff));
            Assert.True(second.Sound.bgmSource!.Mute);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
