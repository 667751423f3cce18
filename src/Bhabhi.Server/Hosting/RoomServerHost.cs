using System.Net;
using Bhabhi.Network;
using Bhabhi.Server.Hosting;
using Bhabhi.Server.Replays;
using Bhabhi.Server.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Server;

/// <summary>The health answer: it also tells a client that the server at this address is ours.</summary>
public sealed record HealthReport(string Status, string Service, int Protocol, int Rooms, int Players, int Connections,
    [property: System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    Cluster.ClusterHealth? Cluster = null);

/// <summary>
/// The room server on Kestrel: WebSockets at <see cref="ServerEndpoint.WebSocketPath"/>, the
/// health check at <c>/health</c>. Embedded with <see cref="StartAsync"/>, or run as the
/// executable with <see cref="RunAsync"/>.
/// </summary>
public sealed class RoomServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private const int RefusalHeadroom = 64;

    private readonly Hosting.ConnectionGate _gate;

    private RoomServerHost(WebApplication app, RoomServer server, Uri address)
    {
        _app = app;
        _gate = app.Services.GetRequiredService<Hosting.ConnectionGate>();
        Server = server;
        HttpAddress = address;
    }

    public RoomServer Server { get; }

    /// <summary>The game services' store (sign-ins, boards, achievements) this server answers from.</summary>
    public GameServicesStore Services => _app.Services.GetRequiredService<GameServicesStore>();

    /// <summary>TCP connections open now, of every kind (WebSockets, HTTP, refused ones being answered).</summary>
    public int TcpConnectionCount => _gate.Count;

    /// <summary>TCP connections open now from one address.</summary>
    public int TcpConnectionsFrom(IPAddress address) => _gate.CountFrom(address);

    /// <summary>The bound HTTP address (with the real port when 0 was asked for).</summary>
    public Uri HttpAddress { get; }

    /// <summary>The WebSocket address clients connect to.</summary>
    public string WebSocketAddress => ServerEndpoint.AddressFor(HttpAddress.Port, HttpAddress.Host);

    /// <summary>Starts a server in this process and returns once it listens.</summary>
    public static async Task<RoomServerHost> StartAsync(RoomServerOptions options, ILoggerProvider? logging = null, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        if (logging is not null)
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(logging);
        }
        var app = Build(builder, options);
        await app.StartAsync(cancel).ConfigureAwait(false);
        return Started(app);
    }

    /// <summary>The executable: options from the checked command line and the environment; runs until Ctrl+C or SIGTERM.</summary>
    public static async Task<int> RunAsync(Hosting.ServerCommandLine line)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = [] });
        Hosting.ServerConfiguration.AddServerSources(builder.Configuration, line);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None); // a failed start is reported once, in one line, by Program
        builder.Logging.AddFilter("Orleans", LogLevel.Warning); // a cluster node's silo reports its settings at length
        builder.Logging.AddFilter("Polly", LogLevel.Warning); // and its placement retries every attempt
        QuietRequests(builder.Logging);
        var options = Hosting.ServerConfiguration.Read(builder.Configuration);
        var app = Build(builder, options);
        await app.StartAsync().ConfigureAwait(false);
        var host = Started(app);
        var inForce = app.Services.GetRequiredService<RoomServerOptions>();
        app.Logger.LogInformation("Room server {Version} listening on {Address} (WebSocket {Ws}); Ctrl+C stops it.",
            Hosting.ServerUsage.Version(), host.HttpAddress, host.WebSocketAddress);
        // What the options say, the database and content folder among them, one line per group of the option table.
        foreach (var group in Hosting.ServerUsage.InForce(inForce)) app.Logger.LogInformation("{Settings}", group);
        if (FileBoundTcpLimit(options) is { } bound)
            app.Logger.LogWarning("The open-file limit is {Files}: the server admits at most {Bound} TCP connections, not --max-tcp-connections ({Max}), and keeps {Reserve} files for itself. Raise it (ulimit -n {Want}) to admit more.",
                bound.Files, bound.Connections, options.MaxTcpConnections, FileReserve, options.MaxTcpConnections + FileReserve);
        await app.WaitForShutdownAsync().ConfigureAwait(false);
        await host.DisposeAsync().ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// The executable's logging leaves out the host's per-request diagnostics: for a WebSocket they
    /// are an activity and a log scope kept for the connection's whole life (a tenth of what one held),
    /// and their lines are below the level it logs anyway.
    /// </summary>
    public static void QuietRequests(ILoggingBuilder logging)
    {
        logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        logging.Configure(o => o.ActivityTrackingOptions = ActivityTrackingOptions.None);
    }

    /// <summary>Files the server keeps for itself below the open-file limit: the runtime's own (executable memory, the event loop), the database, the log, refusals in flight.</summary>
    private const int FileReserve = 512;

    /// <summary>The TCP connections the open-file limit leaves room for, when that is fewer than the options allow.</summary>
    private static (long Files, int Connections)? FileBoundTcpLimit(RoomServerOptions options) =>
        Hosting.OpenFileLimit.Current() is { } files && files - FileReserve < options.MaxTcpConnections
            ? (files, (int)Math.Max(1, files - FileReserve)) : null;

    private static WebApplication Build(WebApplicationBuilder builder, RoomServerOptions options)
    {
        options.Validate();
        // Past the open-file limit the process cannot even map new code (the runtime needs a file for
        // it) and aborts "out of memory": the gate refuses connections before the files run out.
        if (FileBoundTcpLimit(options) is { } bound)
        {
            options = options.Copy();
            options.MaxTcpConnections = bound.Connections;
        }
        // A relayed message waits for any collection that stops the process; only an out-of-memory
        // situation may now stop it for a whole-heap collection (with thousands of connections, tens of ms).
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The gate refuses politely below these; Kestrel's own limits are the backstop for the refusals in flight.
            k.Limits.MaxConcurrentConnections = options.MaxTcpConnections + RefusalHeadroom;
            k.Limits.MaxConcurrentUpgradedConnections = options.MaxConnections + options.MaxPendingConnections + RefusalHeadroom;
            k.Limits.RequestHeadersTimeout = options.HeaderTimeout;
            k.Limits.KeepAliveTimeout = options.HeaderTimeout;
            var gate = k.ApplicationServices.GetRequiredService<Hosting.ConnectionGate>();
            k.ConfigureEndpointDefaults(listen => listen.Use(next => connection => gate.RunAsync(connection, next)));
        });
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<Hosting.ConnectionGate>();
        builder.Services.AddSingleton<RoomServer>();
        builder.Services.AddGameServices(options.GameServices);
        builder.Services.AddHttpGuard(options);
        if (options.Cluster.Enabled) Cluster.ClusterHosting.AddRoomCluster(builder, options.Cluster);
        if (options.Metrics) Hosting.MetricsExport.Add(builder);
        var app = builder.Build();
        var server = app.Services.GetRequiredService<RoomServer>();
        TableWins.Count(server, app.Services.GetRequiredService<GameServicesStore>(), options.GameServices, app.Logger);
        if (options.Metrics) Hosting.MetricsExport.Map(app, server);
        var cluster = options.Cluster.Enabled ? app.Services.GetRequiredService<Cluster.ClusterNode>() : null;

        // Clean shutdown: every client is told before the listener goes away (a cluster node drains first, then tells them).
        if (cluster is null) app.Lifetime.ApplicationStopping.Register(() => server.CloseAll("server shutting down"));

        app.UseHttpGuard();
        app.MapContent(options.GameServices).MapGameServices().MapReplays();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.MapGet("/health", () => Results.Json(new HealthReport(cluster?.Draining == true ? "draining" : "ok", RoomServer.ServiceName,
            Network.Protocol.WireCodec.ProtocolVersion, server.RoomCount, server.PlayerCount, server.ConnectionCount, cluster?.Health())));
        app.Map(ServerEndpoint.WebSocketPath, async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync("WebSocket connections only.").ConfigureAwait(false);
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            var remote = $"{context.Connection.RemoteIpAddress}:{context.Connection.RemotePort}";
            await server.RunConnectionAsync(socket, remote, context.Connection.RemoteIpAddress, context.RequestAborted, GateTicket.Of(context) is { } ticket ? ticket.Welcomed : null)
                .ConfigureAwait(false);
        });
        return app;
    }

    private static RoomServerHost Started(WebApplication app) =>
        new(app, app.Services.GetRequiredService<RoomServer>(), BoundAddress(app.Services));

    /// <summary>The HTTP address the started listener bound (with the real port when 0 was asked for).</summary>
    internal static Uri BoundAddress(IServiceProvider services)
    {
        var addresses = services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        var first = addresses.FirstOrDefault() ?? throw new InvalidOperationException("The server bound no address.");
        var uri = new Uri(first.Replace("[::]", "127.0.0.1").Replace("0.0.0.0", "127.0.0.1").Replace("//+", "//127.0.0.1").Replace("//*", "//127.0.0.1"));
        if (uri.Host == "localhost") uri = new UriBuilder(uri) { Host = IPAddress.Loopback.ToString() }.Uri;
        return uri;
    }

    /// <summary>The WebSocket address clients reach the started listener at.</summary>
    internal static string WebSocketAddressOf(IServiceProvider services)
    {
        var uri = BoundAddress(services);
        return ServerEndpoint.AddressFor(uri.Port, uri.Host);
    }

    public async Task StopAsync()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(limit.Token).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        try { await StopAsync().ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        await _app.DisposeAsync().ConfigureAwait(false);
        Server.Dispose();
    }
}
