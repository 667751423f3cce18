using System.Net.WebSockets;
using Bhabhi.Network.Protocol;

namespace Bhabhi.Network.Tests.Support;

/// <summary>A bare protocol client that can send anything, for testing what the server does with bad input.</summary>
public sealed class RawClient : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly byte[] _buffer = new byte[1 << 20];

    public static async Task<RawClient> ConnectAsync(string address, bool hello = true)
    {
        var c = new RawClient();
        c._socket.Options.KeepAliveInterval = TimeSpan.Zero;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await c._socket.ConnectAsync(new Uri(address), limit.Token);
        if (hello)
        {
            await c.SendAsync(new Hello { Version = WireCodec.ProtocolVersion });
            await c.ExpectAsync<Welcome>();
        }
        return c;
    }

    public bool IsOpen => _socket.State == WebSocketState.Open;

    public Task SendAsync(Msg message) => SendBytesAsync(WireCodec.Encode(message));

    public async Task SendBytesAsync(byte[] bytes, WebSocketMessageType type = WebSocketMessageType.Binary)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _socket.SendAsync(bytes, type, true, limit.Token);
    }

    /// <summary>The next message (null when the server closed the connection); fails after a few seconds.</summary>
    public async Task<Msg?> ReceiveAsync()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        int length = 0;
        while (true)
        {
            var r = await _socket.ReceiveAsync(_buffer.AsMemory(length), limit.Token);
            if (r.MessageType == WebSocketMessageType.Close) return null;
            length += r.Count;
            if (r.EndOfMessage) return WireCodec.Decode(_buffer.AsMemory(0, length));
        }
    }

    /// <summary>Skips other messages until one of type <typeparamref name="T"/> arrives (bounded).</summary>
    public async Task<T> ExpectAsync<T>(Func<T, bool>? match = null) where T : Msg
    {
        for (int i = 0; i < 10_000; i++)
        {
            var m = await ReceiveAsync() ?? throw new InvalidOperationException($"Closed while waiting for {typeof(T).Name}.");
            if (m is T t && (match?.Invoke(t) ?? true)) return t;
        }
        throw new InvalidOperationException($"No {typeof(T).Name} arrived.");
    }

    /// <summary>Reads until the server closes the connection (bounded); true when it did.</summary>
    public async Task<bool> ClosedByServerAsync()
    {
        try
        {
            for (int i = 0; i < 10_000; i++)
                if (await ReceiveAsync() is null) return true;
        }
        catch (WebSocketException) { return true; }
        return false;
    }

    public async ValueTask DisposeAsync()
    {
        _socket.Abort();
        _socket.Dispose();
        await Task.CompletedTask;
    }
}
