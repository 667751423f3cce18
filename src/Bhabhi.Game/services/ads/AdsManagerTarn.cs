using Bhabhi.Engine;
using Bhabhi.Game.Platform.Ads;

namespace Tarn;

/// <summary>
/// The game's advertisement placements. The first manager of a device becomes
/// <see cref="instance"/> and survives scene loads; a later one (the lobby loaded again) removes
/// itself, so the table's placements always reach a live manager. Each scene load runs the
/// banner rule: shown at the top in the lobby, hidden at the table.
/// </summary>
public sealed class AdsManagerTarn : Component
{
    public const string LobbySceneName = "SampleScene";
    public const string TableSceneName = "Gameplay";

    private static readonly PersistentSingleton<AdsManagerTarn> _instance = new();

    public static AdsManagerTarn? instance => _instance.Instance;

    private bool _started;

    private static IAdvertising Ads => Advertising.Current;

    protected override void OnCreate() => _instance.Claim(this);

    protected override void OnEnable() => Device.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Device.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void OnStart()
    {
        _started = true;
        Ads.Initialize();
        ShowBannerAd();
    }

    /// <summary>Later scenes get the banner rule as they load (the first one gets it at start).</summary>
    private void OnSceneLoaded(Scene scene)
    {
        if (_started) ShowBannerAd();
    }

    /// <summary>The banner rule: at the top, screen-wide, in the lobby; hidden at the table; unchanged elsewhere.</summary>
    public void ShowBannerAd()
    {
        Log.Info("Show Banner Ad");
        switch (Device.Scenes.ActiveName)
        {
            case LobbySceneName:
                Ads.ShowBanner(BannerPosition.Top, BannerSize.Smart);
                break;
            case TableSceneName:
                Ads.HideBanner();
                break;
        }
    }

    public void ShowInterstitialAd()
    {
        Log.Info("Show Interstitial Ad");
        var ads = Ads;
        ads.ShowInterstitial(advertiser => ads.WriteLine("Interstitial closed from: " + advertiser + " -> Resume Game "));
    }

    public void ShowRewardedAds() => ShowRewardedAds(null);

    /// <summary>A rewarded video; <paramref name="closed"/> hears whether it was watched to the end (the coins placement pays on that).</summary>
    public void ShowRewardedAds(Action<bool>? closed)
    {
        Log.Info("Show Rewarded Ad");
        var ads = Ads;
        ads.ShowRewardedVideo((completed, advertiser) =>
        {
            ads.WriteLine("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));
            closed?.Invoke(completed);
        });
    }
}
