using System.Net.Http.Json;
using Bhabhi.Network;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Server;

/// <summary>The server the app runs for itself, or the one another copy of the app already runs.</summary>
public sealed class EmbeddedServerHandle : IAsyncDisposable
{
    internal EmbeddedServerHandle(string address, RoomServerHost? host)
    {
        Address = address;
        Host = host;
    }

    /// <summary>The WebSocket address for client's server address.</summary>
    public string Address { get; }

    /// <summary>The server this process started, or null when it uses one that was already there.</summary>
    public RoomServerHost? Host { get; }

    public bool StartedHere => Host is not null;

    public async ValueTask DisposeAsync()
    {
        if (Host is not null) await Host.DisposeAsync().ConfigureAwait(false);
    }
}

/// <summary>
/// The app's own server: started on 127.0.0.1 at the given port, unless one of ours already
/// answers there (a second copy of the app on this machine then joins the first one's server).
/// </summary>
public static class EmbeddedServer
{
    public static async Task<EmbeddedServerHandle> EnsureRunningAsync(int port = ServerEndpoint.DefaultPort, ILoggerProvider? logging = null,
        CancellationToken cancel = default)
    {
        if (await IsOursAsync(port, cancel).ConfigureAwait(false))
            return new EmbeddedServerHandle(ServerEndpoint.AddressFor(port), null);
        try
        {
            var host = await RoomServerHost.StartAsync(new RoomServerOptions { Urls = $"http://127.0.0.1:{port}" }, logging, cancel).ConfigureAwait(false);
            return new EmbeddedServerHandle(host.WebSocketAddress, host);
        }
        catch (IOException)
        {
            // Another copy may have started its server between the check and the bind.
            if (await IsOursAsync(port, cancel).ConfigureAwait(false)) return new EmbeddedServerHandle(ServerEndpoint.AddressFor(port), null);
            throw;
        }
    }

    /// <summary>Whether a room server of ours answers the health check on 127.0.0.1:<paramref name="port"/>.</summary>
    public static async Task<bool> IsOursAsync(int port, CancellationToken cancel = default)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        try
        {
            var report = await http.GetFromJsonAsync<HealthReport>($"http://127.0.0.1:{port}/health", cancel).ConfigureAwait(false);
            return report is { Service: RoomServer.ServiceName };
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or NotSupportedException)
        {
            return false;
        }
    }
}
