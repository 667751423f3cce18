using System.Threading.RateLimiting;
using Bhabhi.Network;
using Bhabhi.Server.Sessions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Server.Hosting;

/// <summary>
/// What every HTTP request meets first: a rate limit per client address (the health check and the
/// content as much as the game services; the WebSocket endpoint has its own admission, the
/// connection gate), and a failure while answering one request becomes a plain 500 and one log
/// line, never a stack trace per request that a client could make the server write at will.
/// </summary>
internal static class HttpGuard
{
    public static IServiceCollection AddHttpGuard(this IServiceCollection services, RoomServerOptions options)
    {
        services.Configure<RateLimiterOptions>(limits =>
        {
            limits.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
                http.Request.Path.StartsWithSegments(ServerEndpoint.WebSocketPath)
                    ? RateLimitPartition.GetNoLimiter("websocket")
                    : RateLimitPartition.GetTokenBucketLimiter(AddressOf(http), _ => new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = Math.Max(1, options.HttpRequestBurst),
                        TokensPerPeriod = 1,
                        ReplenishmentPeriod = TimeSpan.FromSeconds(1 / Math.Max(0.001, options.HttpRequestsPerSecond)),
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    }));
        });
        return services;
    }

    /// <summary>The per-address key: an IPv6 client counts by its /64, as the connection limits do.</summary>
    private static string AddressOf(HttpContext http) =>
        http.Connection.RemoteIpAddress is { } ip ? AddressKey.Of(ip).ToString() : "unknown";

    public static WebApplication UseHttpGuard(this WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Bhabhi.Server.Http");
        var throttle = new WarningThrottle(app.Services.GetRequiredService<RoomServerOptions>().WarningInterval);
        app.Use(async (http, next) =>
        {
            try
            {
                await next(http).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException && !http.RequestAborted.IsCancellationRequested)
            {
                if (throttle.TryPass(out long heldBack))
                    log.LogWarning("A request for {Path} failed: {Type}: {Problem}{More}", WireText.Escape(http.Request.Path.Value ?? "", 120),
                        e.GetType().Name, WireText.Escape(e.Message, 200), WarningThrottle.More(heldBack));
                if (!http.Response.HasStarted)
                {
                    http.Response.Clear();
                    http.Response.StatusCode = StatusCodes.Status500InternalServerError;
                    await http.Response.WriteAsync("The server could not answer this request.").ConfigureAwait(false);
                }
            }
        });
        // The gate keeps a connection that is being answered; one that sends nothing may be pushed out for a newcomer.
        app.Use(async (http, next) =>
        {
            if (GateTicket.Of(http) is not { } ticket || http.WebSockets.IsWebSocketRequest)
            {
                await next(http).ConfigureAwait(false);
                return;
            }
            ticket.RequestStarted();
            try { await next(http).ConfigureAwait(false); }
            finally { ticket.RequestEnded(); }
        });
        app.UseRateLimiter();
        return app;
    }
}
