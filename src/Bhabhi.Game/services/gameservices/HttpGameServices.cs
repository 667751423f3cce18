/*
 * Talks to the room server's sign-in, leaderboard and achievement endpoints. The operations pass
 * SendAsync a factory for their request, and it adds the token, sends, reads the JSON answer and
 * turns refusals, silence and unreadable answers into GameServicesException. SignInAsync has to
 * succeed first, because it stores the name and token the other operations depend on. When a
 * session is refused, SendAsync calls SignInAsync, which sends its own request through SendAsync
 * without authorisation, so the two cannot recurse further.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Bhabhi.Game.Services;

/// <summary>
/// The room server's game services over HTTP. Signs in with the nick name and this installation's
/// key (<see cref="InstallKey"/>); the key goes only into the sign-in body and is never logged.
/// Later requests carry the session token; a session the server no longer knows is renewed once.
/// </summary>
public sealed class HttpGameServices : IGameServices, IDisposable
{
    /// <summary>
    /// Web defaults write camelCase names and match them without regard to case, so "newlyUnlocked"
    /// fills NewlyUnlocked.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient _http;
    private readonly string _installKey;
    private readonly Action<Action> _toMainThread;
    /// <summary>
    /// Holds one permit, so overlapping sign-ins queue and only one at a time writes _name and
    /// _token.
    /// </summary>
    private readonly SemaphoreSlim _signingIn = new(1, 1);
    /// <summary>
    /// Volatile because requests continue on pool threads while other threads read the properties.
    /// Null before the first sign-in and while a refused session is being renewed.
    /// </summary>
    private volatile string? _token;
    private volatile string? _name;

    /// <param name="baseAddress">The server's HTTP address, for example http://127.0.0.1:7350/.</param>
    /// <param name="toMainThread">Runs the sign-in event on the device's main thread.</param>
    public HttpGameServices(Uri baseAddress, string installKey, Action<Action> toMainThread, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = baseAddress;
        // Covers the body too, since SendAsync is called without ResponseHeadersRead and so
        // buffers the whole answer before returning.
        _http.Timeout = timeout ?? TimeSpan.FromSeconds(10);
        _installKey = installKey;
        _toMainThread = toMainThread;
    }

    public Uri BaseAddress => _http.BaseAddress!;

    public event Action UserAuthenticated = () => { };

    public bool IsSignedIn => _token is not null;

    public string? PlayerName => _name;

    public string? SessionToken => _token;

    public bool CountsTableWins => true;

    public async Task SignInAsync(string name, CancellationToken cancel = default)
    {
        // Waits outside the try: a cancelled wait took no permit, so the finally must not release
        // one.
        await _signingIn.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            // With authorised false, a 401 here ends as a refusal. Renewing from here would wait
            // for the permit this call already holds.
            var answer = await SendAsync<SignInAnswer>(() => new HttpRequestMessage(HttpMethod.Post, "services/signin")
            {
                Content = JsonContent.Create(new { name, key = _installKey }, options: Json),
            }, authorised: false, cancel).ConfigureAwait(false);
            // Takes the name from the server's answer, and sets it before the token so that a
            // first sign-in never shows IsSignedIn without a PlayerName.
            _name = answer.Name;
            _token = answer.Token;
        }
        finally
        {
            _signingIn.Release();
        }
        // Runs after a renewal as well, so handlers must cope with repeated calls.
        _toMainThread(() => UserAuthenticated());
    }

    /// <summary>
    /// Escaping keeps the board name within one path segment: "High Score" becomes "High%20Score".
    /// </summary>
    public Task<PlayerScore> LoadScoreAsync(string board, CancellationToken cancel = default) =>
        SendAsync<PlayerScore>(() => new HttpRequestMessage(HttpMethod.Get, $"services/leaderboards/{Uri.EscapeDataString(board)}/me"), true, cancel);

    public Task<PlayerScore> ReportScoreAsync(long score, string board, CancellationToken cancel = default) =>
        SendAsync<PlayerScore>(() => new HttpRequestMessage(HttpMethod.Post, $"services/leaderboards/{Uri.EscapeDataString(board)}/scores")
        {
            Content = JsonContent.Create(new { score }, options: Json),
        }, true, cancel);

    public Task<BoardTop> LoadTopAsync(string board, CancellationToken cancel = default) =>
        SendAsync<BoardTop>(() => new HttpRequestMessage(HttpMethod.Get, $"services/leaderboards/{Uri.EscapeDataString(board)}/top"), true, cancel);

    public async Task<bool> UnlockAchievementAsync(string id, CancellationToken cancel = default) =>
        (await SendAsync<UnlockAnswer>(() => new HttpRequestMessage(HttpMethod.Post, $"services/achievements/{Uri.EscapeDataString(id)}"), true, cancel)
            .ConfigureAwait(false)).NewlyUnlocked;

    public async Task<IReadOnlyList<AchievementEntry>> LoadAchievementsAsync(CancellationToken cancel = default) =>
        (await SendAsync<AchievementsAnswer>(() => new HttpRequestMessage(HttpMethod.Get, "services/achievements"), true, cancel)
            .ConfigureAwait(false)).Achievements;

    /// <summary>Sends a request (made fresh for a retry) and reads the answer, or throws <see cref="GameServicesException"/>.</summary>
    private async Task<T> SendAsync<T>(Func<HttpRequestMessage> request, bool authorised, CancellationToken cancel)
    {
        if (authorised && _token is null) throw new GameServicesException("not-signed-in", "Sign in to the game services first.");
        for (int attempt = 0; ; attempt++)
        {
            // A request message can be sent only once, so each pass builds its own. The token is
            // also read afresh, which gives the retry the new one.
            using var message = request();
            if (authorised) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _token);
            HttpResponseMessage response;
            try
            {
                response = await _http.SendAsync(message, cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancel.IsCancellationRequested)
            {
                // HttpClient reports its own time-out as TaskCanceledException. The filter lets
                // the exception through unchanged when the caller cancelled, so only a real
                // time-out gets this text.
                string why = e is TaskCanceledException ? $"no answer within {_http.Timeout.TotalSeconds:0.#} s" : e.Message;
                throw new GameServicesException("unreachable", $"The game services at {_http.BaseAddress} did not answer ({why}).", 0, e);
            }
            using (response)
            {
                // Only the first pass may renew; a second 401 falls through to the refusal below.
                if (response.StatusCode == HttpStatusCode.Unauthorized && authorised && attempt == 0 && _name is { } name)
                {
                    // The server forgot the session (its database was replaced): sign in again once.
                    _token = null;
                    // If this fails, its exception ends the operation and _token stays null,
                    // leaving the player signed out.
                    await SignInAsync(name, cancel).ConfigureAwait(false);
                    continue;
                }
                if (!response.IsSuccessStatusCode) throw await RefusalAsync(response, cancel).ConfigureAwait(false);
                try
                {
                    // A JSON null is thrown as JsonException so that the catch below reports it as
                    // "bad-answer" too.
                    return await response.Content.ReadFromJsonAsync<T>(Json, cancel).ConfigureAwait(false)
                        ?? throw new JsonException("empty answer");
                }
                catch (JsonException e)
                {
                    throw new GameServicesException("bad-answer", $"The game services sent an answer this game cannot read ({e.Message}).", (int)response.StatusCode, e);
                }
            }
        }
    }

    private static async Task<GameServicesException> RefusalAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        int status = (int)response.StatusCode;
        try
        {
            // The server's own code is used only when both fields are present; otherwise a 502
            // with an HTML page, for example, becomes "http-502".
            if (await response.Content.ReadFromJsonAsync<ErrorAnswer>(Json, cancel).ConfigureAwait(false) is { Error: { } code, Message: { } text })
                return new GameServicesException(code, text, status);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { }
        return new GameServicesException("http-" + status, $"The game services refused the request ({status} {response.ReasonPhrase}).", status);
    }

    public void Dispose()
    {
        // Also disposes a handler given to the constructor, so that handler cannot be shared
        // beyond this object.
        _http.Dispose();
        _signingIn.Dispose();
    }

    private sealed record SignInAnswer(string Name, string Token);
    private sealed record UnlockAnswer(string Id, bool NewlyUnlocked, DateTimeOffset UnlockedAt);
    private sealed record AchievementsAnswer(IReadOnlyList<AchievementEntry> Achievements);
    private sealed record ErrorAnswer(string? Error, string? Message);
}
