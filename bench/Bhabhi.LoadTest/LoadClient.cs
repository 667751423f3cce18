using System.Diagnostics;
using System.Net.WebSockets;
using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Transport;

namespace Bhabhi.LoadTest;

/// <summary>
/// One protocol client with no game code: it sends kept table messages carrying its id and a
/// sequence number, and checks what it receives from the others for order, loss and latency.
/// Its receive callback runs on one task, so its counters need no locks.
/// </summary>
internal sealed class LoadClient(int id, string roomName, Clock clock)
{
    public const int ViewId = 1; // a scene view: every client may send through it

    private readonly Dictionary<int, int> _lastSeq = new();
    private WirePeer? _peer;
    private Task? _running;
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public int Id { get; } = id;

    /// <summary>How its messages go: kept table messages (the default), or relayed only.</summary>
    public MessageTarget Target { get; init; } = MessageTarget.AllKept;
    public long Received { get; private set; }
    public long ReceivedInWindow { get; private set; }

    /// <summary>Messages that arrived while a window was open, whenever sent: what the target managed to deliver then.</summary>
    public long ArrivedInWindow { get; private set; }
    public long OutOfOrder { get; private set; }
    public int Sent { get; private set; }
    public string? Failure { get; private set; }

    public Task Ready => _ready.Task;

    /// <summary>
    /// Connects; with <paramref name="protocol"/> also says hello and joins the room (the relay
    /// groups by URL instead). It pings once a second, as a real client does: the room server and
    /// the bare relay alike drop a client silent for a minute, and a phase can be that long.
    /// </summary>
    public async Task StartAsync(Uri address, bool protocol)
    {
        var socket = await ConnectAsync(address);
        _peer = new WirePeer(socket, new WirePeerOptions { ReceiveTimeout = TimeSpan.FromSeconds(60), MaxQueuedMessages = 1_000_000 });
        _running = _peer.RunAsync(OnMessage, (_, _) => { });
        if (protocol)
        {
            _peer.Send(WireCodec.Encode(new Hello { Version = WireCodec.ProtocolVersion }));
            _peer.Send(WireCodec.Encode(new EnterRoom { Mode = EnterMode.JoinOrCreate, Name = roomName, NickName = $"c{Id}" }));
        }
        else _ready.TrySetResult();
        _ = PingAsync(_peer);
    }

    /// <summary>
    /// A WebSocket to <paramref name="address"/>, tried again (as a real client does) when the
    /// handshake fails or stalls: thousands of clients connecting at once overflow the listen
    /// backlog, and a dropped SYN is only resent after seconds.
    /// </summary>
    private static async Task<ClientWebSocket> ConnectAsync(Uri address)
    {
        for (int attempt = 1; ; attempt++)
        {
            var socket = new ClientWebSocket();
            socket.Options.KeepAliveInterval = TimeSpan.Zero;
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                await socket.ConnectAsync(address, limit.Token);
                return socket;
            }
            catch (Exception e) when (attempt < 5 && e is WebSocketException or OperationCanceledException or HttpRequestException)
            {
                socket.Dispose();
                await Task.Delay(Random.Shared.Next(200, 1000) * attempt);
            }
        }
    }

    /// <summary>Sends one kept message; its send time is noted for the receivers.</summary>
    public void SendNext()
    {
        int seq = Sent;
        if (seq >= clock.MaxPerClient) return;
        clock.Stamp(Id, seq);
        Sent++;
        _peer!.Send(WireCodec.Encode(new Rpc { ViewId = ViewId, Method = "Count", Target = Target, Args = [Id, seq] }));
    }

    private void OnMessage(ReadOnlyMemory<byte> bytes)
    {
        long now = Stopwatch.GetTimestamp();
        switch (WireCodec.TryDecode(bytes, out _))
        {
            case Rpc { Args: [int sender, int seq] }:
                Received++;
                if (clock.IsOpen(now)) ArrivedInWindow++;
                int last = _lastSeq.GetValueOrDefault(sender, -1);
                if (seq != last + 1) OutOfOrder++;
                _lastSeq[sender] = Math.Max(last, seq);
                if (clock.InWindow(sender, seq, out long sentAt) is { } phase)
                {
                    ReceivedInWindow++;
                    phase.Delivered(Id, (now - sentAt) * 1_000_000 / Stopwatch.Frequency);
                }
                break;
            case JoinedRoom:
                _ready.TrySetResult();
                break;
            case Error e:
                Failure ??= $"{e.Code}: {e.Text}";
                _ready.TrySetException(new InvalidOperationException($"client {Id}: {e.Code}: {e.Text}"));
                break;
        }
    }

    private static async Task PingAsync(WirePeer peer)
    {
        // Spread over the second, as independent clients are.
        await Task.Delay(Random.Shared.Next(1000));
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        while (peer.IsOpen && await timer.WaitForNextTickAsync())
            peer.Send(WireCodec.Encode(new Ping { Stamp = Stopwatch.GetTimestamp() }));
    }

    public async Task StopAsync()
    {
        _peer?.Close(WebSocketCloseStatus.NormalClosure, "done");
        if (_running is not null) await _running;
    }
}

/// <summary>Send times of every message, shared by the senders and receivers of one process, and the measured windows.</summary>
internal sealed class Clock(int clients, int maxPerClient)
{
    private readonly long[][] _sentAt = Enumerable.Range(0, clients).Select(_ => new long[maxPerClient]).ToArray();
    private volatile (long Start, long End, PhaseTally Tally)[] _windows = [];

    public int MaxPerClient => maxPerClient;

    /// <summary>Messages sent from now on are measured, until <see cref="CloseWindow"/>; their figures go to the tally returned.</summary>
    public PhaseTally OpenWindow(double scheduledSeconds)
    {
        var tally = new PhaseTally { Scheduled = scheduledSeconds };
        _windows = [.. _windows, (Stopwatch.GetTimestamp(), long.MaxValue, tally)];
        return tally;
    }

    public void CloseWindow() => _windows = [.. _windows[..^1], _windows[^1] with { End = Stopwatch.GetTimestamp() }];

    /// <summary>The measured windows' tallies in order.</summary>
    public IEnumerable<PhaseTally> Tallies => _windows.Select(w => w.Tally);

    public void Stamp(int client, int seq) => Volatile.Write(ref _sentAt[client][seq], Stopwatch.GetTimestamp());

    /// <summary>The tally of the window the message was sent in, or null when it was sent outside every window.</summary>
    public PhaseTally? InWindow(int client, int seq, out long sentAt)
    {
        sentAt = (uint)client < (uint)_sentAt.Length && (uint)seq < (uint)maxPerClient ? Volatile.Read(ref _sentAt[client][seq]) : 0;
        return WindowOf(sentAt);
    }

    /// <summary>Whether <paramref name="t"/> falls inside a measured window.</summary>
    public bool IsOpen(long t) => WindowOf(t) is not null;

    /// <summary>Messages sent inside the windows.</summary>
    public long SentInWindows() => _sentAt.Sum(row => row.LongCount(t => WindowOf(t) is not null));

    private PhaseTally? WindowOf(long t)
    {
        if (t == 0) return null;
        foreach (var (start, end, tally) in _windows)
            if (t >= start && t < end) return tally;
        return null;
    }
}

/// <summary>
/// One measured phase of one target in one process: the latency of what was sent in it, what the
/// generator offered, and how late it sent. Filled from many threads.
/// </summary>
internal sealed class PhaseTally
{
    private const int Shards = 8; // receivers on several threads, each shard's counters apart
    private readonly Histogram[] _latency = Enumerable.Range(0, Shards).Select(_ => new Histogram()).ToArray();
    private long _offered;

    /// <summary>How late the generator sent each message after it was due (the generator's own lag).</summary>
    public Histogram SendLag { get; } = new();

    /// <summary>The phase's length by the schedule, and the time its sends took.</summary>
    public double Scheduled { get; init; }
    public double Seconds { get; set; }
    public long Offered => Interlocked.Read(ref _offered);

    public void Delivered(int receiver, long micros) => _latency[receiver & (Shards - 1)].AddConcurrent(micros);

    /// <summary>One sender's share of the phase (all of it is sent, late or not).</summary>
    public void Sender(long offered) => Interlocked.Add(ref _offered, offered);

    public Histogram Latency()
    {
        var all = new Histogram();
        foreach (var h in _latency) all.Merge(h);
        return all;
    }
}
