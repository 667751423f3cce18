using System.Net.WebSockets;
using System.Threading.Channels;
using Bhabhi.Engine;
using Bhabhi.Network.Protocol;
using Bhabhi.Testing.Network;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Network.Tests.Support;

/// <summary>
/// A stand-in room server on a loopback port that says whatever the test scripts: for what the
/// real client does with messages no honest server would relay. Every wait is bounded.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly WebApplication _app;
    private readonly Channel<ScriptedPeer> _accepted = Channel.CreateUnbounded<ScriptedPeer>();
    private readonly CancellationTokenSource _stop = new();

    private ScriptedServer(WebApplication app) => _app = app;

    public string Address { get; private set; } = "";

    public static async Task<ScriptedServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new ScriptedServer(app);
        app.UseWebSockets();
        app.Map(ServerEndpoint.WebSocketPath, async (HttpContext ctx) =>
        {
            var socket = await ctx.WebSockets.AcceptWebSocketAsync();
            var peer = new ScriptedPeer(socket);
            server._accepted.Writer.TryWrite(peer);
            try { await peer.Closed.WaitAsync(server._stop.Token); }
            catch (OperationCanceledException) { }
        });
        await app.StartAsync();
        var port = new Uri(app.Urls.First()).Port;
        server.Address = ServerEndpoint.AddressFor(port);
        return server;
    }

    /// <summary>The next client, welcomed once it said hello.</summary>
    public async Task<ScriptedPeer> AcceptAsync()
    {
        using var limit = new CancellationTokenSource(Bound);
        var peer = await _accepted.Reader.ReadAsync(limit.Token);
        await peer.ExpectAsync<Hello>();
        await peer.SendAsync(new Welcome { Version = WireCodec.ProtocolVersion, Server = "scripted" });
        return peer;
    }

    /// <summary>
    /// A device with the test scenes, connected here and let into a room (as player #1, with a
    /// player #2), its "Room" scene loaded; the device is disposed with the server.
    /// </summary>
    public async Task<(Device Device, ScriptedPeer Peer)> DeviceInRoomAsync(Action<NetworkSettings>? configure = null)
    {
        var device = new Device("P1");
        _devices.Add(device);
        TestScenes.Prepare(device);
        var settings = new NetworkSettings { ServerAddress = Address };
        configure?.Invoke(settings);
        var client = device.AddNetwork(settings);
        client.NickName = "P1";
        client.ConnectUsingSettings();
        var peer = await AcceptAsync();
        await NetWait.UntilAsync("connected", () => client.IsConnectedAndReady, device);
        client.JoinOrCreateRoom("Blue");
        await peer.AdmitAsync();
        await NetWait.UntilAsync("in the room", () => client.InRoom, device);
        device.Scenes.LoadSceneNow(0);
        return (device, peer);
    }

    private readonly List<Device> _devices = new();

    public async ValueTask DisposeAsync()
    {
        foreach (var d in _devices) d.Dispose();
        _stop.Cancel();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

/// <summary>One client's connection to the <see cref="ScriptedServer"/>: sends anything, reads what the client sends.</summary>
public sealed class ScriptedPeer(WebSocket socket)
{
    private readonly byte[] _buffer = new byte[1 << 20];
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task Closed => _closed.Task;

    public Task SendAsync(Msg message) => SendBytesAsync(WireCodec.Encode(message));

    public async Task SendBytesAsync(byte[] bytes)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await socket.SendAsync(bytes, WebSocketMessageType.Binary, true, limit.Token);
    }

    /// <summary>Skips the client's other messages (pings) until one of type <typeparamref name="T"/> (bounded).</summary>
    public async Task<T> ExpectAsync<T>() where T : Msg
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        for (int i = 0; i < 10_000; i++)
        {
            int length = 0;
            while (true)
            {
                var r = await socket.ReceiveAsync(_buffer.AsMemory(length), limit.Token);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    _closed.TrySetResult();
                    throw new InvalidOperationException($"The client closed while the server waited for {typeof(T).Name}.");
                }
                length += r.Count;
                if (r.EndOfMessage) break;
            }
            if (WireCodec.TryDecode(_buffer.AsMemory(0, length), out _) is T t) return t;
        }
        throw new InvalidOperationException($"No {typeof(T).Name} arrived.");
    }

    /// <summary>Lets the client in: a room with the client as player #1 and a second player #2.</summary>
    public async Task AdmitAsync(string room = "Blue")
    {
        var enter = await ExpectAsync<EnterRoom>();
        await SendAsync(Joined(room, enter.NickName));
    }

    public static JoinedRoom Joined(string room, string nickName) => new()
    {
        Name = room, MaxPlayers = 4, IsOpen = true, IsVisible = true, YourActor = 1, MasterActor = 1, Created = true,
        Players = [new PlayerEntry { Actor = 1, NickName = nickName }, new PlayerEntry { Actor = 2, NickName = "Other" }],
    };

    public void Close() => _closed.TrySetResult();
}
