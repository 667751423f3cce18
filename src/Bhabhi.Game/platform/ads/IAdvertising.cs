namespace Bhabhi.Game.Platform.Ads;

public enum BannerPosition
{
    Top,
    Bottom,
}

public enum BannerSize
{
    /// <summary>As wide as the screen.</summary>
    Smart,
    Standard,
}

/// <summary>
/// The advertising service the game asks for its placements: a banner strip, an interstitial
/// between two screens and a rewarded video, plus an on-screen writer for short status lines.
/// Every call returns at once; the game never waits for an advertisement.
/// </summary>
public interface IAdvertising
{
    bool IsInitialized { get; }

    void Initialize();

    bool BannerVisible { get; }

    void ShowBanner(BannerPosition position, BannerSize size);

    void HideBanner();

    /// <summary>Shows an interstitial; <paramref name="closed"/> receives the advertiser's name when it closes.</summary>
    void ShowInterstitial(Action<string> closed);

    /// <summary>Shows a rewarded video; <paramref name="finished"/> receives whether it was watched to the end, and the advertiser's name.</summary>
    void ShowRewardedVideo(Action<bool, string> finished);

    /// <summary>Writes a line on the on-screen writer.</summary>
    void WriteLine(string line);
}
