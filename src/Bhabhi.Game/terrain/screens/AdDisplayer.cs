using Bhabhi.Engine;
using Tarn;

namespace Orrin;

/// <summary>
/// Coins for a rewarded video: asks the ad manager for one video (one service for one button)
/// and raises <see cref="CompleteRewardedAdToEarnCoins"/> when it was watched to the end.
/// </summary>
public sealed class AdDisplayer : Component
{
    private static readonly DeviceLocal<AdDisplayer?> _instance = new(() => null);
    private static readonly DeviceEvent<Action> _complete = new(() => { });

    public static AdDisplayer? Instance => _instance.Value is { IsDestroyed: false } live ? live : null;

    public static event Action CompleteRewardedAdToEarnCoins { add => _complete.Add(value); remove => _complete.Remove(value); }

    public int rewardedCoins = 25;

    protected override void OnCreate() => _instance.Value = this;

    protected override void OnDestroy()
    {
        if (_instance.Value == this) _instance.Value = null;
    }

    public void ShowRewardedAdToEarnCoins()
    {
        if (AdsManagerTarn.instance is not { } ads)
        {
            Log.Warn("No ad manager: no rewarded video for coins.");
            return;
        }
        ads.ShowRewardedAds(completed =>
        {
            if (completed) _complete.Handler();
            else Log.Info("The rewarded video was closed early: no coins.");
        });
    }
}
