using Bhabhi.Engine;

namespace Mosaic;

public enum InterstitialType
{
    /// <summary>The engine maker's own ad network.</summary>
    EngineAds = 0,
    AdMob = 1,
}

public enum BannerState
{
    Idle = 0,
    Loading = 1,
    Loaded = 2,
}

/// <summary>
/// Holds the advertising settings of the screen framework (set by the scene). Nothing in the game
/// consults it; the advertisements themselves come from the ad manager.
/// </summary>
public sealed class AdsController : SingletonComponent<AdsController>
{
    public bool enableAdMobBannerAds;
    public string androidBannerAdUnitID = "";
    public string iosBannerAdUnitID = "";
    public bool enableInterstitialAds;
    public InterstitialType interstitialType = InterstitialType.EngineAds;
    public string androidInterstitialAdUnitID = "";
    public string iosInterstitialAdUnitID = "";

    /// <summary>Enables the engine maker's ad network while editing.</summary>
    public bool enableEngineAdsInEditor;

    public string placementId = "";
    public string admobAndroidAppId = "";
    public string admobIOSAppId = "";
    public string engineAdsAndroidGameId = "";
    public string engineAdsIOSGameId = "";
    public BannerState topBannerState = BannerState.Idle;
    public BannerState bottomBannerState = BannerState.Idle;
    public bool isInterstitialAdLoaded;
    public Action? interstitialAdClosedCallback;

    public bool IsAdsEanbledInPlatform => true;
    public bool IsBannerAdsEnabled => enableAdMobBannerAds;
    public bool IsInterstitialAdsEnabled => enableInterstitialAds;
    public string BannderAdUnitId => androidBannerAdUnitID;
    public string InterstitialAdUnitId => androidInterstitialAdUnitID;
    public string AdMobAppId => admobAndroidAppId;
    public string EngineAdsGameId => engineAdsAndroidGameId;

    /// <summary>Shows nothing: with interstitials of the engine maker's network enabled it logs an error. Always false.</summary>
    public bool ShowInterstitialAd(Action? onAdClosed)
    {
        if (enableInterstitialAds && interstitialType == InterstitialType.EngineAds)
            Log.Error("[AdsController] Interstitials of this ad network are not available on this platform.");
        return false;
    }
}
