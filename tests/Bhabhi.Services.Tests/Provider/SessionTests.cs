/*
 * Drives sign-in, sign-out and an authorized request over HTTP against a server on its own
 * database file, then checks the effect in that file. One test follows session tokens through
 * repeated sign-ins and a sign-out. The other swaps the database for one with an older table
 * layout, restarts the server on it and reads the stored hashes back. Both go through
 * `SignInAsync`, which fails the test unless the sign-in succeeds.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Bhabhi.Server.Services;
using Microsoft.Data.Sqlite;

namespace Bhabhi.Services.Tests.Provider;

/// <summary>Sessions: one live per installation, ended by signing out; install keys hashed with a salt per player, older files still read.</summary>
public class SessionTests
{
    /// <summary>
    /// Must keep at least one '0': the wrong key below is made by replacing each '0' with 'f', and
    /// would otherwise equal this one.
    /// </summary>
    private const string Key = "0123456789abcdef0123456789abcdef";

    private static async Task<string> SignInAsync(HttpClient http, string name, string key)
    {
        using var answer = await http.PostAsJsonAsync("services/signin", new { name, key });
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (await answer.Content.ReadFromJsonAsync<SignInResponse>(new System.Text.Json.JsonSerializerOptions(System.Text.Json.JsonSerializerDefaults.Web)))!.Token;
    }

    /// <summary>
    /// Returns the status instead of asserting it, because callers use it both for live tokens (OK)
    /// and for ended ones (Unauthorized).
    /// </summary>
    private static async Task<HttpStatusCode> AchievementsWith(HttpClient http, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "services/achievements");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(request);
        return answer.StatusCode;
    }

    [Fact]
    public async Task A_new_sign_in_ends_the_last_session_and_signing_out_ends_it_too()
    {
        await using var server = await ServicesServer.StartAsync();
        using var http = server.Raw();
        var tokens = new List<string>();
        // Ten sign-ins by one player with one key: only `tokens[^1]` may still work, and the store
        // must count 1 live session, not 10.
        for (int i = 0; i < 10; i++) tokens.Add(await SignInAsync(http, "Asha", Key));
        Assert.Equal(1, await server.Store.LiveSessionsAsync());
        Assert.Equal(HttpStatusCode.Unauthorized, await AchievementsWith(http, tokens[0]));
        Assert.Equal(HttpStatusCode.OK, await AchievementsWith(http, tokens[^1]));

        using var signOut = new HttpRequestMessage(HttpMethod.Post, "services/signout");
        signOut.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[^1]);
        Assert.Equal(HttpStatusCode.NoContent, (await http.SendAsync(signOut)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, await AchievementsWith(http, tokens[^1]));
        Assert.Equal(0, await server.Store.LiveSessionsAsync());
    }

    [Fact]
    public async Task Key_hashes_are_salted_per_player_and_a_file_of_plain_hashes_signs_in_and_is_moved_over()
    {
        // Started only to get a folder and a database path; the server is then stopped and its
        // file released so that the file can be replaced.
        await using var server = await ServicesServer.StartAsync();
        await server.Server.DisposeAsync();
        GameServicesStore.ReleaseFiles();
        // A file as an older server wrote it: no salt column, the key's plain SHA-256.
        File.Delete(server.DatabasePath);
        // Without pooling, disposing the connection closes the file, so no handle of this test's
        // lingers when the server reopens it.
        using (var old = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=false"))
        {
            old.Open();
            using var make = old.CreateCommand();
            make.CommandText = """
                CREATE TABLE players (id INTEGER PRIMARY KEY, name TEXT NOT NULL UNIQUE COLLATE NOCASE, key_hash BLOB NOT NULL, created_at INTEGER NOT NULL);
                INSERT INTO players (name, key_hash, created_at) VALUES ('Old Timer', $hash, 0);
                """;
            make.Parameters.AddWithValue("$hash", SHA256.HashData(Encoding.UTF8.GetBytes(Key)));
            make.ExecuteNonQuery();
        }
        // The server was already disposed above, hence `disposeFirst: false`. The HTTP client is
        // created afterwards because a restart changes the address.
        await server.RestartAsync(disposeFirst: false);
        using var http = server.Raw();

        // Comes before the first correct sign-in, while the row still holds the plain hash, so a
        // wrong key is shown to be refused on the old format too.
        using (var wrong = await http.PostAsJsonAsync("services/signin", new { name = "Old Timer", key = Key.Replace('0', 'f') }))
            Assert.Equal(HttpStatusCode.Forbidden, wrong.StatusCode);
        await SignInAsync(http, "Old Timer", Key);
        await SignInAsync(http, "New One", Key); // the same key for another name hashes differently
        await SignInAsync(http, "Old Timer", Key); // and still signs in once moved over

        GameServicesStore.ReleaseFiles();
        using var read = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=false");
        read.Open();
        using var rows = read.CreateCommand();
        // Two rows are expected, "Old Timer" and "New One". As both used the same key, equal
        // hashes would mean the salt had no effect.
        rows.CommandText = "SELECT key_hash, key_salt FROM players ORDER BY id";
        using var reader = rows.ExecuteReader();
        var hashes = new List<byte[]>();
        while (reader.Read())
        {
            Assert.False(reader.IsDBNull(1), "every player has a salt");
            hashes.Add((byte[])reader[0]);
        }
        Assert.Equal(2, hashes.Count);
        Assert.NotEqual(hashes[0], hashes[1]);
        // Fails if the old row kept its plain hash, even with a salt filled in beside it.
        Assert.DoesNotContain(SHA256.HashData(Encoding.UTF8.GetBytes(Key)), hashes);
    }
}
