using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Bhabhi.Network.Protocol;

namespace Bhabhi.Testing.Network;

/// <summary>A bare protocol client that can send anything, for testing what the server does with bad input.</summary>
public sealed class RawClient : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly byte[] _buffer = new byte[1 << 20];
    private HttpMessageInvoker? _invoker;

    /// <summary>
    /// A second loopback address: Linux routes all of 127/8 to the loopback device, so a connection
    /// from here reaches the test server on 127.0.0.1 and counts as another peer's address.
    /// </summary>
    public static readonly IPAddress OtherAddress = IPAddress.Parse("127.0.0.2");

    /// <summary>Connects (from <paramref name="from"/> when given) and, unless told not to, says hello.</summary>
    public static async Task<RawClient> ConnectAsync(string address, bool hello = true, IPAddress? from = null)
    {
        var c = new RawClient();
        c._socket.Options.KeepAliveInterval = TimeSpan.Zero;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        if (from is null) await c._socket.ConnectAsync(new Uri(address), limit.Token);
        else
        {
            // Kept for the connection's life: the upgraded stream came from this handler.
            c._invoker = new HttpMessageInvoker(new SocketsHttpHandler { ConnectCallback = (context, cancel) => ConnectFromAsync(from, context.DnsEndPoint, cancel) });
            await c._socket.ConnectAsync(new Uri(address), c._invoker, limit.Token);
        }
        if (hello)
        {
            await c.SendAsync(new Hello { Version = WireCodec.ProtocolVersion });
            await c.ExpectAsync<Welcome>();
        }
        return c;
    }

    /// <summary>A TCP connection to <paramref name="to"/>'s port on 127.0.0.1 from <paramref name="from"/>, as a stream.</summary>
    public static async ValueTask<Stream> ConnectFromAsync(IPAddress from, DnsEndPoint to, CancellationToken cancel)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            socket.Bind(new IPEndPoint(from, 0));
            await socket.ConnectAsync(IPAddress.Loopback, to.Port, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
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

    /// <summary>The next message, however long it takes (null when the server closed the connection).</summary>
    public async Task<Msg?> ReceiveForeverAsync(CancellationToken cancel)
    {
        int length = 0;
        while (true)
        {
            var r = await _socket.ReceiveAsync(_buffer.AsMemory(length), cancel);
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

    /// <summary>Reads and throws away whatever arrives until the connection ends or <paramref name="stop"/> fires; counts the messages.</summary>
    public async Task<long> DrainAsync(CancellationToken stop)
    {
        long messages = 0;
        try
        {
            while (_socket.State == WebSocketState.Open)
            {
                var r = await _socket.ReceiveAsync(_buffer.AsMemory(), stop);
                if (r.MessageType == WebSocketMessageType.Close) break;
                if (r.EndOfMessage) messages++;
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
        return messages;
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
        _invoker?.Dispose();
        await Task.CompletedTask;
    }
}
