using System.Globalization;

namespace Bhabhi.LoadTest;

/// <summary>
/// One generator process: its share of the rooms against every target. It connects, prints
/// "ready", waits for "start UNIX-MS" on standard input, then sends by the shared schedule and
/// prints "result ..." and "phase ..." lines per target and "done". Idle, it only holds its clients (pinging) until "stop".
/// All senders and receivers of a room live in one worker, so latency is one process's clock.
/// </summary>
internal static class Worker
{
    public static async Task<int> RunAsync(WorkerOptions w)
    {
        var targets = w.Targets.Split(';').Select(Target.Parse).ToArray();
        var fleets = targets.Select(t => new Fleet(t, w.Rooms, w.FirstRoom, w.Tag, w.Rate, w.Warmup + w.Seconds + 1, soloGroups: w.Idle, kept: !w.NotKept)).ToArray();
        foreach (var f in fleets) await f.ConnectAsync();
        Console.WriteLine("ready");
        var start = await Console.In.ReadLineAsync();
        if (start is null || !start.StartsWith("start ", StringComparison.Ordinal)) return 1; // the coordinator gave up
        if (w.Idle)
        {
            while (await Console.In.ReadLineAsync() is { } line && line != "stop") { }
            await Task.WhenAll(fleets.Select(f => f.StopAsync()));
            Console.WriteLine("done");
            return 0;
        }

        var at = DateTimeOffset.FromUnixTimeMilliseconds(long.Parse(start.Split(' ')[1], CultureInfo.InvariantCulture));
        foreach (var phase in Schedule.For(fleets.Length, w.Warmup, w.Seconds, w.Rounds))
        {
            var wait = at.AddSeconds(phase.Start) - DateTimeOffset.UtcNow;
            if (wait > TimeSpan.Zero) await Task.Delay(wait);
            await fleets[phase.Target].PhaseAsync(phase.Seconds, phase.Measured);
        }
        foreach (var f in fleets)
        {
            Console.WriteLine("result\t" + (await f.FinishAsync()).Serialize());
            foreach (var phase in f.Phases()) Console.WriteLine("phase\t" + phase.Serialize());
        }
        Console.WriteLine("done");
        // Stays until the coordinator has read this process's CPU over the last phase and says quit.
        await Console.In.ReadLineAsync();
        return 0;
    }
}

/// <summary>A worker's share and the run's shape (from the coordinator's command line for it).</summary>
internal sealed record WorkerOptions(string Targets, int Rooms, int FirstRoom, int Tag, double Rate, double Warmup, double Seconds, int Rounds, bool Idle)
{
    public bool NotKept { get; init; }
}
