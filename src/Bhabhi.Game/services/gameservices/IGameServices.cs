namespace Bhabhi.Game.Services;

/// <summary>
/// The game-services provider: sign-in, leaderboards, achievements. The app talks to the room
/// server's provider over HTTP (<see cref="HttpGameServices"/>); tests and a game without a server
/// use <see cref="LocalGameServices"/>. Operations may finish on any thread;
/// <see cref="UserAuthenticated"/> is raised on the device's main thread. A refusal or an
/// unreachable provider ends the operation with a <see cref="GameServicesException"/>.
/// </summary>
public interface IGameServices
{
    /// <summary>Sign-in succeeded (on the device's main thread).</summary>
    event Action UserAuthenticated;

    bool IsSignedIn { get; }

    /// <summary>The name the player signed in with, or null.</summary>
    string? PlayerName { get; }

    Task SignInAsync(string name, CancellationToken cancel = default);

    /// <summary>The session a room server may look the player up by (it counts the table wins its referee sees on it); null when none.</summary>
    string? SessionToken => null;

    /// <summary>Whether the provider counts table wins itself, from the room server's referees: the game then never posts them.</summary>
    bool CountsTableWins => false;

    /// <summary>The signed-in player's score on <paramref name="board"/>; Score and Rank are null when the player has none there.</summary>
    Task<PlayerScore> LoadScoreAsync(string board, CancellationToken cancel = default);

    /// <summary>Reports a score; the board keeps the player's best. Returns the player's place afterwards.</summary>
    Task<PlayerScore> ReportScoreAsync(long score, string board, CancellationToken cancel = default);

    /// <summary>The board's top 20 and the signed-in player's place.</summary>
    Task<BoardTop> LoadTopAsync(string board, CancellationToken cancel = default);

    /// <summary>Unlocks an achievement once; true when this call unlocked it.</summary>
    Task<bool> UnlockAchievementAsync(string id, CancellationToken cancel = default);

    Task<IReadOnlyList<AchievementEntry>> LoadAchievementsAsync(CancellationToken cancel = default);
}

public sealed record PlayerScore(string Board, string Name, long? Score, int? Rank);

public sealed record BoardEntry(int Rank, string Name, long Score);

public sealed record BoardTop(string Board, IReadOnlyList<BoardEntry> Entries, PlayerScore Me);

public sealed record AchievementEntry(string Id, DateTimeOffset UnlockedAt);

/// <summary>Why a game-services operation did not happen: a refusal by the provider (with its code) or no answer.</summary>
public sealed class GameServicesException(string code, string message, int status = 0, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>"name-taken", "score-invalid", "rate-limited", "not-signed-in", "unreachable", ...</summary>
    public string Code { get; } = code;

    /// <summary>The HTTP status, or 0 when there was no answer.</summary>
    public int Status { get; } = status;
}
