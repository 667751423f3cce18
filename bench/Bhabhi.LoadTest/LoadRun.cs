using System.Diagnostics;

namespace Bhabhi.LoadTest;

/// <summary>What one run measured.</summary>
internal sealed record LoadResult(string Label, int Rooms, int Clients, double Seconds, long SentInWindow, long Delivered,
    long Lost, long OutOfOrder, double P50Ms, double P99Ms, double MaxMs, string? Failure)
{
    public double RelayedPerSecond => Delivered / Seconds;
}

/// <summary>Drives R rooms of four clients against one address for the warm-up and the measured window.</summary>
internal static class LoadRun
{
    public static async Task<LoadResult> RunAsync(string label, LoadOptions o, Func<int, Uri> roomAddress, bool protocol)
    {
        int perClient = (int)Math.Ceiling(o.Rate * (o.Warmup + o.Seconds)) + 1;
        var clock = new Clock(o.Clients, perClient);
        var clients = Enumerable.Range(0, o.Clients).Select(i => new LoadClient(i, i / LoadOptions.PlayersPerRoom, clock)).ToArray();

        // Connect in small batches: a thousand handshakes at once only measure the accept queue.
        foreach (var batch in clients.Chunk(50))
        {
            await Task.WhenAll(batch.Select(c => c.StartAsync(roomAddress(c.Room), protocol)));
            await Bounded(Task.WhenAll(batch.Select(c => c.Ready)), TimeSpan.FromSeconds(30), "clients to join their rooms");
        }

        long start = Stopwatch.GetTimestamp();
        clock.WindowStart = start + (long)(o.Warmup * Stopwatch.Frequency);
        clock.WindowEnd = clock.WindowStart + (long)(o.Seconds * Stopwatch.Frequency);
        var interval = TimeSpan.FromSeconds(1 / o.Rate);
        var random = new Random(7);
        var senders = clients.Select(c => SendAsync(c, interval, TimeSpan.FromMilliseconds(random.NextDouble() * interval.TotalMilliseconds), perClient - 1)).ToArray();
        await Task.WhenAll(senders);

        // Let the last messages land (bounded).
        long expected = clock.SentInWindow() * (LoadOptions.PlayersPerRoom - 1);
        var drain = Stopwatch.StartNew();
        while (clients.Sum(c => c.ReceivedInWindow) < expected && drain.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(50);

        long delivered = clients.Sum(c => c.ReceivedInWindow);
        var latencies = clients.SelectMany(c => c.LatencyMicros).ToArray();
        Array.Sort(latencies);
        await Task.WhenAll(clients.Select(c => c.StopAsync()));
        return new LoadResult(label, o.Rooms, o.Clients, o.Seconds, clock.SentInWindow(), delivered, expected - delivered,
            clients.Sum(c => c.OutOfOrder), Percentile(latencies, 0.50), Percentile(latencies, 0.99), latencies.Length == 0 ? 0 : latencies[^1] / 1000.0,
            clients.Select(c => c.Failure).FirstOrDefault(f => f is not null));
    }

    private static async Task SendAsync(LoadClient client, TimeSpan interval, TimeSpan offset, int count)
    {
        await Task.Delay(offset);
        using var timer = new PeriodicTimer(interval);
        for (int i = 0; i < count; i++)
        {
            client.SendNext();
            await timer.WaitForNextTickAsync();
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
