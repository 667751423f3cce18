using System.Diagnostics;
using System.Net;
using System.Text;
using Bhabhi.Server.Sessions;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Server.Hosting;

/// <summary>
/// The first thing every TCP connection meets, before any HTTP: it counts connections in all and
/// per IP address, and past <see cref="RoomServerOptions.MaxTcpConnections"/> or
/// <see cref="RoomServerOptions.MaxConnectionsPerAddress"/> answers a short 503 and closes, so a
/// flood of idle sockets from one address can neither exhaust the process nor crowd out others.
/// Against a flood from many addresses that reconnect the moment they are refused: connections that
/// have not said hello may hold only <see cref="RoomServerOptions.TcpShareBeforeHello"/> of the
/// slots (the rest are kept for players); when they hold their share, a newcomer takes the place of the oldest one that has sent
/// nothing or not said hello (an honest client does both at once); and an address whose connections
/// are pushed out or refused this way is held off for a while (a back-off that doubles, reset by a
/// hello from it), so the flood costs the server next to nothing and honest players get in.
/// </summary>
internal sealed class ConnectionGate(RoomServerOptions options, ILogger<ConnectionGate> log, RoomServer server)
{
    private static readonly byte[] FullAnswer = Answer("The server is full; try again later.");
    private static readonly byte[] AddressAnswer = Answer("Too many connections from your address.");

    /// <summary>The key of a connection's <see cref="GateTicket"/> among its items.</summary>
    public const string TicketKey = "bhabhi.gate";

    /// <summary>A connection younger than this is never pushed out: it may not have had time to send its request.</summary>
    internal static readonly TimeSpan Grace = TimeSpan.FromMilliseconds(250);

    private readonly object _gate = new();
    private readonly Dictionary<IPAddress, AddressState> _addresses = new();
    private readonly LinkedList<GateTicket> _waiting = new(); // not said hello yet, oldest first
    private readonly WarningThrottle _warnings = new(options.WarningInterval);
    private int _total;

    private sealed class AddressState
    {
        public int Open;
        public int Waiting;
        public int Strikes;
        public long HeldOffUntil;
    }

    /// <summary>TCP connections open now.</summary>
    public int Count => Volatile.Read(ref _total);

    /// <summary>Connections open now from <paramref name="address"/> (its /64 for IPv6).</summary>
    public int CountFrom(IPAddress address)
    {
        lock (_gate) return _addresses.GetValueOrDefault(AddressKey.Of(address))?.Open ?? 0;
    }

    /// <summary>Whether <paramref name="address"/> is held off now.</summary>
    public bool HeldOff(IPAddress address)
    {
        lock (_gate) return _addresses.GetValueOrDefault(AddressKey.Of(address)) is { } a && a.HeldOffUntil > Stopwatch.GetTimestamp();
    }

    private int WaitingLimit => Math.Max(1, (int)(options.MaxTcpConnections * Math.Clamp(options.TcpShareBeforeHello, 0, 1)));

    public async Task RunAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var address = connection.RemoteEndPoint is IPEndPoint remote ? AddressKey.Of(remote.Address) : null;
        var ticket = new GateTicket(this, connection, address);
        (byte[] Answer, string Why)? refusal;
        GateTicket? pushedOut = null;
        lock (_gate)
        {
            refusal = Admit(ticket, out pushedOut);
        }
        if (pushedOut is not null)
        {
            if (_warnings.TryPass(out long heldBack))
                log.LogWarning("Closed a connection from {Remote} that had sent nothing, to make room for a new one.{More}", pushedOut.Connection.RemoteEndPoint, WarningThrottle.More(heldBack));
            pushedOut.Connection.Abort(new ConnectionAbortedException("pushed out by a newer connection"));
        }
        try
        {
            if (refusal is var (answer, why))
            {
                server.Metrics.Refused(ReferenceEquals(answer, FullAnswer) ? "tcp_full" : "tcp_per_address");
                await RefuseAsync(connection, answer, why).ConfigureAwait(false);
            }
            else
            {
                connection.Items[TicketKey] = ticket;
                await next(connection).ConfigureAwait(false);
            }
        }
        finally
        {
            if (refusal is null) Closed(ticket);
        }
    }

    /// <summary>Counts the connection in, or says why not; under the lock.</summary>
    private (byte[], string)? Admit(GateTicket ticket, out GateTicket? pushedOut)
    {
        pushedOut = null;
        long now = Stopwatch.GetTimestamp();
        var state = ticket.Address is null ? null : State(ticket.Address);
        if (state is not null && state.HeldOffUntil > now)
            return (AddressAnswer, $"{ticket.Address} is held off after its connections were refused or pushed out");
        if (state is not null && options.MaxConnectionsPerAddress > 0 && state.Open >= options.MaxConnectionsPerAddress)
        {
            Strike(state, now);
            return (AddressAnswer, $"{ticket.Address} holds its maximum of {options.MaxConnectionsPerAddress} connections");
        }
        if (_total >= options.MaxTcpConnections || _waiting.Count >= WaitingLimit)
        {
            pushedOut = Victim(state, now);
            if (pushedOut is null) return (FullAnswer, $"the server holds its maximum of {options.MaxTcpConnections} connections");
            Forget(pushedOut);
            // Charged to its address unless it had been served a request (an idle keep-alive is no flood).
            if (pushedOut.Address is not null && !pushedOut.Served) Strike(State(pushedOut.Address), now);
        }
        _total++;
        if (state is not null)
        {
            state.Open++;
            state.Waiting++;
        }
        ticket.Node = _waiting.AddLast(ticket);
        return null;
    }

    /// <summary>
    /// The connection a newcomer takes the place of: the oldest idle one of the address that holds
    /// the most connections without a hello, when that is more than the newcomer's address holds
    /// (a flood gives way to a player first, however fast it reconnects); otherwise the oldest idle
    /// one past its grace; null when there is none.
    /// </summary>
    private GateTicket? Victim(AddressState? newcomer, long now)
    {
        int own = newcomer?.Waiting ?? 0;
        long grace = (long)(Grace.TotalSeconds * Stopwatch.Frequency);
        GateTicket? heaviest = null, oldest = null;
        int most = own + 1;
        for (var node = _waiting.First; node is not null; node = node.Next)
        {
            var t = node.Value;
            if (t.Busy) continue;
            if (oldest is null && now - t.Opened >= grace) oldest = t;
            int waiting = t.Address is not null && _addresses.TryGetValue(t.Address, out var a) ? a.Waiting : 0;
            if (waiting > most)
            {
                most = waiting;
                heaviest = t;
            }
        }
        return heaviest ?? oldest;
    }

    /// <summary>A refusal or push-out charged to an address: from the third on it is held off, twice as long each time (at most a minute).</summary>
    private void Strike(AddressState state, long now)
    {
        if (++state.Strikes < 3) return;
        double seconds = Math.Min(60, 0.5 * Math.Pow(2, state.Strikes - 3));
        state.HeldOffUntil = now + (long)(seconds * Stopwatch.Frequency);
    }

    private AddressState State(IPAddress address)
    {
        if (!_addresses.TryGetValue(address, out var state)) _addresses[address] = state = new AddressState();
        return state;
    }

    /// <summary>The connection said hello: it no longer counts among those waiting, and its address is in good standing.</summary>
    internal void Welcomed(GateTicket ticket)
    {
        lock (_gate)
        {
            if (ticket.Node is null) return;
            _waiting.Remove(ticket.Node);
            ticket.Node = null;
            if (ticket.Address is not null && _addresses.TryGetValue(ticket.Address, out var state))
            {
                state.Waiting--;
                state.Strikes = 0;
                state.HeldOffUntil = 0;
            }
        }
    }

    private void Closed(GateTicket ticket)
    {
        lock (_gate)
        {
            if (ticket.Counted) Forget(ticket);
        }
    }

    /// <summary>Takes a connection out of the counts (closed, or pushed out); under the lock.</summary>
    private void Forget(GateTicket ticket)
    {
        if (!ticket.Counted) return;
        ticket.Counted = false;
        _total--;
        bool waiting = ticket.Node is not null;
        if (waiting)
        {
            _waiting.Remove(ticket.Node!);
            ticket.Node = null;
        }
        if (ticket.Address is null || !_addresses.TryGetValue(ticket.Address, out var state)) return;
        state.Open--;
        if (waiting) state.Waiting--;
        // An address with nothing open and nothing against it is forgotten; a held-off one until its time is up.
        if (state.Open <= 0 && (state.Strikes == 0 || state.HeldOffUntil < Stopwatch.GetTimestamp())) _addresses.Remove(ticket.Address);
    }

    private async Task RefuseAsync(ConnectionContext connection, byte[] answer, string why)
    {
        if (_warnings.TryPass(out long heldBack))
            log.LogWarning("Refused a connection from {Remote}: {Why}.{More}", connection.RemoteEndPoint, why, WarningThrottle.More(heldBack));
        // A peer that does not read cannot hold the refusal up: the answer fits any socket buffer, and the wait is bounded.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try
        {
            await connection.Transport.Output.WriteAsync(answer, limit.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ConnectionResetException or ObjectDisposedException)
        {
            // gone already
        }
    }

    private static byte[] Answer(string text) => Encoding.ASCII.GetBytes(
        $"HTTP/1.1 503 Service Unavailable\r\nContent-Type: text/plain\r\nContent-Length: {text.Length}\r\nRetry-After: 10\r\nConnection: close\r\n\r\n{text}");
}

/// <summary>One admitted connection as the gate follows it: waiting for its hello, busy with a request, welcomed.</summary>
internal sealed class GateTicket(ConnectionGate gate, ConnectionContext connection, IPAddress? address)
{
    public ConnectionContext Connection { get; } = connection;
    public IPAddress? Address { get; } = address;
    public long Opened { get; } = Stopwatch.GetTimestamp();

    /// <summary>In the gate's counts (until it closes or is pushed out).</summary>
    public bool Counted { get; set; } = true;

    /// <summary>Its place among the connections waiting for a hello (null once welcomed or gone).</summary>
    public LinkedListNode<GateTicket>? Node { get; set; }

    private int _requests;

    /// <summary>An HTTP request of its own is being answered (not a WebSocket that has yet to say hello): it is not pushed out meanwhile.</summary>
    public bool Busy => Volatile.Read(ref _requests) > 0;

    private volatile bool _served;

    /// <summary>It has been answered an HTTP request (as opposed to sending nothing, or a WebSocket that never said hello).</summary>
    public bool Served => _served;

    public void RequestStarted() => Interlocked.Increment(ref _requests);

    public void RequestEnded()
    {
        _served = true;
        Interlocked.Decrement(ref _requests);
    }

    /// <summary>The WebSocket said hello: a player's connection from now on.</summary>
    public void Welcomed() => gate.Welcomed(this);

    /// <summary>The ticket of the connection an HTTP request came on, if the gate admitted it.</summary>
    public static GateTicket? Of(Microsoft.AspNetCore.Http.HttpContext http) =>
        http.Features.Get<IConnectionItemsFeature>()?.Items.TryGetValue(ConnectionGate.TicketKey, out var t) == true ? t as GateTicket : null;
}
