using Bhabhi.Engine;
using Bhabhi.Game.Services;
using Bhabhi.Network;
using Orrin;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// The terrain game's calls to the game services: its leaderboard (each player's score) and
/// the achievements screen. Before sign-in a button only starts the sign-in (with the lobby's
/// nick name) and says so; the player presses it again once signed in.
/// </summary>
public static class TerrainServices
{
    public const string Board = "Hill Shot";

    private static readonly DeviceLocal<Action<BoardTop>?> _showBoard = new(() => null);
    private static readonly DeviceLocal<Action?> _showAchievements = new(() => null);

    /// <summary>Opens the scene's leaderboard panel with a loaded board (set by the scene).</summary>
    public static Action<BoardTop>? BoardPanel { get => _showBoard.Value; set => _showBoard.Value = value; }

    /// <summary>Opens the scene's achievements screen (set by the scene).</summary>
    public static Action? AchievementsScreen { get => _showAchievements.Value; set => _showAchievements.Value = value; }

    public static bool IsInitialized => GameServices.Current.IsSignedIn;

    /// <summary>Starts the sign-in with the lobby's nick name; the notice says what happens.</summary>
    public static void Initialize(Action<string> notice)
    {
        string name = Net.NickName;
        if (string.IsNullOrWhiteSpace(name))
        {
            notice("Choose a nick name in the lobby to use the leaderboard.");
            return;
        }
        notice("Signing in to the game services...");
        MainThreadQueue.Of(Device.Current).Then(GameServices.Current.SignInAsync(name), t =>
            notice(t.IsCompletedSuccessfully ? $"Signed in as {name}." : "Not signed in: " + (t.Exception?.InnerException?.Message ?? "cancelled")));
    }

    public static void ShowLeaderboard(Action<string> notice)
    {
        if (!IsInitialized)
        {
            Initialize(notice);
            return;
        }
        MainThreadQueue.Of(Device.Current).Then(GameServices.Current.LoadTopAsync(Board), t =>
        {
            if (t.IsCompletedSuccessfully) BoardPanel?.Invoke(t.Result);
            else notice("The leaderboard could not be loaded: " + (t.Exception?.InnerException?.Message ?? "cancelled"));
        });
    }

    /// <summary>Signed in: the achievements screen opens; before that the press only starts the sign-in (the player presses again).</summary>
    public static void ShowAchievements(Action<string> notice)
    {
        if (!IsInitialized)
        {
            Initialize(notice);
            return;
        }
        AchievementsScreen?.Invoke();
    }

    /// <summary>Reports a run's score to the board (kept as the player's best there); nothing before sign-in.</summary>
    public static void ReportRun(int score)
    {
        if (!IsInitialized || score <= 0) return;
        MainThreadQueue.Of(Device.Current).Then(GameServices.Current.ReportScoreAsync(score, Board), t =>
        {
            if (!t.IsCompletedSuccessfully) Log.Warn("The run was not reported: " + (t.Exception?.InnerException?.Message ?? "cancelled"));
        });
    }
}
