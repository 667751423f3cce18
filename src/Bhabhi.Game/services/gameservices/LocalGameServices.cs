using System.Globalization;
using Bhabhi.Engine;

namespace Bhabhi.Game.Services;

/// <summary>
/// Game services that need no server: the player's best score per board and the unlocked
/// achievements live in this device's stored settings, and the only player on a board is this one.
/// Used by tests and by a game played without a server.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    private const string ScorePrefix = "LocalGameServices.Score.";
    private const string AchievementsKey = "LocalGameServices.Achievements";

    private readonly StoredSettings _settings;
    private readonly Action<Action> _toMainThread;
    private string? _name;

    public LocalGameServices(StoredSettings settings, Action<Action>? toMainThread = null)
    {
        _settings = settings;
        _toMainThread = toMainThread ?? (a => a());
    }

    public event Action UserAuthenticated = () => { };

    /// <summary>Calls made, for tests: "signin:Asha", "load:High Score", "report:High Score=3", ...</summary>
    public List<string> Calls { get; } = new();

    public bool IsSignedIn => _name is not null;

    public string? PlayerName => _name;

    /// <summary>Whether this stands for a provider whose table wins a server's referees count (tests of the game's side of it); off by default.</summary>
    public bool CountsTableWins { get; init; }

    public Task SignInAsync(string name, CancellationToken cancel = default)
    {
        lock (Calls) Calls.Add("signin:" + name);
        _name = name;
        _toMainThread(() => UserAuthenticated());
        return Task.CompletedTask;
    }

    private string SignedIn => _name ?? throw new GameServicesException("not-signed-in", "Sign in to the game services first.");

    /// <summary>Sets the stored best score of a board directly (a test's starting point).</summary>
    public void SetStoredScore(string board, long score) => _settings.SetString(ScorePrefix + board, score.ToString(CultureInfo.InvariantCulture));

    private long? Stored(string board) =>
        long.TryParse(_settings.GetString(ScorePrefix + board), NumberStyles.None, CultureInfo.InvariantCulture, out long s) ? s : null;

    /// <summary>A finished task with the answer, or failed with the refusal, like the server's provider.</summary>
    private static Task<T> Answer<T>(Func<T> answer)
    {
        try { return Task.FromResult(answer()); }
        catch (GameServicesException e) { return Task.FromException<T>(e); }
    }

    private PlayerScore ScoreOf(string board)
    {
        string name = SignedIn;
        long? score = Stored(board);
        return new PlayerScore(board, name, score, score is null ? null : 1);
    }

    public Task<PlayerScore> LoadScoreAsync(string board, CancellationToken cancel = default) => Answer(() =>
    {
        lock (Calls) Calls.Add("load:" + board);
        return ScoreOf(board);
    });

    public Task<PlayerScore> ReportScoreAsync(long score, string board, CancellationToken cancel = default) => Answer(() =>
    {
        _ = SignedIn;
        lock (Calls) Calls.Add($"report:{board}={score}");
        if (score < 0) throw new GameServicesException("score-invalid", "A score cannot be negative.");
        if (Stored(board) is not { } best || score > best) SetStoredScore(board, score);
        return ScoreOf(board);
    });

    public Task<BoardTop> LoadTopAsync(string board, CancellationToken cancel = default) => Answer(() =>
    {
        var me = ScoreOf(board);
        BoardEntry[] entries = me.Score is { } s ? [new BoardEntry(1, me.Name, s)] : [];
        return new BoardTop(board, entries, me);
    });

    public Task<bool> UnlockAchievementAsync(string id, CancellationToken cancel = default) => Answer(() =>
    {
        _ = SignedIn;
        lock (Calls)
        {
            Calls.Add("unlock:" + id);
            var unlocked = Unlocked();
            if (unlocked.Any(a => a.Id == id)) return false;
            unlocked.Add(new AchievementEntry(id, DateTimeOffset.UtcNow));
            _settings.SetString(AchievementsKey, string.Join('\n', unlocked.Select(a => a.Id + "\t" + a.UnlockedAt.ToUnixTimeMilliseconds())));
            return true;
        }
    });

    public Task<IReadOnlyList<AchievementEntry>> LoadAchievementsAsync(CancellationToken cancel = default) => Answer<IReadOnlyList<AchievementEntry>>(() =>
    {
        _ = SignedIn;
        lock (Calls) return Unlocked();
    });

    /// <summary>The unlocked achievements, one "id TAB milliseconds" line each in one stored string.</summary>
    private List<AchievementEntry> Unlocked()
    {
        var list = new List<AchievementEntry>();
        foreach (var line in _settings.GetString(AchievementsKey).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length == 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long ms))
                list.Add(new AchievementEntry(parts[0], DateTimeOffset.FromUnixTimeMilliseconds(ms)));
        }
        return list;
    }
}
