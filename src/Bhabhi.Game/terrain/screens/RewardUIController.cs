using System.Collections;
using Bhabhi.Engine;

namespace Orrin;

/// <summary>
/// The reward screen: counts the reward up on screen and credits it to the balance once, at the
/// end of the count. A second reward or a close while one is counting is ignored.
/// </summary>
public sealed class RewardUIController : Component
{
    public Text? rewardText, balanceText;
    public float countTime = 1.2f;

    public bool IsRewarding { get; private set; }

    public void Reward(int value)
    {
        if (IsRewarding) return;
        SceneObject.SetActive(true);
        IsRewarding = true;
        StartRoutine(CRReward(value));
    }

    private IEnumerator CRReward(int value)
    {
        if (SoundManager.Instance is { } sound) sound.PlaySound(sound.rewarded);
        double t0 = Device.Time.TimeAsDouble;
        while (true)
        {
            float k = countTime <= 0 ? 1 : Math.Min(1, (float)((Device.Time.TimeAsDouble - t0) / countTime));
            if (rewardText is not null) rewardText.Value = $"+{(int)MathF.Round(value * k)}";
            if (k >= 1) break;
            yield return null;
        }
        CoinManager.Instance?.AddCoins(value);
        if (balanceText is not null) balanceText.Value = $"Coins {CoinManager.Instance?.Coins ?? 0}";
        IsRewarding = false;
    }

    public void Close()
    {
        if (IsRewarding) return;
        SceneObject.SetActive(false);
    }

    protected override void OnDisable() => IsRewarding = false;
}
