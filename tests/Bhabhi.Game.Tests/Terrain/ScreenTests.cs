/*
 * Checks what the player sees and presses outside a shot: the exit dialog, screen changes,
 * settings, coin videos, the daily reward and the game service buttons. Tests start a TerrainRig,
 * mostly with start: false so that it stays on the title screen, find the UI objects in the scene,
 * press keys or call the button methods, and step frames before reading the result. Static hooks
 * for the clock, advertising, page opener and service screens are replaced so that nothing outside
 * the program is reached and time moves only when a test moves it. They are set inside rig.Run,
 * once the rig exists.
 */
using System.Globalization;
using Bhabhi.Engine;
using Bhabhi.Game.Terrain;
using Mosaic;
using Orrin;
using GameState = Cardgame.GameState;

namespace Bhabhi.Game.Tests.Terrain;

/// <summary>A wall clock that stands still until a test moves it, in a time zone the test picks.</summary>
internal sealed class StoppedClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public TimeZoneInfo Zone { get; set; } = zone;
    /// <summary>
    /// Now may carry any offset. TimeProvider works out local time from this UTC value and
    /// LocalTimeZone, so the two overrides settle both.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
    public override TimeZoneInfo LocalTimeZone => Zone;
}

public class ExitDialogTests
{
    private static NativeAlert Alert(TerrainRig rig) => rig.Run(() => SceneObject.FindObjectOfType<AndroidBackButtonHandler>()!.alert!);

    /// <summary>
    /// Two frames follow each press so that repeated presses arrive as separate ones rather than
    /// within a single frame.
    /// </summary>
    private static void Escape(TerrainRig rig, int times)
    {
        for (int i = 0; i < times; i++)
        {
            rig.Input.Press(Key.Escape);
            rig.Step(2);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Escape_shows_one_exit_dialog_however_often_it_is_pressed(int presses)
    {
        using var rig = new TerrainRig(seed: 3, start: false);
        Escape(rig, presses);
        var alert = Alert(rig);
        rig.Run(() =>
        {
            Assert.True(alert.IsOpen);
            // The count tells apart a dialog that stayed open from one that was closed and opened
            // again by the later presses.
            Assert.Equal(1, alert.OpenedCount);
            Assert.Equal(("Exit Game", "Are you sure you want to exit?", "Yes", "No"),
                (alert.titleText!.Value, alert.messageText!.Value, alert.firstText!.Value, alert.secondText!.Value));
        });
        rig.Run(() => alert.Press(1)); // "No" only closes
        rig.Step();
        rig.Run(() => Assert.False(alert.IsOpen));
        Assert.False(rig.Device.QuitRequested);
        Escape(rig, 1);
        rig.Run(() => Assert.Equal(2, alert.OpenedCount));
        rig.Run(() => alert.Press(0)); // "Yes" quits
        Assert.True(rig.Device.QuitRequested);
    }

    [Fact]
    public void A_drag_over_the_open_exit_dialog_shoots_nothing()
    {
        using var rig = new TerrainRig(seed: 3);
        Assert.True(rig.WaitUntilShootable());
        Escape(rig, 1);
        Assert.True(Alert(rig).IsOpen);
        // hitcount is the number of shots left, so a drag that got through to the ball would lower
        // it.
        int shots = rig.Run(() => rig.Ball.hitcount);
        rig.Shoot(new System.Numerics.Vector2(1, 1), 3);
        rig.Step(5);
        Assert.Equal(shots, rig.Run(() => rig.Ball.hitcount));
        Assert.True(rig.Run(() => rig.Body.IsSleeping));
    }

    /// <summary>
    /// Escape works from the top down, one layer per press: the settings panel, then the
    /// achievements screen, and only on the main screen the exit question.
    /// </summary>
    [Fact]
    public void Escape_first_closes_the_panel_on_top_and_leaves_a_sub_screen_before_asking()
    {
        using var rig = new TerrainRig(seed: 3, start: false);
        var ui = rig.Run(() => SceneObject.FindObjectOfType<UIManager>()!);
        rig.Run(() => ui.ShowSettingsUI());
        Escape(rig, 1);
        rig.Run(() => Assert.False(ui.settingsUI!.ActiveSelf));
        rig.Run(() => UIScreenController.Instance!.Show(AchievementsScreen.Id, animate: false));
        Escape(rig, 1);
        // The way back to the main screen is given a second of frames to finish before the current
        // screen is read.
        rig.Step(rig.Frames(1));
        rig.Run(() => Assert.Equal(UIScreenController.MainScreenId, UIScreenController.Instance!.CurrentScreenId));
        Assert.Equal(0, Alert(rig).OpenedCount);
        Escape(rig, 1);
        Assert.Equal(1, Alert(rig).OpenedCount);
    }
}

public class ScreenFlowTests
{
    [Fact]
    public void The_screens_follow_the_run_start_game_and_game_over_a_second_later_with_the_badge_only_for_a_new_best()
    {
        using var rig = new TerrainRig(seed: 3, start: false);
        var ui = rig.Run(() => SceneObject.FindObjectOfType<UIManager>()!);
        rig.Run(() => Assert.Equal((true, true, true, false), (ui.title!.ActiveSelf, ui.playBtn!.ActiveSelf, ui.menuButtons!.ActiveSelf, ui.strokeBox!.ActiveSelf)));
        rig.Run(() => ui.StartGame());
        rig.Run(() => Assert.Equal((false, false, true, true), (ui.title!.ActiveSelf, ui.playBtn!.ActiveSelf, ui.strokeBox!.ActiveSelf, ui.score!.SceneObject.ActiveSelf)));
        rig.Run(() => rig.Gm.GameOver());
        rig.Step(rig.Frames(0.5f));
        rig.Run(() => Assert.False(ui.restartBtn!.ActiveSelf));
        // 0.5 s and 0.6 s add up to 1.1 s, just past the one second delay, while the check before
        // it falls inside the delay.
        rig.Step(rig.Frames(0.6f));
        // No hole was scored in this run, so the new best badge stays hidden while the other game
        // over parts show.
        rig.Run(() => Assert.Equal((true, false, true, true), (ui.restartBtn!.ActiveSelf, ui.newBestScore!.ActiveSelf, ui.shareUI!.ActiveSelf, ui.menuButtons!.ActiveSelf)));
    }

    [Fact]
    public void Rate_opens_the_page_and_says_so_on_screen()
    {
        using var rig = new TerrainRig(seed: 3, start: false);
        var ui = rig.Run(() => SceneObject.FindObjectOfType<UIManager>()!);
        var opened = new List<string>();
        rig.Run(() =>
        {
            // The opener only records the address, so the test starts no browser.
            DesktopPlatform.PageOpener = opened.Add;
            ui.RateApp();
        });
        rig.Step();
        Assert.Equal([Orrin.Utilities.StoreAddress], opened);
        rig.Run(() =>
        {
            Assert.True(ui.noticeText!.SceneObject.ActiveInHierarchy);
            Assert.Equal("Thank you! The rating page opens in your browser.", ui.noticeText.Value);
        });
    }

    /// <summary>
    /// Each setting has an on and an off button, and exactly one of the pair shows the current
    /// state.
    /// </summary>
    [Fact]
    public void The_settings_switches_show_and_store_the_sound_and_music_state()
    {
        using var rig = new TerrainRig(seed: 3, start: false);
        var ui = rig.Run(() => SceneObject.FindObjectOfType<UIManager>()!);
        rig.Run(() => ui.ShowSettingsUI());
        rig.Step();
        rig.Run(() => Assert.Equal((true, false, true, false), (ui.soundOnBtn!.ActiveSelf, ui.soundOffBtn!.ActiveSelf, ui.musicOnBtn!.ActiveSelf, ui.musicOffBtn!.ActiveSelf)));
        rig.Run(() => { ui.ToggleSound(); ui.ToggleMusic(); });
        rig.Step();
        rig.Run(() => Assert.Equal((false, true, false, true), (ui.soundOnBtn!.ActiveSelf, ui.soundOffBtn!.ActiveSelf, ui.musicOnBtn!.ActiveSelf, ui.musicOffBtn!.ActiveSelf)));
        // The fallback of 1 means on, so zeros show that both switches were really written.
        Assert.Equal((0, 0), (rig.Device.Settings.GetInt(SoundManager.SoundPreferenceKey, 1), rig.Device.Settings.GetInt(SoundManager.MusicPreferenceKey, 1)));
    }

    [Fact]
    public void The_coins_button_asks_for_one_rewarded_video_and_a_watched_one_credits_the_advertised_coins_once()
    {
        using var rig = new TerrainRig(seed: 3, start: false);
        var ui = rig.Run(() => SceneObject.FindObjectOfType<UIManager>()!);
        int videos = 0;
        // The service in place is kept and wrapped, so the banner state still comes from it while
        // videos are counted here.
        var house = rig.Run(() => Bhabhi.Game.Platform.Ads.Advertising.Current);
        rig.Run(() => Bhabhi.Game.Platform.Ads.Advertising.Current = new CountingAds(house, () => videos++));
        rig.Run(() => SceneObject.FindObjectOfType<TestScript>()!.ShowRewardedAdToEarnCoins());
        rig.Step(rig.Frames(3));
        Assert.Equal(1, videos);
        Assert.Equal(25, rig.Run(() => CoinManager.Instance!.Coins));
        rig.Run(() => ui.OnCompleteRewardedAdToEarnCoins()); // unsubscribed: a stray completion is not a second video
        Assert.Equal(1, videos);
    }

    /// <summary>Advertising whose rewarded video is watched to the end at once.</summary>
    private sealed class CountingAds(Bhabhi.Game.Platform.Ads.IAdvertising inner, Action video) : Bhabhi.Game.Platform.Ads.IAdvertising
    {
        public bool IsInitialized => true;
        public void Initialize() { }
        public bool BannerVisible => inner.BannerVisible;
        public void ShowBanner(Bhabhi.Game.Platform.Ads.BannerPosition position, Bhabhi.Game.Platform.Ads.BannerSize size) { }
        public void HideBanner() { }
        public void ShowInterstitial(Action<string> closed) => closed("test");
        /// <summary>
        /// The video is counted and reported as watched within the same call, so the caller's
        /// callback runs before this method returns.
        /// </summary>
        public void ShowRewardedVideo(Action<bool, string> finished)
        {
            video();
            finished(true, "test");
        }
        public void WriteLine(string line) { }
    }
}

public class DailyRewardTests
{
    /// <summary>
    /// Custom zones have a fixed offset and no daylight saving rules, so the test does not depend
    /// on the time zones installed on the machine.
    /// </summary>
    private static readonly TimeZoneInfo India = TimeZoneInfo.CreateCustomTimeZone("UTC+5:30", TimeSpan.FromHours(5.5), "UTC+5:30", "UTC+5:30");
    private static readonly TimeZoneInfo Pacific = TimeZoneInfo.CreateCustomTimeZone("UTC-8", TimeSpan.FromHours(-8), "UTC-8", "UTC-8");

    /// <summary>
    /// Returns the coins gained by one press, as the difference in balance. The balance is read
    /// again after two seconds of frames, which gives the reward time to arrive; 0 means that
    /// nothing was due.
    /// </summary>
    private static int Grab(TerrainRig rig, StoppedClock clock)
    {
        rig.Run(() => DailyRewardController.Clock = clock);
        int before = rig.Run(() => CoinManager.Instance!.Coins);
        rig.Run(() => SceneObject.FindObjectOfType<UIManager>()!.GrabDailyReward());
        rig.Step(rig.Frames(2));
        return rig.Run(() => CoinManager.Instance!.Coins) - before;
    }

    /// <summary>
    /// In UTC the first grab is at 03:30, which makes the next one due at 09:30. The try after the
    /// restart is at 04:30 and gives nothing; the one at 09:31 pays and moves the due time to
    /// 15:31.
    /// </summary>
    [Fact]
    public void The_daily_reward_is_offered_once_per_interval_across_a_restart_and_a_time_zone_change()
    {
        // Both rigs share these settings, which is what makes the second one a restart and not a
        // new player.
        var settings = StoredSettings.InMemory();
        var clock = new StoppedClock(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.FromHours(5.5)), India);
        using (var rig = new TerrainRig(seed: 3, start: false, settings: settings))
        {
            int first = Grab(rig, clock);
            Assert.InRange(first, 20, 50);
            Assert.Equal(0, first % 5);
            Assert.Equal(0, Grab(rig, clock)); // a second press: nothing
        }
        // A restart an hour later on the far side of the world: the same instant plus one hour, still nothing.
        clock.Now = clock.Now.AddHours(1).ToOffset(TimeSpan.FromHours(-8));
        // The zone has to be moved as well, since the offset in Now does not change LocalTimeZone.
        clock.Zone = Pacific;
        using (var rig = new TerrainRig(seed: 3, start: false, settings: settings))
        {
            Assert.Equal(0, Grab(rig, clock));
            clock.Now = clock.Now.AddHours(5).AddMinutes(1);
            Assert.InRange(Grab(rig, clock), 20, 50);
        }
        string stored = settings.GetString(DailyRewardController.NextRewardTimeKey);
        // ToBinary keeps the Kind with the ticks, so the value read back shows whether it was
        // stored as UTC.
        var next = DateTime.FromBinary(long.Parse(stored, CultureInfo.InvariantCulture));
        Assert.Equal(DateTimeKind.Utc, next.Kind);
        Assert.Equal(clock.Now.UtcDateTime.AddHours(6), next);
    }

    /// <summary>
    /// A local DateTime comes back from its binary form in the machine's own zone. Equality
    /// compares ticks and ignores Kind, so a result left in local time would be off by the
    /// machine's offset.
    /// </summary>
    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    public void A_stored_time_marked_utc_or_local_reads_as_the_same_instant(DateTimeKind kind)
    {
        var utc = new DateTime(2026, 7, 4, 12, 30, 0, DateTimeKind.Utc);
        long binary = (kind == DateTimeKind.Utc ? utc : utc.ToLocalTime()).ToBinary();
        Assert.Equal(utc, DailyRewardController.FromBinaryUtc(binary));
    }

    [Fact]
    public void A_damaged_stored_time_makes_a_reward_due_now_with_a_log_line()
    {
        var settings = StoredSettings.InMemory();
        settings.SetString(DailyRewardController.NextRewardTimeKey, "tomorrow");
        using var rig = new TerrainRig(seed: 3, start: false, settings: settings);
        var clock = new StoppedClock(DateTimeOffset.UtcNow, TimeZoneInfo.Utc);
        // An unreadable time counts as due, so damaged settings cannot lock a player out of the
        // reward.
        Assert.InRange(Grab(rig, clock), 20, 50);
        Assert.True(rig.Device.Log.Contains("not a time"));
    }
}

public class ServiceButtonTests
{
    /// <summary>Before sign-in the leaderboard and achievements buttons only start it; once signed in they open their screens.</summary>
    [Theory]
    [InlineData("leaderboard")]
    [InlineData("achievements")]
    public void Before_sign_in_a_services_button_only_starts_it_and_the_next_press_opens_the_screen(string button)
    {
        using var rig = new TerrainRig(seed: 3, start: false);
        var services = new Bhabhi.Game.Services.LocalGameServices(rig.Device.Settings);
        int opened = 0;
        var notices = new List<string>();
        rig.Run(() =>
        {
            // The network is added before the nickname is set; that nickname is the name the
            // sign-in below uses.
            Bhabhi.Network.DeviceNetworkExtensions.AddNetwork(rig.Device, new Bhabhi.Network.NetworkSettings());
            Bhabhi.Network.Net.NickName = "Asha";
            Bhabhi.Game.Services.GameServices.Current = services;
            // Both screens are replaced by the same counter, so opened would also rise if a button
            // opened the other one's screen.
            TerrainServices.BoardPanel = _ => opened++;
            TerrainServices.AchievementsScreen = () => opened++;
        });
        void Press() => rig.Run(() =>
        {
            if (button == "leaderboard") TerrainServices.ShowLeaderboard(notices.Add);
            else TerrainServices.ShowAchievements(notices.Add);
        });

        Press();
        rig.Step(2);
        Assert.Equal(0, opened);
        Assert.Equal(["signin:Asha"], services.Calls);
        // Both notices come from the first press: one when sign-in starts, the other when it has
        // finished within the two frames.
        Assert.Equal(["Signing in to the game services...", "Signed in as Asha."], notices);

        Press();
        rig.Step(2);
        Assert.Equal(1, opened);
    }
}
