using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Bhabhi.Server.Services;

/// <summary>The outcome of a sign-in: a session token, or why there is none.</summary>
public readonly record struct SignInResult(string? Token, string? Refusal);

/// <summary>
/// Players, sessions, leaderboard scores and unlocked achievements in one SQLite file. Every query
/// is parameterised; install keys are kept only as hashes salted per player (HMAC-SHA-256; a player
/// of an older file, with a plain SHA-256, is moved over at its next sign-in) and session tokens as
/// SHA-256 hashes, so the file holds no secret a client could reuse. One session per player: a new
/// sign-in ends the last. The schema is created on first use, so a server whose
/// game services nobody calls never opens the file. Safe to call from many requests at once
/// (one connection per call from the provider's pool, write-ahead logging, a busy time-out).
/// </summary>
public sealed class GameServicesStore
{
    private readonly string _connectionString;
    private readonly TimeSpan _sessionLifetime;
    /// <summary>
    /// Starts on the first read of Value, and concurrent first callers get the same task, so the
    /// set-up runs once per store.
    /// </summary>
    private readonly Lazy<Task> _schema;
    private readonly TimeProvider _time;

    /// <summary>
    /// Touches no file, so building the store cannot fail on a missing folder. Tests can pass their
    /// own clock to make sessions expire.
    /// </summary>
    public GameServicesStore(GameServicesOptions options, TimeProvider? time = null)
    {
        DatabasePath = options.ResolvedDatabasePath;
        _sessionLifetime = options.SessionLifetime;
        _time = time ?? TimeProvider.System;
        // The timeout is in seconds: a command that finds the database locked by another writer
        // keeps trying that long before it fails. Pooling makes one connection per call
        // affordable.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            DefaultTimeout = 10,
            Pooling = true,
        }.ToString();
        _schema = new Lazy<Task>(CreateSchemaAsync);
    }

    /// <summary>
    /// Resolved once at construction; changing the options afterwards does not move the store.
    /// </summary>
    public string DatabasePath { get; }

    /// <summary>
    /// The caller owns the connection and must dispose it, which hands it back to the pool.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken cancel)
    {
        // Takes no cancellation token because the task is shared: one client hanging up must not
        // stop the set-up for the others.
        await _schema.Value.ConfigureAwait(false);
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        return connection;
    }

    private async Task CreateSchemaAsync()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS players (
                id INTEGER PRIMARY KEY,
                name TEXT NOT NULL UNIQUE COLLATE NOCASE,
                key_hash BLOB NOT NULL,
                created_at INTEGER NOT NULL,
                key_salt BLOB);
            CREATE TABLE IF NOT EXISTS sessions (
                token_hash BLOB PRIMARY KEY,
                player_id INTEGER NOT NULL REFERENCES players(id),
                expires_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS scores (
                board TEXT NOT NULL,
                player_id INTEGER NOT NULL REFERENCES players(id),
                score INTEGER NOT NULL,
                updated_at INTEGER NOT NULL,
                PRIMARY KEY (board, player_id));
            CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (board, score DESC, updated_at);
            CREATE TABLE IF NOT EXISTS achievements (
                player_id INTEGER NOT NULL REFERENCES players(id),
                achievement TEXT NOT NULL,
                unlocked_at INTEGER NOT NULL,
                PRIMARY KEY (player_id, achievement));
            """;
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        // A file made before keys were salted gains the column; its players keep their plain hashes until they sign in.
        await using var columns = connection.CreateCommand();
        columns.CommandText = "SELECT COUNT(*) FROM pragma_table_info('players') WHERE name = 'key_salt'";
        if ((long)(await columns.ExecuteScalarAsync().ConfigureAwait(false))! == 0)
        {
            await using var add = connection.CreateCommand();
            add.CommandText = "ALTER TABLE players ADD COLUMN key_salt BLOB";
            await add.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Read afresh at each use, so two uses in one method may differ by some milliseconds.
    /// </summary>
    private long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Equal text gives equal 32 bytes, which is what allows a session to be found by the hash of
    /// its token.
    /// </summary>
    private static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    private const int SaltBytes = 16;

    /// <summary>An install key's hash with the player's own salt, so equal keys never hash alike and a table of hashes helps no one.</summary>
    private static byte[] KeyHash(byte[] salt, string key) => HMACSHA256.HashData(salt, Encoding.UTF8.GetBytes(key));

    /// <summary>Ends the session of <paramref name="token"/> (signing out); false when there was none.</summary>
    public async Task<bool> RevokeAsync(string token, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var delete = Command(connection, "DELETE FROM sessions WHERE token_hash = $token", ("$token", Hash(token)));
        return await delete.ExecuteNonQueryAsync(cancel).ConfigureAwait(false) > 0;
    }

    /// <summary>Ends every session of the player of that name (the operator's revocation); the count ended.</summary>
    public async Task<int> RevokePlayerAsync(string name, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var delete = Command(connection, "DELETE FROM sessions WHERE player_id IN (SELECT id FROM players WHERE name = $name)", ("$name", name));
        return await delete.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>Sessions that have not expired, for tests and the operator.</summary>
    public async Task<long> LiveSessionsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var count = Command(connection, "SELECT COUNT(*) FROM sessions WHERE expires_at >= $now", ("$now", Now));
        return (long)(await count.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
    }

    /// <summary>
    /// The caller disposes the command. CreateCommand takes over the connection's current
    /// transaction, so the statements in SignInAsync join theirs without naming it.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string name, object value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    /// <summary>
    /// Signs <paramref name="name"/> in. A new name is registered to <paramref name="key"/>; a known
    /// one signs in only with the key it was registered with (names are unique regardless of case).
    /// </summary>
    public async Task<SignInResult> SignInAsync(string name, string key, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        long? playerId = null;
        bool unsalted = false;
        await using (var find = Command(connection, "SELECT id, key_hash, key_salt FROM players WHERE name = $name", ("$name", name)))
        await using (var reader = await find.ExecuteReaderAsync(cancel).ConfigureAwait(false))
        {
            if (await reader.ReadAsync(cancel).ConfigureAwait(false))
            {
                // A player registered before keys were salted has a plain SHA-256 of the key (no salt).
                byte[]? salt = reader.IsDBNull(2) ? null : (byte[])reader["key_salt"];
                byte[] expected = salt is null ? Hash(key) : KeyHash(salt, key);
                if (!CryptographicOperations.FixedTimeEquals((byte[])reader["key_hash"], expected))
                    return new SignInResult(null, "This name belongs to another installation of the game.");
                playerId = reader.GetInt64(0);
                unsalted = salt is null;
            }
        }
        if (playerId is null)
        {
            byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
            await using var insert = Command(connection, "INSERT INTO players (name, key_hash, key_salt, created_at) VALUES ($name, $key, $salt, $now) RETURNING id",
                ("$name", name), ("$key", KeyHash(salt, key)), ("$salt", salt), ("$now", Now));
            playerId = (long)(await insert.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
        }
        else if (unsalted)
        {
            // Migrated on its first sign-in: the key is known now, so its hash gets a salt of its own.
            byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
            await using var migrate = Command(connection, "UPDATE players SET key_hash = $key, key_salt = $salt WHERE id = $id",
                ("$key", KeyHash(salt, key)), ("$salt", salt), ("$id", playerId));
            await migrate.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // One live session per installation: a new sign-in ends the one before.
        await using (var ended = Command(connection, "DELETE FROM sessions WHERE player_id = $id", ("$id", playerId)))
            await ended.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        await using (var session = Command(connection, "INSERT INTO sessions (token_hash, player_id, expires_at) VALUES ($token, $id, $expires)",
            ("$token", Hash(token)), ("$id", playerId), ("$expires", Now + (long)_sessionLifetime.TotalMilliseconds)))
            await session.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return new SignInResult(token, null);
    }

    /// <summary>The signed-in player of a session token, or null for an unknown or expired one.</summary>
    public async Task<(long Id, string Name)?> PlayerOfAsync(string token, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // A session expiring at 1000 is still good at 1000 and gone at 1001. Use does not extend
        // it, as the row is only read.
        await using var find = Command(connection,
            "SELECT p.id, p.name FROM sessions s JOIN players p ON p.id = s.player_id WHERE s.token_hash = $token AND s.expires_at >= $now",
            ("$token", Hash(token)), ("$now", Now));
        await using var reader = await find.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await reader.ReadAsync(cancel).ConfigureAwait(false) ? (reader.GetInt64(0), reader.GetString(1)) : null;
    }

    /// <summary>Keeps the higher of the player's stored score and <paramref name="score"/>.</summary>
    public async Task ReportScoreAsync(long playerId, string board, long score, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // "excluded" is the incoming row. With 12 stored, 15 replaces it, while 9 or another 12
        // changes nothing, so a repeated best keeps its earlier time and with it its place among
        // ties. Being one statement, it stays correct when two reports for one player arrive
        // together.
        await using var upsert = Command(connection, """
            INSERT INTO scores (board, player_id, score, updated_at) VALUES ($board, $id, $score, $now)
            ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, updated_at = excluded.updated_at
            WHERE excluded.score > scores.score
            """, ("$board", board), ("$id", playerId), ("$score", score), ("$now", Now));
        await upsert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Counts one won table for the player named <paramref name="name"/> on <paramref name="board"/>
    /// (the referee saw it); false when no player has that name.
    /// </summary>
    public async Task<bool> AddWinAsync(string name, string board, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var add = Command(connection, """
            INSERT INTO scores (board, player_id, score, updated_at)
            SELECT $board, p.id, 1, $now FROM players p WHERE p.name = $name
            ON CONFLICT (board, player_id) DO UPDATE SET score = scores.score + 1, updated_at = excluded.updated_at
            """, ("$board", board), ("$name", name), ("$now", Now));
        return await add.ExecuteNonQueryAsync(cancel).ConfigureAwait(false) > 0;
    }

    /// <summary>The player's score on the board and rank (1 + the players with a higher score), or nulls.</summary>
    public async Task<(long? Score, int? Rank)> ScoreOfAsync(long playerId, string board, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // Counting strictly higher scores gives tied players the same rank and skips the next: 50,
        // 40, 40, 30 rank 1, 2, 2, 4.
        await using var find = Command(connection, """
            SELECT s.score, (SELECT COUNT(*) FROM scores o WHERE o.board = s.board AND o.score > s.score) + 1
            FROM scores s WHERE s.board = $board AND s.player_id = $id
            """, ("$board", board), ("$id", playerId));
        await using var reader = await find.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        // No row means that the player never scored on this board. Score and rank are both set or
        // both null.
        return await reader.ReadAsync(cancel).ConfigureAwait(false) ? (reader.GetInt64(0), reader.GetInt32(1)) : (null, null);
    }

    /// <summary>The board's best <paramref name="count"/> scores; ties keep the order in which they were reached.</summary>
    public async Task<IReadOnlyList<BoardEntry>> TopAsync(string board, int count, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // Uses the same rank formula as ScoreOfAsync, and the two must stay alike or a player's
        // own line would disagree with the list. The name comes last in the order so that equal
        // scores reached in the same millisecond still sort the same way each time.
        await using var find = Command(connection, """
            SELECT p.name, s.score, (SELECT COUNT(*) FROM scores o WHERE o.board = s.board AND o.score > s.score) + 1
            FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.board = $board ORDER BY s.score DESC, s.updated_at, p.name LIMIT $count
            """, ("$board", board), ("$count", count));
        var entries = new List<BoardEntry>();
        await using var reader = await find.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        // The columns are name, score, rank, while the entry takes the rank first. A board nobody
        // has scored on yields an empty list.
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            entries.Add(new BoardEntry(reader.GetInt32(2), reader.GetString(0), reader.GetInt64(1)));
        return entries;
    }

    /// <summary>Unlocks an achievement once; a second unlock keeps the first moment and says it was not new.</summary>
    public async Task<AchievementUnlock> UnlockAsync(long playerId, string achievement, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // Becomes 1 when the row is new and 0 when the conflict clause skipped it, so of two
        // simultaneous unlocks just one reports a new achievement.
        int added;
        await using (var insert = Command(connection,
            "INSERT INTO achievements (player_id, achievement, unlocked_at) VALUES ($id, $ach, $now) ON CONFLICT DO NOTHING",
            ("$id", playerId), ("$ach", achievement), ("$now", Now)))
            added = await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        await using var find = Command(connection, "SELECT unlocked_at FROM achievements WHERE player_id = $id AND achievement = $ach",
            ("$id", playerId), ("$ach", achievement));
        // The row exists by now, inserted here or earlier, and no method of this class deletes
        // achievements, so the result is not null. Reading it back gives the first moment rather
        // than the current one.
        long at = (long)(await find.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
        return new AchievementUnlock(achievement, added == 1, DateTimeOffset.FromUnixTimeMilliseconds(at));
    }

    /// <summary>
    /// Oldest unlock first, with the id settling equal times; empty when the player has none.
    /// </summary>
    public async Task<IReadOnlyList<AchievementEntry>> AchievementsAsync(long playerId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var find = Command(connection,
            "SELECT achievement, unlocked_at FROM achievements WHERE player_id = $id ORDER BY unlocked_at, achievement", ("$id", playerId));
        var list = new List<AchievementEntry>();
        await using var reader = await find.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            list.Add(new AchievementEntry(reader.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1))));
        return list;
    }

    /// <summary>Counts of the tables, for tests and the operator: players, scores, achievements.</summary>
    public async Task<(long Players, long Scores, long Achievements)> CountsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // One statement sees one state of the file, so the three counts belong together.
        await using var count = Command(connection,
            "SELECT (SELECT COUNT(*) FROM players), (SELECT COUNT(*) FROM scores), (SELECT COUNT(*) FROM achievements)");
        await using var reader = await count.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        // A SELECT without FROM gives exactly one row, with zeros for empty tables, so the result
        // needs no check.
        await reader.ReadAsync(cancel).ConfigureAwait(false);
        return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
    }

    /// <summary>Lets go of pooled connections so the file can be moved or deleted (tests, shutdown).</summary>
    public static void ReleaseFiles() => SqliteConnection.ClearAllPools();
}
