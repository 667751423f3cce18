using System.Collections;
using Bhabhi.Engine;
using Bhabhi.Game.Services;
using Orrin;
using GameState = Cardgame.GameState;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// The terrain game's overlay screens: the start screen, the in-game bar (score, best score,
/// shots left, wind), the game-over screen with its new-best badge and share screen, the settings
/// with the sound and music switches, and the reward screen (the daily reward and coins for a
/// rewarded video). It follows the manager's states: Prepare shows the start screen, Playing the
/// game screen at once, GameOver the game-over screen a second later.
/// </summary>
public sealed class UIManager : Component
{
    public SceneObject? header, title;
    public Text? score, bestScore, strokeRemainingText;
    public SceneObject? strokeBox, windBox, newBestScore, playBtn, restartBtn, menuButtons, rewardUI, settingsUI,
        soundOnBtn, soundOffBtn, musicOnBtn, musicOffBtn, leaderboardBtn, shareUI;

    public ShareUIController? shareUIController;
    public Animator? scoreAnimator;
    public PlayerController? playerController;

    /// <summary>The daily reward button's caption, refreshed while the start screen shows ("Daily reward" or the wait).</summary>
    public Text? dailyRewardText;

    /// <summary>A line for the player after a share or a service call (where the file went, "Signing in ...").</summary>
    public Text? noticeText;

    /// <summary>What shows and hides with the notice (its pill); the text alone when none.</summary>
    public SceneObject? noticeBox;

    public const string BallLeftNotice = "The ball left the course: back to the start";

    /// <summary>The coin balance in the top bar.</summary>
    public Text? coinsText;

    private RewardUIController? RewardController => rewardUI?.GetComponent<RewardUIController>();

    protected override void OnEnable()
    {
        GameManager.GameStateChanged += GameManager_GameStateChanged;
        ScoreManager.ScoreUpdatedOld += OnScoreUpdated;
        DesktopPlatform.Shared += Notice;
        PlaneGen.BallLeftTheCourse += OnBallLeft;
    }

    private void OnBallLeft() => Notice(BallLeftNotice);

    protected override void OnDisable()
    {
        GameManager.GameStateChanged -= GameManager_GameStateChanged;
        ScoreManager.ScoreUpdatedOld -= OnScoreUpdated;
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnCoins;
        DesktopPlatform.Shared -= Notice;
        PlaneGen.BallLeftTheCourse -= OnBallLeft;
    }

    protected override void OnStart()
    {
        scoreAnimator ??= score?.GetComponent<Animator>();
        playerController ??= GameManager.Instance?.playerController;
        // The top bar sits where the lobby's banner is: the banner is put away while the solo game runs (the lobby shows it again).
        var ads = Bhabhi.Game.Platform.Ads.Advertising.Current;
        if (ads.BannerVisible) ads.HideBanner();
        Reset();
        ShowStartUI();
        // The restart after a game over goes straight to Playing before this screen woke.
        if (GameManager.Instance is { GameState: GameState.Playing }) ShowGameUI();
    }

    protected override void OnFrame()
    {
        CountDownNotice();
        var sm = ScoreManager.Instance;
        if (score is not null) score.Value = (sm?.Score ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (bestScore is not null) bestScore.Value = "Best " + (sm?.HighScore ?? 0);
        if (playerController is not null && strokeRemainingText is not null) strokeRemainingText.Value = playerController.hitcount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (coinsText is not null) coinsText.Value = (CoinManager.Instance?.Coins ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (settingsUI is { ActiveSelf: true })
        {
            UpdateSoundButtons();
            UpdateMusicButtons();
        }
        if (dailyRewardText is not null && DailyRewardController.Instance is { } daily)
        {
            var wait = daily.TimeUntilReward();
            dailyRewardText.Value = wait == TimeSpan.Zero ? "Daily reward" : $"Next reward in {(int)wait.TotalHours}:{wait.Minutes:00}:{wait.Seconds:00}";
        }
    }

    public void UpdateSoundButtons()
    {
        bool off = SoundManager.Instance?.IsSoundOff() ?? false;
        soundOnBtn?.SetActive(!off);
        soundOffBtn?.SetActive(off);
    }

    public void UpdateMusicButtons()
    {
        bool off = SoundManager.Instance?.IsMusicOff() ?? false;
        musicOffBtn?.SetActive(off);
        musicOnBtn?.SetActive(!off);
    }

    public void GameManager_GameStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.GameOver)
        {
            TerrainServices.ReportRun(ScoreManager.Instance?.Score ?? 0);
            Invoke(nameof(ShowGameOverUI), 1f);
        }
        else if (newState == GameState.Playing) ShowGameUI();
    }

    public void OnScoreUpdated(int newScore) => scoreAnimator?.Play("NewScore");

    public void Reset()
    {
        header?.SetActive(false);
        title?.SetActive(false);
        score?.SceneObject.SetActive(false);
        newBestScore?.SetActive(false);
        playBtn?.SetActive(false);
        menuButtons?.SetActive(false);
        strokeBox?.SetActive(false);
        windBox?.SetActive(false);
        settingsUI?.SetActive(false);
        shareUI?.SetActive(false);
        rewardUI?.SetActive(false);
        leaderboardBtn?.SetActive(true);
    }

    public void ShowStartUI()
    {
        settingsUI?.SetActive(false);
        header?.SetActive(true);
        title?.SetActive(true);
        playBtn?.SetActive(true);
        restartBtn?.SetActive(false);
        menuButtons?.SetActive(true);
    }

    public void ShowGameUI()
    {
        header?.SetActive(true);
        title?.SetActive(false);
        score?.SceneObject.SetActive(true);
        playBtn?.SetActive(false);
        menuButtons?.SetActive(false);
        strokeBox?.SetActive(true);
        windBox?.SetActive(true);
    }

    public void ShowGameOverUI()
    {
        header?.SetActive(true);
        title?.SetActive(false);
        score?.SceneObject.SetActive(true);
        newBestScore?.SetActive(ScoreManager.Instance?.HasNewHighScore ?? false);
        playBtn?.SetActive(false);
        restartBtn?.SetActive(true);
        menuButtons?.SetActive(true);
        strokeBox?.SetActive(false);
        windBox?.SetActive(false);
        settingsUI?.SetActive(false);
        ShowShareUI();
    }

    public void StartGame() => GameManager.Instance?.StartGame();

    public void EndGame() => GameManager.Instance?.GameOver();

    public void RestartGame() => GameManager.Instance?.RestartGame(0.2f);

    public void ShowSettingsUI() => settingsUI?.SetActive(true);

    public void HideSettingsUI() => settingsUI?.SetActive(false);

    public void ShowShareUI()
    {
        if (ScreenshotSharer.Instance is { disableSharing: true }) return;
        // The run's last picture, taken before the share screen covers part of it (only where the window can capture).
        ScreenshotSharer.Instance?.CaptureNow();
        shareUIController?.Show(ScreenshotSharer.Instance?.CapturedScreenshot);
        shareUI?.SetActive(true);
    }

    public void HideShareUI() => shareUI?.SetActive(false);

    /// <summary>The daily reward: a random amount rounded down to a multiple of 5, at most once per interval.</summary>
    public void GrabDailyReward()
    {
        if (DailyRewardController.Instance is not { } daily) return;
        if (!daily.CanRewardNow())
        {
            Notice($"The next daily reward is in {daily.TimeUntilReward():h\\:mm\\:ss}.");
            return;
        }
        int reward = daily.GetRandomReward() / 5 * 5;
        ShowRewardUI(reward);
        daily.ResetNextRewardTime();
    }

    public void ShowRewardUI(int reward)
    {
        rewardUI?.SetActive(true);
        RewardController?.Reward(reward);
    }

    public void HideRewardUI() => RewardController?.Close();

    /// <summary>The coins button: one rewarded video; its completion shows the reward screen with the advertised coins.</summary>
    public void ShowRewardedAdToEarnCoins()
    {
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnCoins;
        AdDisplayer.CompleteRewardedAdToEarnCoins += OnCompleteRewardedAdToEarnCoins;
        AdDisplayer.Instance?.ShowRewardedAdToEarnCoins();
    }

    public void OnCompleteRewardedAdToEarnCoins()
    {
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnCoins;
        ShowRewardUI(AdDisplayer.Instance?.rewardedCoins ?? 0);
    }

    /// <summary>The leaderboard: the game services' board of best runs, or their sign-in first.</summary>
    public void ShowLeaderboardUI() => TerrainServices.ShowLeaderboard(Notice);

    public void ShowAchievementsUI() => TerrainServices.ShowAchievements(Notice);

    public void ToggleSound() => SoundManager.Instance?.ToggleSound();

    public void ToggleMusic() => SoundManager.Instance?.ToggleMusic();

    /// <summary>Opens the rating page and says so (or, with no browser here, where it is).</summary>
    public void RateApp()
    {
        Orrin.Utilities.RateApp();
        Notice(DesktopPlatform.CanOpenPages
            ? "Thank you! The rating page opens in your browser."
            : "Thank you! Rate the game at " + Orrin.Utilities.StoreAddress);
    }

    public void OpenTwitterPage() => Orrin.Utilities.OpenTwitterPage();

    public void OpenFacebookPage() => Orrin.Utilities.OpenFacebookPage();

    public void ButtonClickSound() => Orrin.Utilities.ButtonClickSound();

    /// <summary>Shows a line for the player for a few seconds.</summary>
    public void Notice(string line)
    {
        if (noticeText is null) return;
        noticeText.Value = line;
        (noticeBox ?? noticeText.SceneObject).SetActive(true);
        _noticeLeft = 5;
    }

    private float _noticeLeft;

    private void CountDownNotice()
    {
        if (_noticeLeft <= 0) return;
        _noticeLeft -= Device.Time.DeltaTime;
        if (_noticeLeft <= 0) (noticeBox ?? noticeText?.SceneObject)?.SetActive(false);
    }
}
