using System.Collections.Concurrent;
using Bhabhi.Network.Transport;
using Bhabhi.Server.Sessions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Bhabhi.LoadTest;

/// <summary>
/// The yardstick: the same Kestrel, WebSockets and per-connection writer, but no rooms, no
/// decoding, no checks and no kept log. Every message is forwarded as it came to the other
/// connections of the same group (/relay/{group}), or back to its sender (/echo). A ping is
/// answered to its sender alone, as the server answers it, so the relay keeps its clients through
/// a long phase exactly as the server does (both drop a client silent for a minute).
/// </summary>
internal sealed class BareRelay : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<int, List<WirePeer>> _groups = new();

    private BareRelay(WebApplication app) => _app = app;

    public Uri Address { get; private set; } = null!;

    public static async Task<BareRelay> StartAsync(string urls = "http://127.0.0.1:0")
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxConcurrentConnections = null);
        var app = builder.Build();
        var relay = new BareRelay(app);
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.Map("/relay/{group:int}", relay.ServeAsync);
        app.Map("/echo", EchoAsync);
        await app.StartAsync();
        var first = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        relay.Address = new Uri(first);
        return relay;
    }

    private async Task ServeAsync(HttpContext context)
    {
        int group = int.Parse((string)context.Request.RouteValues["group"]!);
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var peer = new WirePeer(socket, new WirePeerOptions { ReceiveTimeout = TimeSpan.FromSeconds(60), MaxQueuedMessages = 1_000_000 });
        var members = _groups.GetOrAdd(group, _ => new List<WirePeer>());
        lock (members) members.Add(peer);
        try
        {
            await peer.RunAsync(bytes =>
            {
                if (Pong(peer, bytes.Span)) return;
                var copy = bytes.ToArray();
                lock (members)
                    foreach (var m in members)
                        if (m != peer) m.Send(copy);
            }, (_, _) => { }, context.RequestAborted);
        }
        finally
        {
            lock (members)
            {
                members.Remove(peer);
                if (members.Count == 0) _groups.TryRemove(new KeyValuePair<int, List<WirePeer>>(group, members));
            }
        }
    }

    /// <summary>Every message goes back to its sender (the yardstick for the server's answer to a ping).</summary>
    private static async Task EchoAsync(HttpContext context)
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var peer = new WirePeer(socket, new WirePeerOptions { ReceiveTimeout = TimeSpan.FromSeconds(60) });
        // Short messages (the pings) go back through the reply slot, as the server answers a ping.
        await peer.RunAsync(bytes =>
        {
            if (!Pong(peer, bytes.Span)) peer.SendReply(bytes.Span);
        }, (_, _) => { }, context.RequestAborted);
    }

    /// <summary>Answers a ping from its bytes, as the server does; false for anything else.</summary>
    private static bool Pong(WirePeer peer, ReadOnlySpan<byte> message)
    {
        Span<byte> pong = stackalloc byte[PingFrame.MaxBytes];
        if (!PingFrame.TryAnswer(message, pong, out int length)) return false;
        peer.SendReply(pong[..length]);
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
