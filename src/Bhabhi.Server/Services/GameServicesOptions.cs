namespace Bhabhi.Server.Services;

/// <summary>
/// The game services (sign-in, leaderboards, achievements) and the content folder the server
/// publishes. Bound from <c>RoomServer:GameServices:*</c> (or the options of
/// <see cref="Hosting.ServerOptionTable"/>).
/// </summary>
public sealed class GameServicesOptions
{
    /// <summary>The SQLite file; empty means <c>game-services.db</c> in <see cref="DefaultDataDirectory"/>.</summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>The folder served under <see cref="ContentRoutes.Prefix"/>; empty means the <c>content</c> folder beside the server.</summary>
    public string ContentPath { get; set; } = "";

    /// <summary>How long a client may keep a content file before asking again.</summary>
    public TimeSpan ContentMaxAge { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Sustained game-service requests per second per client address.</summary>
    public double RequestsPerSecond { get; set; } = 10;

    /// <summary>Requests a client address may make at once before the sustained rate applies.</summary>
    public int RequestBurst { get; set; } = 60;

    /// <summary>How long a sign-in stays valid (the game signs in again by itself with its install key when one has expired).</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(1);

    /// <summary>The largest score a leaderboard accepts (a card table counts games won).</summary>
    public long MaxScore { get; set; } = 1_000_000_000;

    /// <summary>The board of table wins: the server counts them from its referees, and no client may post to it.</summary>
    public string WinsBoard { get; set; } = "High Score";

    /// <summary>The server's own data folder: the user's local data folder (XDG on Linux), then <c>bhabhi/server</c>.</summary>
    public static string DefaultDataDirectory
    {
        get
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "bhabhi", "server");
        }
    }

    public string ResolvedDatabasePath => DatabasePath is { Length: > 0 } p ? Path.GetFullPath(p) : Path.Combine(DefaultDataDirectory, "game-services.db");

    public string ResolvedContentPath => ContentPath is { Length: > 0 } p ? Path.GetFullPath(p) : Path.Combine(AppContext.BaseDirectory, "content");

    public GameServicesOptions Copy() => (GameServicesOptions)MemberwiseClone();
}
