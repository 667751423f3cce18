/*
 * Serves player sign-in, scores and achievements over HTTP, turning each request into calls on one
 * shared GameServicesStore. AddGameServices must run before the app is built and MapGameServices
 * after it, because the handlers take the store and options from the container. A request passes
 * the body-size branch, then a handler that checks the id in the route, resolves the bearer token
 * to a player, and only then reads or writes that player's rows. Nothing about a session is held
 * here: the token is looked up in the store on each call that needs a player. Refusals share one
 * JSON shape, built by Refuse.
 */
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Server.Services;

/// <summary>
/// The game services over HTTP, beside the room server's WebSocket endpoint:
/// <code>
/// POST /services/signin                       {name, key}  -> {name, token}   (ends the player's last session)
/// POST /services/signout                                    -> 204          (ends this session)
/// GET  /services/leaderboards/{board}/me                    -> {board, name, score, rank}
/// POST /services/leaderboards/{board}/scores  {score}      -> {board, name, score, rank}
/// GET  /services/leaderboards/{board}/top                   -> {board, entries[20], me}
/// POST /services/achievements/{id}                          -> {id, newlyUnlocked, unlockedAt}
/// GET  /services/achievements                               -> {achievements}
/// </code>
/// Everything but sign-in needs "Authorization: Bearer {token}". A refused request gets a 4xx
/// status and a <see cref="ServiceError"/> body; requests are limited per client address.
/// </summary>
public static class GameServicesEndpoints
{
    public const string Prefix = "/services";
    /// <summary>
    /// Joins the policy registered in AddGameServices to the route group in MapGameServices, so
    /// both must use this same name.
    /// </summary>
    public const string RateLimitPolicy = "game-services";

    /// <summary>No request of the game services needs more than this.</summary>
    public const int MaxBodyBytes = 4 * 1024;

    /// <summary>
    /// Used for what is written out. The web defaults give camelCase names, but they also accept
    /// numbers written as text, which is why request bodies have options of their own.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>Bodies are read strictly: a score written as text is refused, not converted.</summary>
    private static readonly JsonSerializerOptions StrictJson = new(JsonSerializerDefaults.Web) { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict };

    public static IServiceCollection AddGameServices(this IServiceCollection services, GameServicesOptions options)
    {
        // The same instance reaches the store's constructor and ReportScore. Unregistered, the
        // handler's options parameter would be taken for a request body.
        services.AddSingleton(options);
        services.AddSingleton<GameServicesStore>();
        services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // This handler belongs to the limiter as a whole, so a refusal by another policy
            // without its own handler gets the same header and body.
            limits.OnRejected = async (context, cancel) =>
            {
                context.HttpContext.Response.Headers.RetryAfter = "1";
                await context.HttpContext.Response.WriteAsJsonAsync(
                    new ServiceError("rate-limited", "Too many requests from this address; wait a moment and try again."), Json, cancel).ConfigureAwait(false);
                // Refusals of a flood are not logged one by one.
            };
            // Each address has its own bucket, and requests with no known address share "unknown".
            // One token returns per period: at the default 10 requests a second that is every 0.1
            // s, so an emptied bucket of 60 is full again after 6 s. The lower bounds keep a
            // setting of zero legal: a burst of 0 becomes 1, and a rate of 0 becomes one token per
            // 1000 s. With no queue, a request that finds no token is refused at once.
            limits.AddPolicy(RateLimitPolicy, http => RateLimitPartition.GetTokenBucketLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, options.RequestBurst),
                    TokensPerPeriod = 1,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1 / Math.Max(0.001, options.RequestsPerSecond)),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        });
        return services;
    }

    public static WebApplication MapGameServices(this WebApplication app)
    {
        // UseWhen rejoins the main pipeline after the branch, so accepted requests still reach
        // their endpoints. The prefix matches whole segments: /services/signin enters, /servicesx
        // does not.
        app.UseWhen(http => http.Request.Path.StartsWithSegments(Prefix), branch => branch.Use(async (http, next) =>
        {
            // A body sent without a declared length has a null ContentLength, which makes this
            // comparison false; the limit set below covers that case. A declared 4096 bytes passes
            // and 4097 is refused.
            if (http.Request.ContentLength > MaxBodyBytes)
            {
                await Refuse(StatusCodes.Status413PayloadTooLarge, "too-large", $"A request body may hold at most {MaxBodyBytes} bytes.").ExecuteAsync(http).ConfigureAwait(false);
                return;
            }
            // Makes the server itself stop an overlong read, which ReadBody then sees as a
            // BadHttpRequestException. The feature may be absent, and it turns read-only once
            // reading has begun, when setting it would throw.
            if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = MaxBodyBytes;
            await next(http).ConfigureAwait(false);
        }));
        // The rate limiter itself runs earlier, for every path (Hosting.HttpGuard).

        var group = app.MapGroup(Prefix).RequireRateLimiting(RateLimitPolicy);
        group.MapPost("/signin", SignIn);
        group.MapPost("/signout", SignOut);
        group.MapGet("/leaderboards/{board}/me", LoadScore);
        group.MapPost("/leaderboards/{board}/scores", ReportScore);
        group.MapGet("/leaderboards/{board}/top", Top);
        group.MapPost("/achievements/{id}", Unlock);
        group.MapGet("/achievements", Achievements);
        // Being in the group, unknown paths spend rate-limit tokens too and get the usual JSON
        // refusal.
        group.MapFallback(() => Refuse(StatusCodes.Status404NotFound, "not-found", "No such game-services request."));
        return app;
    }

    private static IResult Refuse(int status, string code, string message) => Results.Json(new ServiceError(code, message), Json, statusCode: status);

    private static IResult BadRequest(string message) => Refuse(StatusCodes.Status400BadRequest, "bad-request", message);

    /// <summary>The body as <typeparamref name="T"/>, or null when it is missing, malformed, of the wrong shape or too long.</summary>
    private static async Task<T?> ReadBody<T>(HttpRequest request) where T : class
    {
        try
        {
            // An empty body throws JsonException, while the JSON literal null simply returns null;
            // callers see both as null. Cancellation by a departing client is not caught below and
            // passes on.
            return await JsonSerializer.DeserializeAsync<T>(request.Body, StrictJson, request.HttpContext.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The player signed in with the request's bearer token, or null.</summary>
    private static async Task<(long Id, string Name)?> Player(HttpRequest request, GameServicesStore store) =>
        BearerToken(request) is { } token ? await store.PlayerOfAsync(token, request.HttpContext.RequestAborted).ConfigureAwait(false) : null;

    /// <summary>
    /// A missing header reads as an empty string and fails the scheme test. The scheme's case is
    /// ignored, so "bearer abc" gives "abc". Tokens issued by the store are 43 characters (32 bytes
    /// in unpadded base64), so the cap of 128 leaves room while sparing overlong values a hash and
    /// a query.
    /// </summary>
    private static string? BearerToken(HttpRequest request)
    {
        string header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        string token = header[scheme.Length..].Trim();
        return token.Length is 0 or > 128 ? null : token;
    }

    /// <summary>
    /// Rests on whether a session row was deleted, not on its expiry: an expired row still present
    /// gives 204, and repeating the call with the same token gives 401.
    /// </summary>
    private static async Task<IResult> SignOut(HttpRequest request, GameServicesStore store) =>
        BearerToken(request) is { } token && await store.RevokeAsync(token, request.HttpContext.RequestAborted).ConfigureAwait(false)
            ? Results.NoContent()
            : NotSignedIn();

    /// <summary>
    /// Composes characters, so "e" followed by a combining acute accent becomes the single "é". The
    /// database's NOCASE comparison folds only ASCII case and would keep the two spellings apart.
    /// Null passes through to the name check.
    /// </summary>
    private static string? Normalized(string? name)
    {
        try { return name?.Normalize(System.Text.NormalizationForm.FormC); }
        catch (ArgumentException) { return name; } // a broken surrogate: the name check refuses it
    }

    private static IResult NotSignedIn() => Refuse(StatusCodes.Status401Unauthorized, "not-signed-in", "Sign in first (the session is missing or has expired).");

    private static async Task<IResult> SignIn(HttpRequest request, GameServicesStore store, ILoggerFactory logs)
    {
        if (await ReadBody<SignInRequest>(request).ConfigureAwait(false) is not { } read) return BadRequest("The body must be {\"name\": ..., \"key\": ...}.");
        // One spelling per name: the same letters typed on two keyboards are one player.
        var body = read with { Name = Normalized(read.Name) };
        if (ServiceRules.NameProblem(body.Name) is { } nameProblem) return Refuse(StatusCodes.Status400BadRequest, "name-invalid", nameProblem);
        if (ServiceRules.KeyProblem(body.Key) is { } keyProblem) return Refuse(StatusCodes.Status400BadRequest, "key-invalid", keyProblem);
        // The name and key must have passed the checks above, since the null-forgiving marks rely
        // on them. The store registers an unknown name here, so one call serves both new and
        // returning players.
        var result = await store.SignInAsync(body.Name!, body.Key!, request.HttpContext.RequestAborted).ConfigureAwait(false);
        var log = logs.CreateLogger("Bhabhi.Server.GameServices");
        // The store fills exactly one of Token and Refusal, which is what lets Refusal be used
        // without a null check.
        if (result.Token is null)
        {
            log.LogInformation("Sign-in refused for {Name}: the key does not match.", body.Name);
            return Refuse(StatusCodes.Status403Forbidden, "name-taken", result.Refusal!);
        }
        log.LogInformation("{Name} signed in to the game services.", body.Name);
        // Returns the name as typed now, after composing. Later answers use the registered
        // spelling: a player registered as "Asha" who signs in as "asha" sees "asha" here and
        // "Asha" on the boards.
        return Results.Json(new SignInResponse(body.Name!, result.Token), Json);
    }

    /// <summary>
    /// A player with no score on the board gets a 200 with null score and rank, not a 404. The id
    /// check comes first, so a malformed board name costs no database call.
    /// </summary>
    private static async Task<IResult> LoadScore(string board, HttpRequest request, GameServicesStore store)
    {
        if (ServiceRules.IdProblem(board, "leaderboard") is { } problem) return BadRequest(problem);
        if (await Player(request, store).ConfigureAwait(false) is not { } player) return NotSignedIn();
        var (score, rank) = await store.ScoreOfAsync(player.Id, board, request.HttpContext.RequestAborted).ConfigureAwait(false);
        return Results.Json(new PlayerScore(board, player.Name, score, rank), Json);
    }

    private static async Task<IResult> ReportScore(string board, HttpRequest request, GameServicesStore store, GameServicesOptions options)
    {
        if (ServiceRules.IdProblem(board, "leaderboard") is { } problem) return BadRequest(problem);
        if (await Player(request, store).ConfigureAwait(false) is not { } player) return NotSignedIn();
        // Case is ignored so that no other casing of the wins board can be posted to; the store
        // compares board names exactly and would open a separate board for it.
        if (string.Equals(board, options.WinsBoard, StringComparison.OrdinalIgnoreCase))
            return Refuse(StatusCodes.Status403Forbidden, "refereed", $"'{options.WinsBoard}' counts the table wins the server's referee saw; a client cannot post to it.");
        // The nested pattern needs both a readable body and a score that is present, so {} is
        // refused like malformed JSON.
        if (await ReadBody<ScoreReport>(request).ConfigureAwait(false) is not { Score: { } score })
            return Refuse(StatusCodes.Status400BadRequest, "score-invalid", "The body must be {\"score\": a whole number}.");
        if (ServiceRules.ScoreProblem(score, options.MaxScore) is { } scoreProblem) return Refuse(StatusCodes.Status400BadRequest, "score-invalid", scoreProblem);
        var cancel = request.HttpContext.RequestAborted;
        await store.ReportScoreAsync(player.Id, board, score, cancel).ConfigureAwait(false);
        // Read back because the store keeps the higher score: with 500 stored, reporting 300
        // answers 500 and its rank.
        var (best, rank) = await store.ScoreOfAsync(player.Id, board, cancel).ConfigureAwait(false);
        return Results.Json(new PlayerScore(board, player.Name, best, rank), Json);
    }

    private static async Task<IResult> Top(string board, HttpRequest request, GameServicesStore store)
    {
        if (ServiceRules.IdProblem(board, "leaderboard") is { } problem) return BadRequest(problem);
        if (await Player(request, store).ConfigureAwait(false) is not { } player) return NotSignedIn();
        var cancel = request.HttpContext.RequestAborted;
        var entries = await store.TopAsync(board, ServiceRules.TopCount, cancel).ConfigureAwait(false);
        // Fetched apart from the entries so that a player below the listed places still sees their
        // own standing. The two reads are separate, so a score arriving between them can make them
        // differ slightly.
        var (score, rank) = await store.ScoreOfAsync(player.Id, board, cancel).ConfigureAwait(false);
        return Results.Json(new BoardTop(board, entries, new PlayerScore(board, player.Name, score, rank)), Json);
    }

    /// <summary>
    /// No list of known achievements is consulted: an id that passes the check is stored. Repeating
    /// the call is harmless to the record, answering newlyUnlocked false with the first unlock
    /// time.
    /// </summary>
    private static async Task<IResult> Unlock(string id, HttpRequest request, GameServicesStore store)
    {
        if (ServiceRules.IdProblem(id, "achievement") is { } problem) return BadRequest(problem);
        if (await Player(request, store).ConfigureAwait(false) is not { } player) return NotSignedIn();
        return Results.Json(await store.UnlockAsync(player.Id, id, request.HttpContext.RequestAborted).ConfigureAwait(false), Json);
    }

    /// <summary>
    /// Entries come oldest unlock first, and a player with none gets an empty list.
    /// </summary>
    private static async Task<IResult> Achievements(HttpRequest request, GameServicesStore store)
    {
        if (await Player(request, store).ConfigureAwait(false) is not { } player) return NotSignedIn();
        return Results.Json(new AchievementList(await store.AchievementsAsync(player.Id, request.HttpContext.RequestAborted).ConfigureAwait(false)), Json);
    }
}
