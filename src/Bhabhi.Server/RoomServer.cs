/*
 * Takes each accepted WebSocket from admission, through its hello, to message dispatch and
 * cleanup. RunConnectionAsync wraps the socket in a peer and a session, and the peer's receive
 * loop hands messages to OnBytes, which applies the rate limits, answers ping frames and decodes
 * the rest. The decoded message goes to OnHello until the session is welcomed and to Handle
 * afterwards. Beside that loop, a delayed task aborts a session that misses its hello deadline.
 * The connection counters are shared by all connections and given back in one finally block
 * according to the session's flags, so a flag and its counter must change together.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Transport;
using Bhabhi.Server.Rooms;
using Bhabhi.Server.Sessions;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Server;

/// <summary>
/// The room service without its web host: connections, the lobby, rooms, relaying and limits.
/// Each connection's messages are handled on that connection's receive task; a room's traffic is
/// serialised by the room's lock, the lobby and the room directory by one directory lock
/// (always taken before a room's).
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    public const string ServiceName = "bhabhi-room-server";

    private readonly RoomServerOptions _options;
    private readonly ILogger _log;
    /// <summary>
    /// Holds admitted sessions only, from just before their receive loop starts until OnGone. A
    /// session refused over MaxConnections after its hello stays here until its connection has
    /// ended.
    /// </summary>
    private readonly ConcurrentDictionary<long, ClientSession> _sessions = new();
    private long _nextSessionId;
    private int _connections;
    /// <summary>
    /// Counts a connection refused at the door too, until its run ends.
    /// </summary>
    private int _pending;
    private int _welcomed;
    private volatile bool _stopping;
    /// <summary>
    /// Server-wide, unlike the session's own Warnings, and separate from the throttle for silent
    /// connections, so a flood of one kind does not hide the other.
    /// </summary>
    private readonly WarningThrottle _refusals;
    private readonly WarningThrottle _silentOnes;
    /// <summary>
    /// One budget for all rooms' logs. At the defaults it is used up by 256 rooms with full logs
    /// (512 MiB at 2 MiB each), long before MaxRooms is reached.
    /// </summary>
    private readonly KeptBudget _kept;
    private readonly KeyedWarningThrottle<ServerRoom> _roomWarnings;

    public RoomServer(RoomServerOptions options, ILogger<RoomServer> log)
    {
        // Works on a copy, so a caller changing its options object later does not move the limits
        // under running connections.
        _options = options.Copy();
        _log = log;
        _refusals = new WarningThrottle(_options.WarningInterval);
        _silentOnes = new WarningThrottle(_options.WarningInterval);
        _kept = new KeptBudget(_options.MaxKeptBytesTotal);
        _roomWarnings = new KeyedWarningThrottle<ServerRoom>(_options.WarningInterval);
        // The counts are passed as delegates, so they are read when the metrics ask for them, not
        // now.
        Metrics = new ServerMetrics(() => RoomCount, () => PlayerCount, () => ConnectionCount);
    }

    public RoomServerOptions Options => _options;
    public ServerMetrics Metrics { get; }
    /// <summary>Upgraded connections now, said hello or not.</summary>
    public int ConnectionCount => Volatile.Read(ref _connections);

    /// <summary>Upgraded connections that have not said hello yet.</summary>
    public int PendingCount => Volatile.Read(ref _pending);

    /// <summary>
    /// Connections that said hello and hold one of the players' slots (a refused one until it has
    /// closed). One counter, so it can be read while connections come and go; the difference of
    /// the two above cannot (a connection can move between them between the two reads).
    /// </summary>
    public int WelcomedCount => Volatile.Read(ref _welcomed);

    /// <summary>Serves one accepted WebSocket until it closes.</summary>
    public Task RunConnectionAsync(WebSocket socket, string remote, CancellationToken cancel) => RunConnectionAsync(socket, remote, null, cancel);

    /// <summary>
    /// As above; <paramref name="address"/> is the peer's IP address, for the per-address limits, and
    /// <paramref name="welcomed"/> is told when the peer has said hello (the connection gate's ticket).
    /// </summary>
    public async Task RunConnectionAsync(WebSocket socket, string remote, System.Net.IPAddress? address, CancellationToken cancel, Action? welcomed = null)
    {
        var peer = new WirePeer(socket, new WirePeerOptions
        {
            MaxMessageBytes = _options.MaxMessageBytes,
            ReceiveTimeout = _options.KeepAliveTimeout,
            MaxQueuedMessages = _options.MaxQueuedMessagesPerClient,
            MaxQueuedBytes = _options.MaxQueuedBytesPerClient,
            SendTimeout = _options.SendTimeout,
        });
        var session = new ClientSession(Interlocked.Increment(ref _nextSessionId), peer, remote, address, _options, Metrics) { OnWelcomed = welcomed };
        Interlocked.Increment(ref _connections);
        // Marks that this connection owes one decrement of the pending count; the finally block
        // pays it unless OnHello has already done so.
        session.Pending = true;
        // Counts first and compares afterwards, so two simultaneous arrivals cannot both take the
        // last place: with a limit of 1,000, the one that raises the count to 1,000 enters and the
        // next sees 1,001 and is refused. The increment stands first so that it also happens
        // during shutdown, matching the decrement below.
        bool admitted = Interlocked.Increment(ref _pending) <= _options.MaxPendingConnections && !_stopping;
        try
        {
            if (!admitted)
            {
                if (_stopping)
                {
                    _log.LogInformation("Refused {Remote}: the server is shutting down.", remote);
                    session.Refuse(Operation.Connect, ErrorCode.ServerFull, "The server is shutting down.");
                }
                else
                {
                    if (_refusals.TryPass(out long heldBack))
                        _log.LogWarning("Refused {Remote}: {Max} connections are waiting for their hello already.{More}", remote, _options.MaxPendingConnections, WarningThrottle.More(heldBack));
                    session.Refuse(Operation.Connect, ErrorCode.ServerFull, "The server is busy; try again later.");
                }
                peer.Close(WebSocketCloseStatus.PolicyViolation, "server full");
                // A refused connection is still run, with handlers that ignore whatever it sends,
                // and it keeps its counts until that run ends.
                await peer.RunAsync(_ => { }, (_, _) => { }, cancel).ConfigureAwait(false);
                return;
            }
            _sessions[session.Id] = session;
            // Deliberately not awaited: the deadline runs beside the receive loop below.
            _ = GuardHandshakeAsync(session);
            var reason = await peer.RunAsync(bytes => OnBytes(session, bytes), (problem, size) => OnSkipped(session, problem, size), cancel)
                .ConfigureAwait(false);
            if (reason is PeerCloseReason.SendQueueFull or PeerCloseReason.SendTimedOut)
            {
                Metrics.Dropped("slow_reader");
                _log.LogWarning("{Session} dropped: {Reason} ({Bytes} bytes were waiting for it); it does not read what it is sent.", session, reason, peer.QueuedBytes);
            }
            // A client going is counted, not logged (ten thousand clients are ten thousand lines); one that went silent is worth a line.
            else if (session.Welcomed && reason == PeerCloseReason.TimedOut) _log.LogInformation("{Session} disconnected: {Reason}.", session, reason);
            else if (session.Welcomed) _log.LogDebug("{Session} disconnected: {Reason}.", session, reason);
            else _log.LogDebug("{Session} disconnected before its hello: {Reason}.", session, reason);
            Metrics.Closed(reason);
        }
        finally
        {
            // Only an admitted session was registered and could have reached a room or the lobby.
            if (admitted) OnGone(session);
            if (session.Pending) Interlocked.Decrement(ref _pending);
            // A session refused over MaxConnections has Pending and Welcomed false but Refused
            // true, so it gives back a welcomed slot and no pending one.
            if (session.Welcomed || session.Refused) Interlocked.Decrement(ref _welcomed);
            Interlocked.Decrement(ref _connections);
        }
    }

    /// <summary>Closes every connection (the host's shutdown).</summary>
    public void CloseAll(string why)
    {
        // Set before the loop, so connections that check it from now on are refused while the
        // existing ones are being closed.
        _stopping = true;
        foreach (var s in _sessions.Values) s.Peer.Close(WebSocketCloseStatus.EndpointUnavailable, why);
    }

    /// <summary>
    /// Waits out the hello deadline once and then looks at Welcomed. A session refused because the
    /// server is full is not welcomed either, so it too is aborted if it still lingers.
    /// </summary>
    private async Task GuardHandshakeAsync(ClientSession session)
    {
        await Task.Delay(_options.HandshakeTimeout).ConfigureAwait(false);
        if (session.Welcomed) return;
        if (_silentOnes.TryPass(out long heldBack))
            _log.LogWarning("{Session} sent no hello within {Timeout}; dropped.{More}", session, _options.HandshakeTimeout, WarningThrottle.More(heldBack));
        session.Peer.Abort();
    }

    /// <summary>
    /// Handles what the peer would not pass on as bytes. Each such message counts once towards the
    /// malformed limit: an oversized one directly, since it has its own metric and error code, any
    /// other through Malformed.
    /// </summary>
    private void OnSkipped(ClientSession session, PeerProblem problem, long size)
    {
        Metrics.Received();
        if (problem == PeerProblem.Oversized)
        {
            if (session.Warnings.TryPass(out long heldBack))
                _log.LogWarning("Dropped a {Size}-byte message from {Session}: the limit is {Max} bytes.{More}", size, session, _options.MaxMessageBytes, WarningThrottle.More(heldBack));
            Metrics.Dropped("too_large");
            session.RefuseThrottled(Operation.Message, ErrorCode.MessageTooLarge, $"Messages are limited to {_options.MaxMessageBytes} bytes.");
            CountMalformed(session);
        }
        else Malformed(session, "a text message (the protocol is binary)");
    }

    private void OnBytes(ClientSession session, ReadOnlyMemory<byte> bytes)
    {
        Metrics.Received();
        // A refused client can still send until its close completes. As it is not welcomed, a
        // second hello would otherwise reach OnHello and change the counters again.
        if (session.Refused) return;
        // Both rate checks come before decoding, so a flood is dropped without that cost. Pings
        // are charged as well.
        if (!session.Rate.TryTake())
        {
            Metrics.Dropped("rate");
            session.RefuseThrottled(Operation.Message, ErrorCode.RateExceeded,
                $"More than {_options.MessagesPerSecond}/s (burst {_options.MessageBurst}); messages are being dropped.");
            return;
        }
        // Charged by size, after the message has already spent its message token. At the defaults
        // a full bucket passes 16 messages of 64 KiB at once (1 MiB), then about two a second (128
        // KiB/s).
        if (!session.ByteRate.TryTake(bytes.Length))
        {
            Metrics.Dropped("rate");
            session.RefuseThrottled(Operation.Message, ErrorCode.RateExceeded,
                $"More than {_options.BytesPerSecond} bytes/s (burst {_options.ByteBurst}); messages are being dropped.");
            return;
        }
        Span<byte> pong = stackalloc byte[PingFrame.MaxBytes];
        // Answers a ping without decoding it into a message object. Before the hello a ping goes
        // on to the decoder instead, so it cannot stand in for one.
        if (session.Welcomed && PingFrame.TryAnswer(bytes.Span, pong, out int pongLength))
        {
            session.Peer.SendReply(pong[..pongLength]);
            return;
        }
        var msg = WireCodec.TryDecode(bytes, out var problem);
        if (msg is null)
        {
            Malformed(session, problem ?? "undecodable");
            return;
        }
        if (!session.Welcomed)
        {
            OnHello(session, msg);
            return;
        }
        try
        {
            // The writers of what this message makes the server send are woken after its room's lock is released.
            using (WirePeer.DeferWakes()) Handle(session, msg);
        }
        catch (InvalidMessageException e)
        {
            Malformed(session, e.Message);
        }
    }

    private void OnHello(ClientSession session, Msg msg)
    {
        if (msg is not Hello hello)
        {
            // Before the hello a single wrong message ends the connection; afterwards
            // MaxMalformedMessages of them are tolerated.
            Malformed(session, $"{msg.GetType().Name} before hello");
            session.Peer.Close(WebSocketCloseStatus.ProtocolError, "hello expected");
            return;
        }
        if (hello.Version != WireCodec.ProtocolVersion)
        {
            _log.LogWarning("{Session} speaks protocol {Version}, the server {Ours}; refused.", session, hello.Version, WireCodec.ProtocolVersion);
            // The session is still pending here, so the finally block returns its pending slot and
            // no player's slot is ever taken.
            session.Refuse(Operation.Connect, ErrorCode.ProtocolMismatch, $"The server speaks protocol {WireCodec.ProtocolVersion}, the client {hello.Version}.");
            session.Peer.Close(WebSocketCloseStatus.ProtocolError, "protocol mismatch");
            return;
        }
        // Said hello: from now on it holds one of the players' slots, not a pending one.
        session.Pending = false;
        Interlocked.Decrement(ref _pending);
        // Counts first, as at admission: with a limit of 20,000, the client that makes it 20,001
        // is refused and holds that count until it has closed.
        if (Interlocked.Increment(ref _welcomed) > _options.MaxConnections)
        {
            // Makes OnBytes ignore further messages and tells the finally block to give the
            // welcomed count back.
            session.Refused = true;
            if (_refusals.TryPass(out long heldBack))
                _log.LogWarning("Refused {Session}: the server holds its maximum of {Max} connections.{More}", session, _options.MaxConnections, WarningThrottle.More(heldBack));
            session.Refuse(Operation.Connect, ErrorCode.ServerFull, "The server is full.");
            session.Peer.Close(WebSocketCloseStatus.PolicyViolation, "server full");
            return;
        }
        // From here the handshake guard leaves the session alone and OnBytes sends its messages to
        // Handle.
        session.Welcomed = true;
        session.OnWelcomed?.Invoke();
        session.Send(new Welcome { Version = WireCodec.ProtocolVersion, Server = ServiceName, Nodes = _cluster?.NodeAddresses() });
        Metrics.Welcomed();
        _log.LogDebug("{Session} connected.", session);
    }

    private void Handle(ClientSession session, Msg msg)
    {
        // True means the message was refused for a watcher, so it is not dispatched.
        if (session.Watching && RefusedFromWatcher(session, msg)) return;
        switch (msg)
        {
            case Ping ping: session.Send(new Pong { Stamp = ping.Stamp }); break;
            case JoinLobby: OnJoinLobby(session); break;
            case EnterRoom enter: OnEnterRoom(session, enter); break;
            case ReturnToRoom back: OnReturnToRoom(session, back); break;
            case LeaveRoom:
                // Leaves first and confirms afterwards; the confirmation goes out without checking
                // whether there was a room to leave.
                Leave(session);
                session.Send(new LeftRoom());
                break;
            case Create create: OnCreate(session, create); break;
            case Remove remove: OnRemove(session, remove); break;
            case Rpc rpc: OnRpc(session, rpc); break;
            case Event ev: OnEvent(session, ev); break;
            case SetProperties props: OnSetProperties(session, props); break;
            case StreamTick tick: OnStreamTick(session, tick); break;
            case SetNickName nick: OnSetNickName(session, nick); break;
            case TakeSeat: OnTakeSeat(session); break;
            // Also catches a second Hello, which has no case above; OnBytes turns the exception
            // into a malformed message and the connection goes on.
            default: throw new InvalidMessageException($"{msg.GetType().Name} is not a client message");
        }
    }

    /// <summary>
    /// The metric and the malformed count see every case, while the log line and the reply are
    /// throttled.
    /// </summary>
    private void Malformed(ClientSession session, string problem)
    {
        if (session.Warnings.TryPass(out long heldBack))
            _log.LogWarning("Dropped a malformed message from {Session}: {Problem}.{More}", session, WireText.Escape(problem, 120), WarningThrottle.More(heldBack));
        Metrics.Dropped("malformed");
        session.RefuseThrottled(Operation.Message, ErrorCode.MalformedMessage, "Malformed message dropped.");
        CountMalformed(session);
    }

    private void CountMalformed(ClientSession session)
    {
        // Compares for equality so that the limit acts once: with 20 allowed, the 21st closes the
        // connection, and later ones arriving before the close completes neither log nor close
        // again.
        if (++session.Malformed != _options.MaxMalformedMessages + 1) return;
        _log.LogWarning("{Session} keeps sending malformed messages; dropped.", session);
        session.Peer.Close(WebSocketCloseStatus.PolicyViolation, "too many malformed messages");
    }

    private void OnGone(ClientSession session)
    {
        session.Gone = true;
        _sessions.TryRemove(session.Id, out _);
        // Passing lost tells a dropped connection from a LeaveRoom message, which calls Leave
        // without it.
        Leave(session, lost: true);
        LeaveLobby(session);
    }

    /// <summary>
    /// Releases the metrics only; connections are ended by CloseAll, which this does not call.
    /// </summary>
    public void Dispose() => Metrics.Dispose();
}

/// <summary>A message that decoded but breaks the protocol's rules (the sender's fault, not the server's).</summary>
internal sealed class InvalidMessageException(string message) : Exception(message);
