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
internal sealed class LoadClient(int id, int room, Clock clock)
{
    public const int ViewId = 1; // a scene view: every client may send through it

    private readonly Dictionary<int, int> _lastSeq = new();
    private WirePeer? _peer;
    private Task? _running;
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public int Id { get; } = id;
    public int Room { get; } = room;
    public List<int> LatencyMicros { get; } = new();
    public long Received { get; private set; }
    public long ReceivedInWindow { get; private set; }

    /// <summary>Messages that arrived while a window was open, whenever sent: what the target managed to deliver then.</summary>
    public long ArrivedInWindow { get; private set; }
    public long OutOfOrder { get; private set; }
    public int Sent { get; private set; }
    public string? Failure { get; private set; }

    public Task Ready => _ready.Task;

    /// <summary>Connects; with <paramref name="protocol"/> also says hello and joins the room, else the relay groups by URL.</summary>
    public async Task StartAsync(Uri address, bool protocol)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.Zero;
        await socket.ConnectAsync(address, CancellationToken.None);
        _peer = new WirePeer(socket, new WirePeerOptions { ReceiveTimeout = TimeSpan.FromSeconds(60), MaxQueuedMessages = 1_000_000 });
        _running = _peer.RunAsync(OnMessage, (_, _) => { });
        if (protocol)
        {
            _peer.Send(WireCodec.Encode(new Hello { Version = WireCodec.ProtocolVersion }));
            _peer.Send(WireCodec.Encode(new EnterRoom { Mode = EnterMode.JoinOrCreate, Name = $"load-{Room}", NickName = $"c{Id}" }));
            _ = PingAsync(_peer); // like a real client: the server drops a silent one
        }
        else _ready.TrySetResult();
    }

    /// <summary>Sends one kept message; its send time is noted for the receivers.</summary>
    public void SendNext()
    {
        int seq = Sent;
        clock.Stamp(Id, seq);
        Sent++;
        _peer!.Send(WireCodec.Encode(new Rpc { ViewId = ViewId, Method = "Count", Target = MessageTarget.AllKept, Args = [Id, seq] }));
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
                if (clock.InWindow(sender, seq, out long sentAt))
                {
                    ReceivedInWindow++;
                    LatencyMicros.Add((int)Math.Min(int.MaxValue, (now - sentAt) * 1_000_000 / Stopwatch.Frequency));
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
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        while (await timer.WaitForNextTickAsync() && peer.IsOpen)
            peer.Send(WireCodec.Encode(new Ping { Stamp = Stopwatch.GetTimestamp() }));
    }

    public async Task StopAsync()
    {
        _peer?.Close(WebSocketCloseStatus.NormalClosure, "done");
        if (_running is not null) await _running;
    }
}

/// <summary>Send times of every message, shared by the in-process senders and receivers, and the measured windows.</summary>
internal sealed class Clock(int clients, int maxPerClient)
{
    private readonly long[][] _sentAt = Enumerable.Range(0, clients).Select(_ => new long[maxPerClient]).ToArray();
    private volatile (long Start, long End)[] _windows = [];

    public int MaxPerClient => maxPerClient;

    /// <summary>Messages sent from now on are measured, until <see cref="CloseWindow"/>.</summary>
    public void OpenWindow() => _windows = [.. _windows, (Stopwatch.GetTimestamp(), long.MaxValue)];

    public void CloseWindow() => _windows = [.. _windows[..^1], (_windows[^1].Start, Stopwatch.GetTimestamp())];

    public void Stamp(int client, int seq) => Volatile.Write(ref _sentAt[client][seq], Stopwatch.GetTimestamp());

    public bool InWindow(int client, int seq, out long sentAt)
    {
        sentAt = (uint)client < (uint)_sentAt.Length && (uint)seq < (uint)maxPerClient ? Volatile.Read(ref _sentAt[client][seq]) : 0;
        return Measured(sentAt);
    }

    /// <summary>Whether <paramref name="t"/> falls inside a measured window.</summary>
    public bool IsOpen(long t) => Measured(t);

    /// <summary>Messages sent inside the windows.</summary>
    public long SentInWindows() => _sentAt.Sum(row => row.LongCount(Measured));

    private bool Measured(long t)
    {
        foreach (var (start, end) in _windows)
            if (t >= start && t < end) return true;
        return false;
    }
}
