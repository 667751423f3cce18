using Bhabhi.Engine;

namespace Orrin;

/// <summary>
/// The terrain game's score, kept across scene loads: one running total under "WordsFound" that
/// grows by every point ever scored. <see cref="Score"/> shows 0 at the start of a run and the
/// lifetime total from its first hole-out; <see cref="HighScore"/> is the stored total, which the
/// score passes with every hole-out, so the new-best badge follows every run that scored.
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

    /// <summary>The last point scored raised the best score (with one running total: every hole-out of a run).</summary>
    public bool HasNewHighScore { get; private set; }

    protected override void OnCreate()
    {
        if (!_instance.Claim(this)) return;
        Reset();
    }

    protected override void OnStart() => Reset();

    /// <summary>A new run: score 0, the stored total as the best, no new best yet.</summary>
    public void Reset()
    {
        Score = 0;
        HighScore = Math.Max(0, StoredProgress.ReadDecimalText(HighScoreKey, "0"));
        HasNewHighScore = false;
    }

    /// <summary>Adds to the running total (a hole-out adds 1): the score becomes the lifetime total, and a new best.</summary>
    public void AddScore(int amount)
    {
        Score = StoredProgress.ReadDecimalText(HighScoreKey, "0");
        Log.Info($"Score {Score} + {amount} (best {HighScore})");
        Score = SaturatingAdd(Score, amount);
        StoredProgress.WriteDecimalText(HighScoreKey, Score);
        _scoreUpdatedOld.Handler(Score);
        if (HighScore < Score)
        {
            UpdateHighScoreOld(Score);
            HasNewHighScore = true;
        }
        else HasNewHighScore = false;
        Log.Info($"Score {Score}, stored {StoredProgress.ReadDecimalText(HighScoreKey, "0")}");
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
    /// A counter of its own under <paramref name="a_playerPref"/>, its best kept under the same key;
    /// the score, best score and badge then show that counter (the terrain game does not call it).
    /// </summary>
    public void AddScore(int amount, string a_playerPref)
    {
        HighScore = GetHighScore(a_playerPref);
        Score = StoredProgress.ReadDecimalText(a_playerPref, "0");
        Log.Info($"{a_playerPref}: {Score} + {amount}");
        Score = SaturatingAdd(Score, amount);
        StoredProgress.WriteDecimalText(a_playerPref, Score);
        _scoreUpdated.Handler(Score, a_playerPref);
        if (HighScore < Score)
        {
            UpdateHighScore(Score, a_playerPref);
            HasNewHighScore = true;
        }
        else HasNewHighScore = false;
        Log.Info($"{a_playerPref}: {Score}, stored {StoredProgress.ReadDecimalText(a_playerPref, "0")}");
    }

    /// <summary>Stores <paramref name="newHighScore"/> under the counter's key when it is higher than what is there.</summary>
    public void UpdateHighScore(int newHighScore, string a_playerPref)
    {
        if (HighScore >= newHighScore) return;
        HighScore = newHighScore;
        Log.Info($"{a_playerPref}: new best {HighScore}");
        StoredProgress.WriteDecimalText(a_playerPref, HighScore);
        _highscoreUpdated.Handler(HighScore);
    }

    public int GetHighScore(string a_playerPref) => StoredProgress.ReadDecimalText(a_playerPref, "0");

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
