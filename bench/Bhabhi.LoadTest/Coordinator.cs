using System.Diagnostics;
using System.Globalization;

namespace Bhabhi.LoadTest;

/// <summary>
/// Starts each target in a process of its own and spreads the clients over several generator
/// processes, so that the generator is not what is measured; reads every target's CPU and memory
/// from /proc while the workers load it.
/// </summary>
internal sealed class Coordinator(LoadOptions o)
{
    /// <summary>A target, the process this run started for it (null for one it did not start or a cluster), the processes whose CPU it is, and its log lines so far (null: not counted).</summary>
    private sealed record Served(Target Target, ChildProcess? Process, int[] Pids, Func<long>? LogLines);

    private readonly List<Served> _targets = new();

    /// <summary>Cores of the targets this run starts and of its generator processes ("0-6", "7-14"), or null when nothing is pinned.</summary>
    private string? _targetCores, _generatorCores;
    private int _generatorCoreCount = Environment.ProcessorCount;

    /// <summary>Measured seconds of each target: the run's <c>--seconds</c> shared among the targets, which take turns.</summary>
    private double PerTarget => o.Seconds / Math.Max(1, _targets.Count);

    public async Task<int> RunAsync()
    {
        int clients = o.Idle > 0 ? o.Idle : o.Rooms * LoadOptions.PlayersPerRoom;
        NodeProcesses? single = null, several = null;
        try
        {
            if (o.Nodes > 0)
            {
                single = await NodeProcesses.StartAsync("one", [Cores(0)], o);
                several = await NodeProcesses.StartAsync("many", Enumerable.Range(0, o.Nodes).Select(Cores).ToArray(), o);
                _targets.Add(new Served(new Target("1 node", [.. single.Addresses.Select(a => new Uri(a))], true), null, single.Pids, () => single.LogLines));
                _targets.Add(new Served(new Target($"{o.Nodes} nodes", [.. several.Addresses.Select(a => new Uri(a))], true), null, several.Pids, () => several.LogLines));
                // The generator keeps off the nodes' cores.
                PinGenerator(o.Nodes * o.Cores);
                Console.WriteLine($"1 node on cores {Cores(0)} against {o.Nodes} nodes on cores {string.Join(", ", Enumerable.Range(0, o.Nodes).Select(Cores))}; " +
                                  $"the generator on cores {_generatorCores ?? "any"}.");
            }
            else
            {
                if (o.Address is null && o.Addresses is null && o.TargetCores > 0)
                {
                    _targetCores = $"0-{o.TargetCores - 1}";
                    PinGenerator(o.TargetCores);
                    Console.WriteLine($"targets on cores {_targetCores}, the generator on cores {_generatorCores}; load average {LoadAverage()}.");
                }
                if (o.Addresses is { Length: > 0 } cluster)
                    _targets.Add(new Served(new Target($"{cluster.Length} nodes", [.. cluster.Select(a => new Uri(a))], true), null, [], null));
                else if (o.Address is not null) _targets.Add(new Served(new Target("room server", [new Uri(o.Address)], true), null, [], null));
                else await StartTargetAsync("room server", "server", null, clients);
            }
            if (o.Baseline is not null) await StartTargetAsync("baseline", "server", o.Baseline, clients);
            if (o.Bare) await StartTargetAsync("bare relay", "relay", null, clients);

            if (o.Idle > 0) return await IdleAsync();
            var sweep = new List<(double Rate, List<Measured> Results)>();
            var rates = o.Sweep ?? [o.Rate];
            bool clean = true;
            for (int i = 0; i < rates.Length; i++)
            {
                var results = await LoadAsync(rates[i], tag: i + 1);
                sweep.Add((rates[i], results));
                clean &= results.Where(r => r.Result.Label != "bare relay").All(r => r.Result.Lost == 0 && r.Result.OutOfOrder == 0);
            }
            if (rates.Length > 1) Report.PrintSweep(sweep, o.Rooms * LoadOptions.PlayersPerRoom);
            return clean ? 0 : 1;
        }
        finally
        {
            foreach (var t in _targets)
                if (t.Process is not null) await t.Process.DisposeAsync();
            if (single is not null) await single.DisposeAsync();
            if (several is not null) await several.DisposeAsync();
        }
    }

    private string Cores(int node) => $"{node * o.Cores}-{(node + 1) * o.Cores - 1}";

    /// <summary>The generator's processes run on the cores from <paramref name="firstCore"/> on (none left: anywhere).</summary>
    private void PinGenerator(int firstCore)
    {
        if (firstCore >= Environment.ProcessorCount) return;
        _generatorCores = $"{firstCore}-{Environment.ProcessorCount - 1}";
        _generatorCoreCount = Environment.ProcessorCount - firstCore;
    }

    /// <summary>The machine's load average over 1, 5 and 15 minutes (the machine may be shared: record it with every figure).</summary>
    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "n/a";

    private async Task StartTargetAsync(string label, string kind, string? program, int clients)
    {
        var p = ChildProcess.Start(label, program, ["--serve", kind, "--clients", clients.ToString(CultureInfo.InvariantCulture)],
            serverGc: true, gcHeaps: 0, countErrors: true, cores: _targetCores);
        var line = await p.ExpectAsync("listening ", TimeSpan.FromSeconds(60));
        _targets.Add(new Served(new Target(label, [new Uri(line["listening ".Length..])], kind == "server"), p, [p.Pid], () => p.ErrorLines));
        Console.WriteLine($"{label}: pid {p.Pid}, {line["listening ".Length..]}");
    }

    private List<ChildProcess> StartWorkers(double rate, int tag, bool idle)
    {
        int rooms = o.Idle > 0 ? (o.Idle + LoadOptions.PlayersPerRoom - 1) / LoadOptions.PlayersPerRoom : o.Rooms;
        int n = Math.Max(1, Math.Min(o.Processes, rooms));
        string targets = string.Join(';', _targets.Select(t => t.Target.Serialize()));
        var workers = new List<ChildProcess>();
        int first = 0;
        for (int w = 0; w < n; w++)
        {
            int share = rooms / n + (w < rooms % n ? 1 : 0);
            workers.Add(ChildProcess.Start($"worker {w}", null,
            [
                "--worker", "--targets", targets, "--rooms", S(share), "--first-room", S(first), "--tag", S(tag), "--rate", S(rate),
                "--warmup", S(o.Warmup), "--seconds", S(idle ? o.Seconds : PerTarget), "--rounds", S(o.Rounds), .. idle ? new[] { "--idle-worker" } : [],
                .. o.NotKept ? new[] { "--not-kept" } : [],
            ], serverGc: true, gcHeaps: 2, countErrors: false, cores: _generatorCores));
            first += share;
        }
        return workers;
    }

    private static string S(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>One measured run at one rate: every target in turn, the same phases for all.</summary>
    private async Task<List<Measured>> LoadAsync(double rate, int tag)
    {
        Console.WriteLine($"{o.Rooms} rooms x {LoadOptions.PlayersPerRoom} clients per target at {rate} {(o.NotKept ? "relayed (not kept)" : "kept")} messages/s per client, " +
                          $"over {Math.Min(o.Processes, o.Rooms)} generator processes; {o.Warmup} s warm-up, {o.Seconds} s measured in all " +
                          $"({PerTarget:0.#} s per target in {o.Rounds} alternating phases); load average {LoadAverage()}.");
        var workers = StartWorkers(rate, tag, idle: false);
        try
        {
            await Task.WhenAll(workers.Select(w => w.ExpectAsync("ready", TimeSpan.FromSeconds(300))));
            // Every connection's state was made moments ago: a server that has held its players for a while
            // keeps it in the oldest generation. Without this, the first collections of the run copied all
            // of it there, one stop of hundreds of milliseconds at 20,000 clients, in whichever target's phase.
            foreach (var t in _targets)
                if (t.Process is { } p)
                {
                    var settled = Stopwatch.StartNew();
                    var (rss, _) = await MemoryAsync(p);
                    Console.WriteLine($"  {t.Target.Label}: connections settled into the old generation ({settled.Elapsed.TotalMilliseconds:0} ms, RSS {rss / 1048576.0:0} MiB)");
                }
            long startMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000;
            foreach (var w in workers) w.Write($"start {startMs}");
            var start = DateTimeOffset.FromUnixTimeMilliseconds(startMs);
            var phases = Schedule.For(_targets.Count, o.Warmup, PerTarget, o.Rounds);
            var collecting = workers.Select(w => w.CollectUntilDoneAsync("", TimeSpan.FromSeconds(phases[^1].End + 120))).ToArray();

            // Each target's CPU over its own measured phases (and the pause after each, while its last messages land),
            // and the generator's over the same spans.
            var cpu = new double[_targets.Count];
            var gc = new GcFigures?[_targets.Count];
            var generatorCpu = new List<double>();
            var phaseGc = new List<GcFigures?>();
            var loads = new List<string>();
            var workerPids = workers.Select(w => w.Pid).ToArray();
            foreach (var phase in phases.Where(p => p.Measured))
            {
                var pids = _targets[phase.Target].Pids;
                await Until(start.AddSeconds(phase.Start));
                double before = pids.Sum(ProcStat.CpuSeconds), generatorBefore = workerPids.Sum(ProcStat.CpuSeconds);
                var process = _targets[phase.Target].Process;
                var gcBefore = process is null ? null : await GcFigures.ReadAsync(process);
                await Until(start.AddSeconds(phase.End + Schedule.Gap * 0.9));
                cpu[phase.Target] += pids.Sum(ProcStat.CpuSeconds) - before;
                var inPhase = process is null ? null : (await GcFigures.ReadAsync(process)).Since(gcBefore!);
                phaseGc.Add(inPhase);
                if (inPhase is not null) gc[phase.Target] = inPhase.Plus(gc[phase.Target]);
                generatorCpu.Add((workerPids.Sum(ProcStat.CpuSeconds) - generatorBefore) / (phase.Seconds + Schedule.Gap * 0.9));
                loads.Add(LoadAverage());
            }
            var output = (await Task.WhenAll(collecting)).SelectMany(l => l).ToList();
            foreach (var other in output.Where(l => !l.StartsWith("result\t", StringComparison.Ordinal) && !l.StartsWith("phase\t", StringComparison.Ordinal)))
                Console.WriteLine($"  [worker] {other}");
            var lines = output.Where(l => l.StartsWith("result\t", StringComparison.Ordinal)).Select(l => LoadResult.Parse(l["result\t".Length..])).ToList();
            var phaseParts = output.Where(l => l.StartsWith("phase\t", StringComparison.Ordinal)).Select(l => PhaseResult.Parse(l["phase\t".Length..])).ToList();
            var measured = _targets.Select((t, k) => new Measured(LoadResult.Merge(lines.Where(l => l.Label == t.Target.Label).ToList()),
                t.Pids.Length == 0 ? null : cpu[k], t.LogLines?.Invoke()) { Gc = gc[k] }).ToList();
            // The CPU is read at the scheduled moments: a generator that could not keep the schedule spoils it.
            measured = measured.Select(m => m.Result.Seconds > 1.15 * PerTarget ? m with { CpuSeconds = null } : m).ToList();
            if (measured.Any(m => m.Result.Seconds > 1.15 * PerTarget))
                Console.WriteLine($"  (the phases ran over their {PerTarget:0.#} s: the generator fell behind, so no CPU figures for this run)");

            // The measured phases in the order they ran, each with what the generator managed.
            var ran = phases.Where(p => p.Measured).ToList();
            var perPhase = new List<PhaseRow>();
            for (int i = 0; i < ran.Count; i++)
            {
                string label = _targets[ran[i].Target].Target.Label;
                int index = ran.Take(i).Count(p => p.Target == ran[i].Target);
                var parts = phaseParts.Where(p => p.Label == label && p.Index == index).ToList();
                if (parts.Count > 0) perPhase.Add(new PhaseRow(PhaseResult.Merge(parts), generatorCpu[i], _generatorCoreCount, loads[i]) { Gc = phaseGc[i] });
            }
            Report.PrintPhases(perPhase);
            foreach (var m in measured) Report.Print(m);
            if (o.Nodes > 0) Report.PrintScaling(measured[0], measured[1]);
            Report.PrintRatios(measured);
            Report.PrintGeneratorLimit(perPhase);
            return measured;
        }
        finally
        {
            foreach (var w in workers) await w.DisposeAsync();
        }
    }

    /// <summary>N clients on every target that only ping: CPU, memory per connection and how RSS moves while they wait.</summary>
    private async Task<int> IdleAsync()
    {
        Console.WriteLine($"{o.Idle} idle clients per target (rooms of {LoadOptions.PlayersPerRoom} on the room server, one ping a second), " +
                          $"over {o.Processes} generator processes; {o.Warmup} s to settle, then {o.Seconds} s watched; load average {LoadAverage()}.");
        var baseline = new List<(long Rss, long Managed)>();
        foreach (var t in _targets) baseline.Add(t.Process is null ? (0, 0) : await MemoryAsync(t.Process));
        var workers = StartWorkers(1, 1, idle: true);
        try
        {
            var connect = Stopwatch.StartNew();
            await Task.WhenAll(workers.Select(w => w.ExpectAsync("ready", TimeSpan.FromSeconds(600))));
            Console.WriteLine($"  connected in {connect.Elapsed.TotalSeconds:0.0} s");
            foreach (var w in workers) w.Write("start 0");
            await Task.Delay(TimeSpan.FromSeconds(o.Warmup));
            var served = _targets.Where(t => t.Process is not null).Select(t => t.Process!).ToList();
            var clock = Stopwatch.StartNew();
            var cpu0 = served.Select(p => ProcStat.CpuSeconds(p.Pid)).ToArray();
            var rss0 = served.Select(p => ProcStat.RssBytes(p.Pid)).ToArray();
            var gc0 = await Task.WhenAll(served.Select(CollectionsAsync));
            double step = Math.Min(10, o.Seconds);
            while (clock.Elapsed.TotalSeconds + 0.01 < o.Seconds)
            {
                await Task.Delay(TimeSpan.FromSeconds(Math.Min(step, o.Seconds - clock.Elapsed.TotalSeconds)));
                Console.WriteLine($"  {clock.Elapsed.TotalSeconds,5:0} s: " + string.Join(", ", served.Select(p => $"{p.Name} RSS {ProcStat.RssBytes(p.Pid) / 1048576.0:0.0} MiB")));
            }
            double seconds = clock.Elapsed.TotalSeconds;
            var cpu1 = served.Select(p => ProcStat.CpuSeconds(p.Pid)).ToArray();
            var rss1 = served.Select(p => ProcStat.RssBytes(p.Pid)).ToArray();
            var gc1 = await Task.WhenAll(served.Select(CollectionsAsync));
            int k = 0;
            var rows = new List<IdleRow>();
            for (int t = 0; t < _targets.Count; t++)
            {
                if (_targets[t].Process is not { } p) continue;
                var after = await MemoryAsync(p);
                rows.Add(new IdleRow(p.Name, o.Idle, (cpu1[k] - cpu0[k]) / seconds, rss0[k], rss1[k], seconds,
                    (after.Rss - baseline[t].Rss) / (double)o.Idle, (after.Managed - baseline[t].Managed) / (double)o.Idle, p.ErrorLines, gc1[k] - gc0[k]));
                k++;
            }
            foreach (var r in rows) Report.Print(r);
            Report.PrintIdleRatios(rows);
            foreach (var w in workers) w.Write("stop");
            await Task.WhenAll(workers.Select(w => w.CollectUntilDoneAsync("", TimeSpan.FromSeconds(120))));
            return 0;
        }
        finally
        {
            foreach (var w in workers) await w.DisposeAsync();
        }
    }

    private static async Task<long> CollectionsAsync(ChildProcess p)
    {
        p.Write("collections");
        return long.Parse((await p.ExpectAsync("collections ", TimeSpan.FromSeconds(60))).Split(' ')[1], CultureInfo.InvariantCulture);
    }

    private static async Task<(long Rss, long Managed)> MemoryAsync(ChildProcess p)
    {
        p.Write("gc");
        var f = (await p.ExpectAsync("memory ", TimeSpan.FromSeconds(60))).Split(' ');
        return (long.Parse(f[1], CultureInfo.InvariantCulture), long.Parse(f[2], CultureInfo.InvariantCulture));
    }

    private static async Task Until(DateTimeOffset moment)
    {
        var wait = moment - DateTimeOffset.UtcNow;
        if (wait > TimeSpan.Zero) await Task.Delay(wait);
    }
}

/// <summary>A target's figures from one run: traffic, and its process's CPU seconds over its own phases and log lines so far (null: not counted).</summary>
internal sealed record Measured(LoadResult Result, double? CpuSeconds, long? LogLines)
{
    /// <summary>Its collector over its own phases (null for a process this run did not start).</summary>
    public GcFigures? Gc { get; init; }

    public double? CpuMicrosPerMessage => CpuSeconds is { } s && Result.Delivered > 0 ? s * 1e6 / Result.Delivered : null;
}

/// <summary>A target's collector: bytes allocated, collections per generation, the time they stopped it and the longest stop.</summary>
internal sealed record GcFigures(long Allocated, long Gen0, long Gen1, long Gen2, double PausedMs, double LongestMs)
{
    public static async Task<GcFigures> ReadAsync(ChildProcess p)
    {
        p.Write("gcstats");
        var f = (await p.ExpectAsync("gcstats ", TimeSpan.FromSeconds(60))).Split(' ');
        long L(int i) => long.Parse(f[i], CultureInfo.InvariantCulture);
        double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        return new GcFigures(L(1), L(2), L(3), L(4), D(5), D(6));
    }

    /// <summary>What happened between <paramref name="before"/> and this reading (the longest stop is this reading's own).</summary>
    public GcFigures Since(GcFigures before) =>
        new(Allocated - before.Allocated, Gen0 - before.Gen0, Gen1 - before.Gen1, Gen2 - before.Gen2, PausedMs - before.PausedMs, LongestMs);

    public GcFigures Plus(GcFigures? other) => other is null ? this :
        new(Allocated + other.Allocated, Gen0 + other.Gen0, Gen1 + other.Gen1, Gen2 + other.Gen2, PausedMs + other.PausedMs, Math.Max(LongestMs, other.LongestMs));
}

/// <summary>One measured phase with the generator's CPU over it (cores' worth) and the cores it had, and the load average at its end.</summary>
internal sealed record PhaseRow(PhaseResult Phase, double GeneratorCores, int GeneratorCoreCount, string LoadAverage)
{
    /// <summary>The target's collector during the phase (null for a process this run did not start).</summary>
    public GcFigures? Gc { get; init; }

    /// <summary>Why the generator rather than the target limited this phase, or null when it kept up.</summary>
    public string? GeneratorLimit()
    {
        double kept = Phase.SentPerSecond / Math.Max(1e-9, Phase.OfferedPerSecond);
        if (kept < 0.97) return $"it sent {kept:P0} of the offered rate";
        if (Phase.SendLag.PercentileMs(0.99) > 10) return $"its sends ran {Phase.SendLag.PercentileMs(0.99):0} ms late (p99)";
        if (GeneratorCores > 0.9 * GeneratorCoreCount) return $"its processes used {GeneratorCores:0.0} of their {GeneratorCoreCount} cores";
        return null;
    }
}

/// <summary>A target holding idle clients.</summary>
internal sealed record IdleRow(string Label, int Clients, double Cores, long RssStart, long RssEnd, double Seconds,
    double RssPerClient, double ManagedPerClient, long LogLines, long Collections);
