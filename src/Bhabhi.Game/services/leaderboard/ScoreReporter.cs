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

    protected override void OnCreate()
    {
        _instance.Claim(this);
        var settings = Device.Settings;
        if (settings.GetString(ScoreKey).Length == 0) settings.SetString(ScoreKey, "0");
        if (settings.GetString(LevelKey).Length == 0) settings.SetString(LevelKey, "0");
    }

    protected override void OnEnable()
    {
        GameServices.UserAuthenticated += OnUserAuthenticated;
        GameManager.GameStateChanged += OnGameStateChanged;
    }

    protected override void OnDisable()
    {
        GameServices.UserAuthenticated -= OnUserAuthenticated;
        GameManager.GameStateChanged -= OnGameStateChanged;
    }

    private void OnUserAuthenticated()
    {
        if (disable) return;
        // The room server counts this player's table wins on its session: every room it enters shows it.
        if (Device.GetSystem<Bhabhi.Network.NetworkClient>() is { } network) network.ServicesToken = GameServices.Current.SessionToken;
        LoadBoardScore();
    }

    private void LoadBoardScore()
    {
        string board = leaderboardName;
        MainThreadQueue.Of(Device).Then(GameServices.Current.LoadScoreAsync(board), load =>
        {
            if (IsDestroyed) return;
            if (load.IsCompletedSuccessfully) OnLeaderboardScoreLoaded(board, load.Result.Score);
            else Log.Warn($"The score on '{board}' could not be loaded: {load.Exception?.InnerException?.Message}");
        });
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
            // Where the server's referees count the wins, the board is read back, never written.
            if (GameServices.Current.CountsTableWins)
            {
                if (GameServices.Current.IsSignedIn) LoadBoardScore();
            }
            else if (int.TryParse(Device.Settings.GetString(ScoreKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int score))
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
        MainThreadQueue.Of(Device).Then(GameServices.Current.ReportScoreAsync(score, ldbName), report =>
        {
            if (report.IsFaulted) Log.Warn($"The score could not be reported to '{ldbName}': {report.Exception?.InnerException?.Message}");
        });
    }
}
