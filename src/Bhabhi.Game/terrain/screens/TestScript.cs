using System.Collections;
using Bhabhi.Engine;
using Orrin;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// The menu's smaller button handlers: leaderboard, achievements, more games, rating, sharing a
/// text, a link or a screenshot, and coins for a rewarded video (one video from one service).
/// </summary>
public sealed class TestScript : Component
{
    public const string StoreAddress = Orrin.Utilities.StoreAddress;
    public const string OneStepShareMessage = " Play this Game ";

    public string sampleText = "I am playing the hill shot game of the Bhabhi table. Come and beat my best!";
    public string sampleURL = StoreAddress;
    public string OneStepScreenshotName = "hill-shot.png";
    public string oneStepShareMessage = OneStepShareMessage;

    public UIManager? ui;

    public static string RunText() =>
        $"I have sunk {ScoreManager.Instance?.HighScore ?? 0} holes in the hill shot game. {StoreAddress}";

    public void ShowLeaderaBoard() => ui?.ShowLeaderboardUI();

    public void ShowAchievement() => ui?.ShowAchievementsUI();

    public void MoreGames() => Orrin.Utilities.ShowMoreGames();

    public void RateMe() => Orrin.Utilities.RateApp();

    public void OpenFbURL() => Orrin.Utilities.OpenFacebookPage();

    public void ShareText() => DesktopPlatform.ShareText(sampleText, "Play This Game");

    public void ShareURL() => DesktopPlatform.ShareURL(sampleURL, "Play This Game");

    /// <summary>Coins for a rewarded video: the ad manager is asked once (asking a second service at the same press showed two videos).</summary>
    public void ShowRewardedAdToEarnCoins()
    {
        Log.Info("Rewarded video for coins");
        ui?.ShowRewardedAdToEarnCoins();
    }

    public void OneStepSharing() => StartRoutine(CROneStepSharing());

    private IEnumerator CROneStepSharing()
    {
        yield return null; // the frame is drawn first
        if (ScreenshotSharer.Instance is { } sharer && sharer.CaptureNow() && sharer.CapturedScreenshot is { } shot)
            DesktopPlatform.ShareScreenshot(shot, oneStepShareMessage, "");
        else DesktopPlatform.ShareText(RunText(), "Play This Game");
    }
}
