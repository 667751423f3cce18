using System.Globalization;
using Bhabhi.Engine;
using Bhabhi.Game.Services;
using Cardgame;

namespace Orrin;

/// <summary>
/// Connects the stored "score" (games won at the card table) with a leaderboard of the game
/// services: after sign-in the board's score is loaded into "score"; when the table halts (the
/// player leaves it) "score" is reported. A persistent singleton: the first reporter survives
/// scene loads and a later one removes itself.
/// </summary>
public sealed class ScoreReporter : Component
{
    public const string ScoreKey = "score";
    public const string LevelKey = "level";

    private static readonly PersistentSingleton<ScoreReporter> _instance = new();

    public static ScoreReporter? Instance => _instance.Instance;

    /// <summary>When true the reporter neither loads nor reports.</summary>
    public bool disable;

    /// <summary>The leaderboard's identifier at the game-services provider.</summary>
    public string leaderboardName = "High Score";

    private IGameServices? _subscribed;

    protected override void OnCreate()
    {
        _instance.Claim(this);
        var settings = Device.Settings;
        if (settings.GetString(ScoreKey).Length == 0) settings.SetString(ScoreKey, "0");
        if (settings.GetString(LevelKey).Length == 0) settings.SetString(LevelKey, "0");
    }

    protected override void OnEnable()
    {
        _subscribed = GameServices.Current;
        _subscribed.UserAuthenticated += OnUserAuthenticated;
        GameManager.GameStateChanged += OnGameStateChanged;
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.UserAuthenticated -= OnUserAuthenticated;
        _subscribed = null;
        GameManager.GameStateChanged -= OnGameStateChanged;
    }

    private void OnUserAuthenticated()
    {
        if (disable) return;
        string board = leaderboardName;
        var queue = MainThreadQueue.Of(Device);
        GameServices.Current.LoadScoreAsync(board).ContinueWith(load => queue.Post(() =>
        {
            if (IsDestroyed) return;
            if (load.IsCompletedSuccessfully) OnLeaderboardScoreLoaded(board, load.Result.Score);
            else Log.Warn($"The score on '{board}' could not be loaded: {load.Exception?.InnerException?.Message}");
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// The loaded score goes into "score"; none leaves it as it is. A loaded score below the stored
    /// one is not taken: the board keeps each player's best, so it is lower only when games were won
    /// while the board could not be reached, and those must not be lost.
    /// </summary>
    private void OnLeaderboardScoreLoaded(string ldbName, long? score)
    {
        if (score is not { } loaded) return;
        var settings = Device.Settings;
        if (int.TryParse(settings.GetString(ScoreKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int stored) && stored > loaded)
        {
            Log.Info($"'{ldbName}' holds {loaded}; the {stored} kept here is higher and stays.");
            return;
        }
        settings.SetString(ScoreKey, loaded.ToString(CultureInfo.InvariantCulture));
        settings.Save();
    }

    private void OnGameStateChanged(GameState newState, GameState oldState)
    {
        Log.Warn($"Game state changed from {oldState} to {newState}");
        if (disable) return;
        if (newState == GameState.Halt)
        {
            if (int.TryParse(Device.Settings.GetString(ScoreKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int score))
                ReportScore(score, leaderboardName);
            else
                Log.Warn($"The stored score '{Device.Settings.GetString(ScoreKey)}' is not a whole number; nothing is reported.");
        }
        else if (newState == GameState.GameOver)
        {
            Log.Info("The game is over.");
        }
    }

    public void ReportScore(int score, string ldbName)
    {
        Log.Info($"Reporting score {score} to '{ldbName}'.");
        var queue = MainThreadQueue.Of(Device);
        GameServices.Current.ReportScoreAsync(score, ldbName).ContinueWith(
            report => queue.Post(() => Log.Warn($"The score could not be reported to '{ldbName}': {report.Exception?.InnerException?.Message}")),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }
}
