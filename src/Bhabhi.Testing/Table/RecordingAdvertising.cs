using Bhabhi.Game.Platform.Ads;

namespace Bhabhi.Testing.Table;

/// <summary>
/// Advertising for test devices: nothing covers the screen, every advertisement "closes" at once,
/// and the requests are counted, so a test can tell how often a placement asked.
/// </summary>
public sealed class RecordingAdvertising : IAdvertising
{
    public bool IsInitialized { get; private set; }
    public bool BannerVisible { get; private set; }
    public int Interstitials { get; private set; }
    public int RewardedVideos { get; private set; }
    public List<string> Lines { get; } = new();

    public void Initialize() => IsInitialized = true;

    public void ShowBanner(BannerPosition position, BannerSize size) => BannerVisible = true;

    public void HideBanner() => BannerVisible = false;

    public void ShowInterstitial(Action<string> closed)
    {
        Interstitials++;
        closed("test");
    }

    public void ShowRewardedVideo(Action<bool, string> finished)
    {
        RewardedVideos++;
        finished(true, "test");
    }

    public void WriteLine(string line) => Lines.Add(line);
}
