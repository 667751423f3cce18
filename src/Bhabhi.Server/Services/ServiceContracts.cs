namespace Bhabhi.Server.Services;

// The JSON bodies of the game services (camel case on the wire).

public sealed record SignInRequest(string? Name, string? Key);

public sealed record SignInResponse(string Name, string Token);

public sealed record ScoreReport(long? Score);

/// <summary>The player's place on a board; <c>Score</c> and <c>Rank</c> are null while the player has no score there.</summary>
public sealed record PlayerScore(string Board, string Name, long? Score, int? Rank);

public sealed record BoardEntry(int Rank, string Name, long Score);

public sealed record BoardTop(string Board, IReadOnlyList<BoardEntry> Entries, PlayerScore Me);

public sealed record AchievementUnlock(string Id, bool NewlyUnlocked, DateTimeOffset UnlockedAt);

public sealed record AchievementEntry(string Id, DateTimeOffset UnlockedAt);

public sealed record AchievementList(IReadOnlyList<AchievementEntry> Achievements);

/// <summary>Every refused request answers with one of these and a 4xx status.</summary>
public sealed record ServiceError(string Error, string Message);
