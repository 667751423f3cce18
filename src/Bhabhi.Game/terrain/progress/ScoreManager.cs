using Bhabhi.Engine;

namespace Orrin;

/// <summary>
/// The terrain game's score of the current run and the player's best score, kept across scene
/// loads. <see cref="Score"/> counts this run's holes and starts at 0 with every run;
/// <see cref="HighScore"/> is the best run so far, stored under "WordsFound". (Reading both from
/// one stored running total made the score a lifetime total and showed a new best after every
/// hole; the key keeps its name and its meaning for players who have one stored: the best score.)
/// </summary>
public sealed class ScoreManager : Component
{
    public const string HighScoreKey = "WordsFound";

    private static readonly PersistentSingleton<ScoreManager> _instance = new();
    private static readonly DeviceEvent<Action<int, string>> _scoreUpdated = new((_, _) => { });
    private static readonly DeviceEvent<Action<int>> _scoreUpdatedOld = new(_ => { });
    private static readonly DeviceEvent<Action<int>> _highscoreUpdated = new(_ => { });

    public static ScoreManager? Instance => _instance.Instance;

    /// <summary>A keyed counter changed: (its value, its key).</summary>
    public static event Action<int, string> ScoreUpdated { add => _scoreUpdated.Add(value); remove => _scoreUpdated.Remove(value); }

    /// <summary>The run's score changed.</summary>
    public static event Action<int> ScoreUpdatedOld { add => _scoreUpdatedOld.Add(value); remove => _scoreUpdatedOld.Remove(value); }

    /// <summary>A new best score was set.</summary>
    public static event Action<int> HighscoreUpdated { add => _highscoreUpdated.Add(value); remove => _highscoreUpdated.Remove(value); }

    public int Score { get; private set; }
    public int HighScore { get; private set; }

    /// <summary>This run has beaten the best score it started with.</summary>
    public bool HasNewHighScore { get; private set; }

    protected override void OnCreate()
    {
        if (!_instance.Claim(this)) return;
        Reset();
    }

    protected override void OnStart() => Reset();

    /// <summary>A new run: score 0, the stored best, no new best yet.</summary>
    public void Reset()
    {
        Score = 0;
        HighScore = Math.Max(0, StoredProgress.ReadDecimalText(HighScoreKey, "0"));
        HasNewHighScore = false;
    }

    /// <summary>Adds to the run's score (a hole-out adds 1) and keeps the best score up to date.</summary>
    public void AddScore(int amount)
    {
        int old = Score;
        Log.Info($"Score {old} + {amount} (best {HighScore})");
        Score = SaturatingAdd(Score, amount);
        _scoreUpdatedOld.Handler(Score);
        if (HighScore < Score)
        {
            UpdateHighScoreOld(Score);
            HasNewHighScore = true;
        }
        Log.Info($"Score {Score}, best stored {StoredProgress.ReadDecimalText(HighScoreKey, "0")}");
    }

    /// <summary>Raises the best score to <paramref name="newHighScore"/> when that is higher, and stores it.</summary>
    public void UpdateHighScoreOld(int newHighScore)
    {
        if (HighScore >= newHighScore) return;
        HighScore = newHighScore;
        Log.Info($"New best score {HighScore}");
        StoredProgress.WriteDecimalText(HighScoreKey, HighScore);
        _highscoreUpdated.Handler(HighScore);
    }

    /// <summary>
    /// A counter of its own under <paramref name="a_playerPref"/> (achievements count with these),
    /// its best kept under the same key. It leaves the run's <see cref="Score"/>,
    /// <see cref="HighScore"/> and badge alone: a counter must not overwrite the score on screen.
    /// </summary>
    public void AddScore(int amount, string a_playerPref)
    {
        int best = GetHighScore(a_playerPref);
        int value = StoredProgress.ReadDecimalText(a_playerPref, "0");
        Log.Info($"{a_playerPref}: {value} + {amount}");
        value = SaturatingAdd(value, amount);
        StoredProgress.WriteDecimalText(a_playerPref, value);
        _scoreUpdated.Handler(value, a_playerPref);
        if (best < value) UpdateHighScore(value, a_playerPref);
    }

    /// <summary>Stores <paramref name="newHighScore"/> under the counter's key when it is higher than what is there.</summary>
    public void UpdateHighScore(int newHighScore, string a_playerPref)
    {
        if (GetHighScore(a_playerPref) >= newHighScore) return;
        Log.Info($"{a_playerPref}: new best {newHighScore}");
        StoredProgress.WriteDecimalText(a_playerPref, newHighScore);
        _highscoreUpdated.Handler(newHighScore);
    }

    public int GetHighScore(string a_playerPref) => StoredProgress.ReadDecimalText(a_playerPref, "0");

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
