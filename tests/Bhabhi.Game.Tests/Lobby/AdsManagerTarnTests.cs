/*
 * Tests the advertisement manager and the house advertising behind it on a simulated device,
 * without real waiting. NewDevice loads the lobby scene and steps once; a test then calls the
 * manager inside device.Run, moves time on with device.Step (60 steps to a second) and reads the
 * overlay, banner and written lines through Ads and Writer. A closing advertisement reports its
 * outcome only as a written line, so those lines are how the tests tell a finished video from an
 * interrupted one.
 */
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Platform.Ads;
using Tarn;

namespace Bhabhi.Game.Tests.Lobby;

public class AdsManagerTarnTests
{
    /// <summary>A device whose scenes are the lobby, the table and a third scene, each holding a manager.</summary>
    private static (Device device, ScriptedInput input) NewDevice()
    {
        var device = new Device();
        var input = new ScriptedInput();
        device.Input.Source = input;
        // Every scene load runs this builder and adds another manager, which is what puts the
        // single-instance rule to the test.
        SceneBuilder withManager = (_, _) => new SceneObject("Ads").AddComponent<AdsManagerTarn>();
        device.Scenes.Registry.Add("SampleScene", withManager).Add("Gameplay", withManager).Add("Other", withManager);
        device.Scenes.LoadSceneNow("SampleScene");
        device.Step();
        return (device, input);
    }

    private static HouseAdvertising Ads(Device d) => (HouseAdvertising)d.Run(() => Advertising.Current);

    /// <summary>
    /// Copies the texts into a list, so later steps cannot change a result already taken.
    /// </summary>
    private static IReadOnlyList<string> Writer(Device d) => Ads(d).VisibleLines.Select(l => l.Text).ToList();

    [Fact]
    public void The_banner_shows_in_the_lobby_hides_at_the_table_and_stays_elsewhere()
    {
        var (device, _) = NewDevice();
        Assert.True(Ads(device).BannerVisible);
        Assert.Equal((BannerPosition.Top, BannerSize.Smart), (Ads(device).BannerPosition, Ads(device).BannerSize));
        Assert.True(Ads(device).IsInitialized);

        device.Scenes.LoadSceneNow("Gameplay");
        Assert.False(Ads(device).BannerVisible);
        // The order of loads matters: "Other" follows the table, so the banner is expected to stay
        // hidden as the table left it. Only the lobby brings it back.
        device.Scenes.LoadSceneNow("Other");
        Assert.False(Ads(device).BannerVisible);
        device.Scenes.LoadSceneNow("SampleScene");
        Assert.True(Ads(device).BannerVisible);
        Assert.True(device.Log.Contains("Show Banner Ad"));
    }

    [Fact]
    public void The_first_manager_survives_loads_and_stays_the_only_one()
    {
        var (device, _) = NewDevice();
        var first = device.Run(() => AdsManagerTarn.instance);
        // With the load in NewDevice this makes three loads, and so three managers built, of which
        // the first must be the one left.
        device.Scenes.LoadSceneNow("Gameplay");
        device.Scenes.LoadSceneNow("SampleScene");
        device.Step();
        device.Run(() =>
        {
            Assert.NotNull(first);
            Assert.Same(first, AdsManagerTarn.instance);
            Assert.Single(SceneObject.FindObjectsOfType<AdsManagerTarn>());
        });
    }

    [Fact]
    public void An_interstitial_closes_itself_after_a_few_seconds_of_game_time_and_says_so()
    {
        var (device, _) = NewDevice();
        device.Run(() => AdsManagerTarn.instance!.ShowInterstitialAd());
        var ad = Assert.IsType<HouseAdOverlay>(Ads(device).Overlay);
        Assert.Equal(HouseAdKind.Interstitial, ad.Kind);
        Assert.True(device.Log.Contains("Show Interstitial Ad"));

        device.Step(60); // one second: still up
        Assert.NotNull(Ads(device).Overlay);
        // Together with the 60 steps above, this runs one second past the full duration, so the
        // cast's rounding down cannot leave the overlay up.
        device.Step((int)(Ads(device).InterstitialSeconds * 60));
        Assert.Null(Ads(device).Overlay);
        Assert.Equal(["Interstitial closed from: " + ad.Advertiser + " -> Resume Game "], Writer(device));
    }

    /// <summary>An interstitial cannot be clicked away in its first moment (that click was meant for the screen before); after it, a click skips it.</summary>
    [Fact]
    public void An_interstitial_is_skippable_after_a_moment()
    {
        var (device, input) = NewDevice();
        device.Run(() => AdsManagerTarn.instance!.ShowInterstitialAd());
        // This click comes before any step has passed since the advertisement opened, so it must
        // be ignored.
        input.Click(new Vector2(640, 360));
        device.Step(2);
        Assert.NotNull(Ads(device).Overlay);

        device.Step((int)(Ads(device).InterstitialSkipAfterSeconds * 60));
        input.Click(new Vector2(640, 360));
        device.Step(2);
        Assert.Null(Ads(device).Overlay);
    }

    [Theory]
    [InlineData(false, "True")]
    [InlineData(true, "False")]
    public void A_rewarded_video_reports_whether_it_was_watched_to_the_end(bool clickEarly, string completed)
    {
        var (device, input) = NewDevice();
        device.Run(() => AdsManagerTarn.instance!.ShowRewardedAds());
        var ad = Ads(device).Overlay!;
        Assert.Equal(HouseAdKind.Rewarded, ad.Kind);
        // A rewarded video has no protected first moment: a click straight after opening closes it
        // within two steps, and it then counts as not completed.
        if (clickEarly)
        {
            input.Click(new Vector2(640, 360));
            device.Step(2);
        }
        else device.Step((int)(Ads(device).RewardedSeconds * 60) + 1);
        Assert.Null(Ads(device).Overlay);
        Assert.Equal(["Closed rewarded from: " + ad.Advertiser + " -> Completed " + completed], Writer(device));
    }

    [Fact]
    public void The_game_goes_on_while_an_advertisement_is_up_even_across_a_scene_load()
    {
        var (device, _) = NewDevice();
        device.Run(() =>
        {
            AdsManagerTarn.instance!.ShowRewardedAds();
            // The load is requested in the same Run as the advertisement and is carried out by the
            // step below. The count of 2 is NewDevice's load plus this one.
            device.Scenes.LoadScene("SampleScene");
        });
        device.Step();
        Assert.Equal(2, device.Scenes.LoadCount);
        Assert.NotNull(Ads(device).Overlay);
        device.Step(6 * 60);
        Assert.Null(Ads(device).Overlay);
        // A single line shows that the video closed once, and that the scene load did not make it
        // report a second time.
        Assert.Single(Writer(device));
    }

    [Fact]
    public void Writer_lines_show_briefly_and_only_the_latest_few()
    {
        var (device, _) = NewDevice();
        var ads = Ads(device);
        device.Run(() => { for (int i = 0; i < 6; i++) ads.WriteLine($"line {i}"); });
        Assert.Equal(["line 2", "line 3", "line 4", "line 5"], Writer(device));
        // The extra step makes up for the fraction that the cast to int may cut off.
        device.Step((int)(ads.WriterLineSeconds * 60) + 1);
        Assert.Empty(Writer(device));
    }

    [Fact]
    public void A_new_advertisement_replaces_one_still_up_which_reports_as_closed_early()
    {
        var (device, _) = NewDevice();
        device.Run(() =>
        {
            AdsManagerTarn.instance!.ShowRewardedAds();
            AdsManagerTarn.instance!.ShowInterstitialAd();
        });
        Assert.Equal(HouseAdKind.Interstitial, Ads(device).Overlay!.Kind);
        // Only the replaced video has written a line; the interstitial is still up and has nothing
        // to report yet.
        Assert.EndsWith(" -> Completed False", Assert.Single(Writer(device)));
    }
}
