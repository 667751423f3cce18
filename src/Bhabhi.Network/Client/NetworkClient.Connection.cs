using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Transport;

namespace Bhabhi.Network;

public sealed partial class NetworkClient
{
    /// <summary>One connection attempt and its life; items of an older one are ignored.</summary>
    private sealed class Connection(int generation)
    {
        public int Generation { get; } = generation;
        public CancellationTokenSource Stop { get; } = new();
        public WirePeer? Peer;
        public volatile bool Welcomed;
        public volatile bool ClosePosted;
        public DisconnectCause? Cause;

        /// <summary>Opened to follow a redirect in the middle of a join.</summary>
        public bool Redirect { get; init; }

        /// <summary>Where it connects.</summary>
        public required string Address { get; init; }
    }

    /// <summary>What the receive side hands to the device thread.</summary>
    private readonly record struct Inbound(int Generation, Msg? Message, DisconnectCause? Closed = null, string? LogLine = null);

    private readonly ConcurrentQueue<Inbound> _inbound = new();
    private TaskCompletionSource _arrival = NewSignal();
    private Connection? _connection;
    private int _generation;
    private volatile int _pingMs;

    private ServerAddresses? _addresses;
    private string _configuredFirst = "";

    /// <summary>Untried addresses left in this connection attempt (each failing one hands over to the next, unseen by the game).</summary>
    private int _triesLeft;

    /// <summary>
    /// The servers this client connects to, in order (<see cref="NetworkSettings.ServerAddress"/>, the
    /// settings' other addresses, the cluster's nodes as the servers name them); null while
    /// <see cref="NetworkSettings.ServerAddress"/> is not a WebSocket address.
    /// </summary>
    public ServerAddresses? Addresses
    {
        get
        {
            // Built on first use, and again if the game points the settings somewhere else.
            if ((_addresses is null || _configuredFirst != Settings.ServerAddress) && ServerAddresses.IsWebSocketAddress(Settings.ServerAddress))
            {
                _addresses = new ServerAddresses([Settings.ServerAddress, .. Settings.MoreServerAddresses]);
                _configuredFirst = Settings.ServerAddress;
            }
            return _addresses;
        }
    }

    /// <summary>The address of the last connection (or attempt); <see cref="NetworkSettings.ServerAddress"/> before the first.</summary>
    public string LastAddress { get; private set; } = "";

    /// <summary>
    /// Connects to the first answering server of <see cref="Addresses"/>, from its current one on; the
    /// outcome arrives as a callback (one <see cref="NetworkComponent.OnDisconnected"/> when none answers).
    /// </summary>
    public bool ConnectUsingSettings()
    {
        Bound();
        if (_state != ClientState.Disconnected)
        {
            Warn($"Connect ignored: the client is {_state}.");
            return false;
        }
        _state = ClientState.Connecting;
        if (Addresses is not { } addresses)
        {
            var conn = new Connection(++_generation) { Address = Settings.ServerAddress };
            _connection = conn;
            LastAddress = Settings.ServerAddress;
            Error($"'{Settings.ServerAddress}' is not a WebSocket address (ws://host:port/path).");
            PostClosed(conn, DisconnectCause.ExceptionOnConnect);
            return false;
        }
        _triesLeft = addresses.Count - 1;
        ConnectTo(addresses.Current);
        return true;
    }

    private void ConnectTo(string address)
    {
        var conn = new Connection(++_generation) { Address = address };
        _connection = conn;
        LastAddress = address;
        _ = Task.Run(() => RunConnectionAsync(conn, new Uri(address)));
    }

    /// <summary>
    /// A connection attempt failed before the welcome: the next address is tried at once while any is
    /// left untried in this attempt. True when it was (the game sees nothing of it).
    /// </summary>
    private bool TryNextAddress(Connection failed, DisconnectCause cause)
    {
        if (failed.Redirect || _addresses is not { } addresses) return false;
        if (cause is DisconnectCause.DisconnectByClientLogic or DisconnectCause.ProtocolMismatch) return false;
        addresses.MoveOn(failed.Address);
        if (_triesLeft <= 0 || _shuttingDown) return false;
        _triesLeft--;
        Info($"{failed.Address} did not answer ({cause}); trying {addresses.Current}.");
        ConnectTo(addresses.Current);
        return true;
    }

    /// <summary>Closes the connection; <see cref="NetworkComponent.OnDisconnected"/> follows.</summary>
    public void Disconnect()
    {
        if (_connection is not { } conn || _state is ClientState.Disconnected or ClientState.Disconnecting) return;
        LeaveRoomLocally();
        _state = ClientState.Disconnecting;
        // Recorded before Peer is looked at: if the socket connects just now, RunConnectionAsync
        // finds the cause after setting Peer and closes the connection itself.
        conn.Cause ??= DisconnectCause.DisconnectByClientLogic;
        if (conn.Peer is { } peer) peer.Close(WebSocketCloseStatus.NormalClosure, "bye");
        else conn.Stop.Cancel();
    }

    /// <summary>
    /// Cuts the connection the way a failing network does: the socket goes without a closing
    /// handshake and without leaving the room, and the loss is reported as any other (tests).
    /// </summary>
    internal void CutConnection()
    {
        if (_connection is not { Peer: { } peer } conn) return;
        conn.Cause ??= DisconnectCause.ConnectionLost;
        peer.Abort();
    }

    /// <summary>The last measured round trip to the server, in milliseconds (0 before the first).</summary>
    public int GetPing() => _pingMs;

    /// <summary>Completes when something new has arrived (or after <paramref name="timeout"/>).</summary>
    public Task WaitForIncomingAsync(TimeSpan timeout)
    {
        // Read before the queue is checked, because Post enqueues first and signals second: an
        // item that slips in after the check completes this very signal. In the other order its
        // signal could be missed and the wait would last the whole timeout. Held items keep the
        // queue non-empty, so the wait then ends at once.
        var signal = Volatile.Read(ref _arrival).Task;
        if (!_inbound.IsEmpty) return Task.CompletedTask;
        return Task.WhenAny(signal, Task.Delay(timeout));
    }

    /// <summary>Items that have arrived and are not applied yet (held ones included).</summary>
    public int IncomingCount => _inbound.Count;

    private bool Send(Msg message)
    {
        // Nothing is kept for later: without a peer, or before the server's Welcome, the message
        // is given up and the caller gets false.
        if (_connection?.Peer is not { } peer || !_connection.Welcomed) return false;
        return peer.Send(WireCodec.Encode(message));
    }

    // ----- background side -----

    private async Task RunConnectionAsync(Connection conn, Uri uri)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.Zero; // the client's own pings keep the line alive
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(conn.Stop.Token);
            // Bounds the socket connect alone; GuardWelcomeAsync allows the same span again for
            // the Welcome. With a timeout of 10 s, a server that accepts late and then stays
            // silent can take nearly 20 s to be given up.
            limit.CancelAfter(Settings.ConnectTimeout);
            await socket.ConnectAsync(uri, limit.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or HttpRequestException)
        {
            socket.Dispose();
            Post(conn, new Inbound(conn.Generation, null, LogLine: $"Could not connect to {uri}: {e.Message}"));
            // A timeout cancels only the linked source, so a cancelled Stop means that the client
            // itself ended the attempt.
            PostClosed(conn, conn.Stop.IsCancellationRequested ? DisconnectCause.DisconnectByClientLogic : DisconnectCause.ExceptionOnConnect);
            return;
        }

        var peer = new WirePeer(socket, new WirePeerOptions
        {
            MaxMessageBytes = Settings.MaxMessageBytes,
            ReceiveTimeout = Settings.KeepAliveTimeout,
            MaxQueuedMessages = 1_000_000,
        });
        conn.Peer = peer;
        peer.Send(WireCodec.Encode(new Hello { Version = WireCodec.ProtocolVersion }));
        if (conn.Cause is not null) peer.Close(WebSocketCloseStatus.NormalClosure, "bye"); // disconnected meanwhile
        _ = GuardWelcomeAsync(conn, peer);

        var reason = await peer.RunAsync(bytes => OnBytes(conn, bytes),
            (problem, size) => Post(conn, new Inbound(conn.Generation, null, LogLine: $"Dropped a {problem} message from the server ({size} bytes).")))
            .ConfigureAwait(false);
        conn.Stop.Cancel();
        // A recorded cause wins over the peer's reason. Without one, a server that closes before
        // its Welcome counts as a failed connect, and after it as a disconnect by the server.
        PostClosed(conn, conn.Cause ?? reason switch
        {
            PeerCloseReason.TimedOut => DisconnectCause.ServerTimeout,
            PeerCloseReason.ClosedLocally => DisconnectCause.DisconnectByClientLogic,
            PeerCloseReason.ClosedByPeer => conn.Welcomed ? DisconnectCause.DisconnectByServer : DisconnectCause.ExceptionOnConnect,
            _ => DisconnectCause.ConnectionLost,
        });
    }

    private async Task GuardWelcomeAsync(Connection conn, WirePeer peer)
    {
        try { await Task.Delay(Settings.ConnectTimeout, conn.Stop.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { return; }
        if (conn.Welcomed) return;
        // Set before the abort, so that RunConnectionAsync reports a failed connect whatever
        // reason the abort yields.
        conn.Cause ??= DisconnectCause.ExceptionOnConnect;
        peer.Abort();
    }

    private async Task PingLoopAsync(Connection conn, WirePeer peer)
    {
        if (Settings.PingInterval <= TimeSpan.Zero || Settings.PingInterval == Timeout.InfiniteTimeSpan) return;
        using var timer = new PeriodicTimer(Settings.PingInterval);
        try
        {
            do peer.Send(WireCodec.Encode(new Ping { Stamp = Stopwatch.GetTimestamp() }));
            while (await timer.WaitForNextTickAsync(conn.Stop.Token).ConfigureAwait(false));
        }
        catch (OperationCanceledException) { }
    }

    private void OnBytes(Connection conn, ReadOnlyMemory<byte> bytes)
    {
        var msg = WireCodec.TryDecode(bytes, out var problem);
        if (msg is not null && InboundShape.Problem(msg) is { } shape)
        {
            msg = null;
            problem = shape;
        }
        switch (msg)
        {
            case null:
                Post(conn, new Inbound(conn.Generation, null, LogLine: $"Dropped a malformed message from the server ({bytes.Length} bytes): {problem}"));
                return;
            case Pong pong:
                // Pongs are handled here and not queued, so time spent holding messages does not
                // count as delay. At 10,000,000 ticks per second, 253,000 ticks give 25 ms, while
                // 3,000 ticks give 0 and are raised to 1.
                long ticks = Stopwatch.GetTimestamp() - pong.Stamp;
                // At least 1 once measured: 0 means "no answer yet".
                if (ticks >= 0) _pingMs = (int)Math.Clamp(ticks * 1000 / Stopwatch.Frequency, 1, int.MaxValue);
                return;
            case Welcome:
                // Set before the Welcome is posted, so that Send already works when Drain applies
                // it and the callbacks run.
                conn.Welcomed = true;
                // Sent apart from the loop, so GetPing can get a figure even when PingInterval
                // turns the loop off.
                conn.Peer?.Send(WireCodec.Encode(new Ping { Stamp = Stopwatch.GetTimestamp() }));
                _ = conn.Peer is { } p ? PingLoopAsync(conn, p) : Task.CompletedTask;
                break;
            case Protocol.Error { Operation: Operation.Connect } refusal:
                // Only notes the reason, which RunConnectionAsync reports once the connection
                // ends. The refusal itself is queued as well and becomes a log line in OnRefused.
                conn.Cause ??= refusal.Code switch
                {
                    ErrorCode.ServerFull => DisconnectCause.ServerFull,
                    ErrorCode.ProtocolMismatch => DisconnectCause.ProtocolMismatch,
                    _ => DisconnectCause.DisconnectByServer,
                };
                break;
        }
        Post(conn, new Inbound(conn.Generation, msg));
    }

    private void PostClosed(Connection conn, DisconnectCause cause)
    {
        if (conn.ClosePosted) return;
        // Set before the closure is queued: Drain takes the flag as leave to read past a hold, and
        // may discard held items before the closure itself is there.
        conn.ClosePosted = true;
        Post(conn, new Inbound(conn.Generation, null, Closed: cause));
    }

    private void Post(Connection conn, Inbound item)
    {
        _inbound.Enqueue(item);
        // Swaps in a fresh signal while completing the old one, so a later waiter does not start
        // with one that is already complete.
        Interlocked.Exchange(ref _arrival, NewSignal()).TrySetResult();
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
