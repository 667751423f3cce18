using Bhabhi.Network;
using System.Diagnostics;
using System.Globalization;

namespace Bhabhi.LoadTest;

/// <summary>What one target measured (in one worker, or merged over all).</summary>
internal sealed record LoadResult(string Label, int Clients, double Seconds, long SentInWindow, long Delivered,
    long Lost, long OutOfOrder, Histogram Latency, string? Failure, long Arrived)
{
    public double RelayedPerSecond => Seconds <= 0 ? 0 : Delivered / Seconds;

    /// <summary>Deliveries per second while the windows were open: the target's capacity once the offered load exceeds it.</summary>
    public double ArrivedPerSecond => Seconds <= 0 ? 0 : Arrived / Seconds;

    /// <summary>One line of a worker's output.</summary>
    public string Serialize() => string.Join('\t', Label, Clients, Seconds.ToString("R", CultureInfo.InvariantCulture), SentInWindow, Delivered,
        Lost, OutOfOrder, Latency.Serialize(), Uri.EscapeDataString(Failure ?? ""), Arrived);

    public static LoadResult Parse(string line)
    {
        var f = line.Split('\t');
        long L(int i) => long.Parse(f[i], CultureInfo.InvariantCulture);
        return new LoadResult(f[0], (int)L(1), double.Parse(f[2], CultureInfo.InvariantCulture), L(3), L(4), L(5), L(6),
            Histogram.Parse(f[7]), f[8].Length == 0 ? null : Uri.UnescapeDataString(f[8]), L(9));
    }

    /// <summary>The workers' results for one target as one: counts add up, every worker measured the same phases.</summary>
    public static LoadResult Merge(IReadOnlyList<LoadResult> parts)
    {
        var latency = new Histogram();
        foreach (var p in parts) latency.Merge(p.Latency);
        return new LoadResult(parts[0].Label, parts.Sum(p => p.Clients), parts.Max(p => p.Seconds), parts.Sum(p => p.SentInWindow),
            parts.Sum(p => p.Delivered), parts.Sum(p => p.Lost), parts.Sum(p => p.OutOfOrder), latency,
            parts.Select(p => p.Failure).FirstOrDefault(f => f is not null), parts.Sum(p => p.Arrived));
    }
}

/// <summary>One measured phase of one target (in one worker, or merged over all): what the generator offered and sent on time, and the latency.</summary>
/// <remarks>
/// Offered per second is what the phase asked for over its scheduled length; sent per second is
/// the same messages over the time the generator took to send them (every message goes, late ones
/// made up), so the two part when the generator falls behind.
/// </remarks>
internal sealed record PhaseResult(string Label, int Index, double Scheduled, double Seconds, long Offered, Histogram Latency, Histogram SendLag)
{
    public double OfferedPerSecond => Offered / Math.Max(0.001, Scheduled);
    public double SentPerSecond => Offered / Math.Max(0.001, Math.Max(Scheduled, Seconds));

    public string Serialize() => string.Join('\t', Label, Index, Scheduled.ToString("R", CultureInfo.InvariantCulture), Seconds.ToString("R", CultureInfo.InvariantCulture),
        Offered, Latency.Serialize(), SendLag.Serialize());

    public static PhaseResult Parse(string line)
    {
        var f = line.Split('\t');
        return new PhaseResult(f[0], int.Parse(f[1], CultureInfo.InvariantCulture), double.Parse(f[2], CultureInfo.InvariantCulture),
            double.Parse(f[3], CultureInfo.InvariantCulture), long.Parse(f[4], CultureInfo.InvariantCulture), Histogram.Parse(f[5]), Histogram.Parse(f[6]));
    }

    /// <summary>The workers' parts of one phase as one.</summary>
    public static PhaseResult Merge(IReadOnlyList<PhaseResult> parts)
    {
        var latency = new Histogram();
        var lag = new Histogram();
        foreach (var p in parts)
        {
            latency.Merge(p.Latency);
            lag.Merge(p.SendLag);
        }
        return new PhaseResult(parts[0].Label, parts[0].Index, parts[0].Scheduled, parts.Max(p => p.Seconds), parts.Sum(p => p.Offered), latency, lag);
    }
}

/// <summary>
/// When each target sends: a warm-up each, then measured rounds in which the targets take turns (in a rotating order),
/// so that whatever else the machine does weighs on all alike. Every worker and the coordinator
/// (which reads the targets' CPU at these moments) work it out from the same start time.
/// </summary>
internal static class Schedule
{
    /// <summary>Pause after a phase, for its last messages to arrive before the next target starts.</summary>
    public const double Gap = 0.5;

    public readonly record struct Phase(int Target, double Start, double Seconds, bool Measured)
    {
        public double End => Start + Seconds;
    }

    public static IReadOnlyList<Phase> For(int targets, double warmup, double seconds, int rounds)
    {
        var phases = new List<Phase>();
        double t = 0;
        void Add(int target, double length, bool measured)
        {
            phases.Add(new Phase(target, t, length, measured));
            t += length + Gap;
        }
        if (warmup > 0)
            for (int k = 0; k < targets; k++) Add(k, warmup, false);
        // Each round starts with the next target, so that none is always the one right after a pause.
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < targets; k++) Add((r + k) % targets, seconds / rounds, true);
        return phases;
    }
}

/// <summary>Rooms of four clients connected to one target (the room server, or the bare relay), sending in phases.</summary>
internal sealed class Fleet
{
    private readonly LoadClient[] _clients;
    private readonly Clock _clock;
    private readonly Target _target;
    private readonly double _rate;
    private double _measuredSeconds;

    /// <param name="rooms">rooms of this process</param>
    /// <param name="tag">keeps this run's room names apart from an earlier run's</param>
    /// <param name="firstRoom">number of this process's first room over all processes</param>
    /// <param name="soloGroups">idle runs: each relay client in a group of its own that echoes what it sends, as the server answers a ping to its sender only</param>
    /// <param name="kept">the messages are kept table messages (AllKept), or else relayed only (All)</param>
    public Fleet(Target target, int rooms, int firstRoom, int tag, double rate, double sendSeconds, bool soloGroups = false, bool kept = true)
    {
        _target = target;
        _rate = rate;
        int clients = rooms * LoadOptions.PlayersPerRoom;
        _clock = new Clock(clients, (int)Math.Ceiling(rate * sendSeconds) + 64);
        _clients = Enumerable.Range(0, clients)
            .Select(i => new LoadClient(i, $"load-{tag}-{firstRoom + i / LoadOptions.PlayersPerRoom}", _clock) { Target = kept ? MessageTarget.AllKept : MessageTarget.All }).ToArray();
        ClientAddress = client => target.Protocol ? target.AddressOf(firstRoom + client / LoadOptions.PlayersPerRoom)
            : soloGroups ? new Uri(target.Addresses[0], "/echo")
            : new Uri(target.Addresses[0], $"/relay/{tag * 1_000_000 + firstRoom + client / LoadOptions.PlayersPerRoom}");
    }

    private Func<int, Uri> ClientAddress { get; }

    public string Label => _target.Label;

    public async Task ConnectAsync()
    {
        // Small batches: a thousand handshakes at once only measure the accept queue.
        foreach (var batch in _clients.Chunk(50))
        {
            await Task.WhenAll(batch.Select(c => c.StartAsync(ClientAddress(c.Id), _target.Protocol)));
            await Bounded(Task.WhenAll(batch.Select(c => c.Ready)), TimeSpan.FromSeconds(60), $"{Label}: clients to join their rooms");
        }
    }

    /// <summary>Every client sends at the rate for <paramref name="seconds"/>; measured unless it is the warm-up.</summary>
    public async Task PhaseAsync(double seconds, bool measured)
    {
        var interval = TimeSpan.FromSeconds(1 / _rate);
        int count = Math.Max(1, (int)Math.Round(_rate * seconds));
        long start = Stopwatch.GetTimestamp();
        var tally = measured ? _clock.OpenWindow(seconds) : null;
        var random = new Random(7);
        await Task.WhenAll(_clients.Select(c => SendAsync(c, interval, interval * random.NextDouble(), count, tally)));
        if (tally is null) return;
        _clock.CloseWindow();
        tally.Seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        _measuredSeconds += tally.Seconds;
    }

    /// <summary>Each measured phase's figures, in the order they ran.</summary>
    public IEnumerable<PhaseResult> Phases() => _clock.Tallies.Select((t, i) =>
        new PhaseResult(Label, i, t.Scheduled, t.Seconds, t.Offered, t.Latency(), t.SendLag));

    /// <summary>Waits (bounded) for the last messages, closes the clients and sums up.</summary>
    public async Task<LoadResult> FinishAsync()
    {
        long sent = _clock.SentInWindows();
        long expected = sent * (LoadOptions.PlayersPerRoom - 1);
        var drain = Stopwatch.StartNew();
        while (_clients.Sum(c => c.ReceivedInWindow) < expected && drain.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(50);

        long delivered = _clients.Sum(c => c.ReceivedInWindow);
        var latency = new Histogram();
        foreach (var t in _clock.Tallies) latency.Merge(t.Latency());
        await Bounded(Task.WhenAll(_clients.Select(c => c.StopAsync())), TimeSpan.FromSeconds(30), $"{Label}: clients to close");
        return new LoadResult(Label, _clients.Length, _measuredSeconds, sent, delivered, expected - delivered,
            _clients.Sum(c => c.OutOfOrder), latency, _clients.Select(c => c.Failure).FirstOrDefault(f => f is not null), _clients.Sum(c => c.ArrivedInWindow));
    }

    public Task StopAsync() => Bounded(Task.WhenAll(_clients.Select(c => c.StopAsync())), TimeSpan.FromSeconds(30), $"{Label}: clients to close");

    private static async Task SendAsync(LoadClient client, TimeSpan interval, TimeSpan offset, int count, PhaseTally? tally)
    {
        await Task.Delay(offset);
        // Each tick sends what is due by then: a late tick (a busy generator) or a rate above the timer's
        // 1 ms resolution is made up for, so the load offered is the load asked for (a generator that
        // falls behind makes its phase longer). How late each message went says whether the generator
        // kept up. A tick may fire a hair before its moment: what falls due within half an interval goes.
        long start = Stopwatch.GetTimestamp();
        using var timer = new PeriodicTimer(interval < TimeSpan.FromMilliseconds(1) ? TimeSpan.FromMilliseconds(1) : interval);
        int sent = 0;
        while (sent < count)
        {
            var elapsed = Stopwatch.GetElapsedTime(start);
            long due = Math.Min(count, (long)((elapsed + interval / 2) / interval) + 1);
            for (; sent < due; sent++)
            {
                client.SendNext();
                tally?.SendLag.AddConcurrent(Math.Max(0, (long)(elapsed - interval * sent).TotalMicroseconds));
            }
            if (sent < count) await timer.WaitForNextTickAsync();
        }
        tally?.Sender(count);
    }

    internal static async Task Bounded(Task task, TimeSpan limit, string what)
    {
        if (await Task.WhenAny(task, Task.Delay(limit)) != task) throw new TimeoutException($"Timed out waiting for {what}.");
        await task;
    }
}

/// <summary>
/// Something to load: the room server (speaks the protocol) or the bare relay (groups by URL); a
/// cluster has several addresses, and its rooms are spread over them.
/// </summary>
internal sealed record Target(string Label, Uri[] Addresses, bool Protocol)
{
    public Uri AddressOf(int room) => Addresses[room % Addresses.Length];

    public string Serialize() => $"{Label}|{string.Join(',', Addresses.Select(a => a.ToString()))}|{(Protocol ? 1 : 0)}";

    public static Target Parse(string text)
    {
        var f = text.Split('|');
        return new Target(f[0], f[1].Split(',').Select(a => new Uri(a)).ToArray(), f[2] == "1");
    }
}
