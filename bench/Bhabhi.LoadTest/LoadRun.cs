using System.Diagnostics;

namespace Bhabhi.LoadTest;

/// <summary>What one target measured.</summary>
internal sealed record LoadResult(string Label, int Rooms, int Clients, double Seconds, long SentInWindow, long Delivered,
    long Lost, long OutOfOrder, double P50Ms, double P99Ms, double MaxMs, string? Failure, long Arrived = 0)
{
    public double RelayedPerSecond => Delivered / Seconds;

    /// <summary>Deliveries per second while the windows were open: the target's capacity once the offered load exceeds it.</summary>
    public double ArrivedPerSecond => Arrived / Seconds;
}

/// <summary>
/// R rooms of four clients connected to one target (the room server, or the bare relay). It
/// sends in phases, so that two targets can take turns and the machine's other work weighs on
/// both alike.
/// </summary>
internal sealed class Fleet
{
    private readonly LoadOptions _o;
    private readonly LoadClient[] _clients;
    private readonly Clock _clock;
    private readonly Func<int, Uri> _roomAddress;
    private readonly bool _protocol;
    private double _measuredSeconds;

    public Fleet(string label, LoadOptions o, Func<int, Uri> roomAddress, bool protocol)
    {
        Label = label;
        _o = o;
        _roomAddress = roomAddress;
        _protocol = protocol;
        _clock = new Clock(o.Clients, (int)Math.Ceiling(o.Rate * (o.Warmup + o.Seconds)) + 4 * o.Rounds + 4);
        _clients = Enumerable.Range(0, o.Clients).Select(i => new LoadClient(i, i / LoadOptions.PlayersPerRoom, _clock)).ToArray();
    }

    public string Label { get; }

    public async Task ConnectAsync()
    {
        // Small batches: a thousand handshakes at once only measure the accept queue.
        foreach (var batch in _clients.Chunk(50))
        {
            await Task.WhenAll(batch.Select(c => c.StartAsync(_roomAddress(c.Room), _protocol)));
            await Bounded(Task.WhenAll(batch.Select(c => c.Ready)), TimeSpan.FromSeconds(30), $"{Label}: clients to join their rooms");
        }
    }

    /// <summary>Every client sends at the rate for <paramref name="seconds"/>; measured unless it is the warm-up.</summary>
    public async Task PhaseAsync(double seconds, bool measured)
    {
        var interval = TimeSpan.FromSeconds(1 / _o.Rate);
        int count = Math.Max(1, (int)Math.Round(_o.Rate * seconds));
        long start = Stopwatch.GetTimestamp();
        if (measured) _clock.OpenWindow();
        var random = new Random(7);
        await Task.WhenAll(_clients.Select(c => SendAsync(c, interval, interval * random.NextDouble(), count)));
        if (!measured) return;
        _clock.CloseWindow();
        _measuredSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Waits (bounded) for the last messages, closes the clients and sums up.</summary>
    public async Task<LoadResult> FinishAsync()
    {
        long sent = _clock.SentInWindows();
        long expected = sent * (LoadOptions.PlayersPerRoom - 1);
        var drain = Stopwatch.StartNew();
        while (_clients.Sum(c => c.ReceivedInWindow) < expected && drain.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(50);

        long delivered = _clients.Sum(c => c.ReceivedInWindow);
        var latencies = _clients.SelectMany(c => c.LatencyMicros).ToArray();
        Array.Sort(latencies);
        await Task.WhenAll(_clients.Select(c => c.StopAsync()));
        return new LoadResult(Label, _o.Rooms, _o.Clients, _measuredSeconds, sent, delivered, expected - delivered,
            _clients.Sum(c => c.OutOfOrder), Percentile(latencies, 0.50), Percentile(latencies, 0.99), latencies.Length == 0 ? 0 : latencies[^1] / 1000.0,
            _clients.Select(c => c.Failure).FirstOrDefault(f => f is not null), _clients.Sum(c => c.ArrivedInWindow));
    }

    private static async Task SendAsync(LoadClient client, TimeSpan interval, TimeSpan offset, int count)
    {
        await Task.Delay(offset);
        using var timer = new PeriodicTimer(interval);
        for (int i = 0; i < count; i++)
        {
            client.SendNext();
            if (i + 1 < count) await timer.WaitForNextTickAsync();
        }
    }

    private static double Percentile(int[] sortedMicros, double p) =>
        sortedMicros.Length == 0 ? 0 : sortedMicros[Math.Min(sortedMicros.Length - 1, (int)(p * sortedMicros.Length))] / 1000.0;

    private static async Task Bounded(Task task, TimeSpan limit, string what)
    {
        if (await Task.WhenAny(task, Task.Delay(limit)) != task) throw new TimeoutException($"Timed out waiting for {what}.");
        await task;
    }
}
