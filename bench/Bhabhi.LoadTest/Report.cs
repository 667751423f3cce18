/*
 * Formats finished measurements as console text and keeps no state, so the methods can be called
 * in any order. Per-target blocks, the phase table and the sweep print figures as measured, while
 * the ratio lines go through Ratio, which copes with missing values. The baseline differs: the
 * bare relay found by its label, the single node when scaling, or the last entry for sweeps and
 * idle runs. Most numbers are formatted in the current culture, which Program sets to invariant.
 */
using System.Globalization;

namespace Bhabhi.LoadTest;

internal static class Report
{
    /// <summary>
    /// A missing operand or a zero divisor gives "n/a" rather than an exception or infinity; 3
    /// against 4 gives "0.75", and a zero numerator still gives "0.00".
    /// </summary>
    private static string Ratio(double? a, double? b) => a is null || b is null || b == 0 ? "n/a" : (a.Value / b.Value).ToString("0.00", CultureInfo.InvariantCulture);

    public static void Print(Measured m)
    {
        var r = m.Result;
        Console.WriteLine($"{r.Label,-12}: {r.Clients} clients, {r.Seconds:0.0} s measured");
        // Each message goes to everyone in the room but its sender, so in rooms of four 1,000 sent
        // should make 3,000 delivered.
        Console.WriteLine($"  sent {r.SentInWindow:N0}, delivered {r.Delivered:N0} of {r.SentInWindow * (LoadOptions.PlayersPerRoom - 1):N0}, relayed {r.RelayedPerSecond:N0} messages/s, " +
                          $"{r.ArrivedPerSecond:N0}/s arrived while measuring");
        Console.WriteLine($"  latency send -> each receiver: p50 {r.Latency.PercentileMs(0.50):0.000} ms, p99 {r.Latency.PercentileMs(0.99):0.000} ms, " +
                          $"p99.9 {r.Latency.PercentileMs(0.999):0.000} ms, max {r.Latency.MaxMicros / 1000.0:0.000} ms");
        // CPU seconds over measured seconds: 12 s of CPU in a 10 s window reads as 120% of a core.
        // The floor of 0.001 avoids dividing by zero. Log lines share this line when CPU is known
        // and get their own otherwise.
        if (m.CpuSeconds is { } cpu)
            Console.WriteLine($"  process CPU {cpu:0.00} s over its phases ({cpu / Math.Max(0.001, r.Seconds) * 100:0}% of a core), {m.CpuMicrosPerMessage:0.00} us per delivered message" +
                              (m.LogLines is { } lines ? $"; {lines:N0} log lines so far" : ""));
        else if (m.LogLines is { } lines)
            Console.WriteLine($"  {lines:N0} log lines so far");
        // The runtime's count for a generation includes collections of older ones, so the gen1 and
        // gen2 figures are parts of the first: 10, 3 and 1 mean 10 collections, not 14. With
        // nothing delivered, the allocation is divided by 1.
        if (m.Gc is { } gc)
            Console.WriteLine($"  collector over its phases: {gc.Gen0} collections ({gc.Gen1} of gen1, {gc.Gen2} of gen2), stopped {gc.PausedMs:0} ms in all, longest {gc.LongestMs:0.0} ms; " +
                              $"{gc.Allocated / (double)Math.Max(1, r.Delivered):0} bytes allocated per delivered message");
        Console.WriteLine($"  lost {r.Lost:N0}, out of order {r.OutOfOrder:N0}{(r.Failure is null ? "" : $", refusal seen: {r.Failure}")}");
    }

    /// <summary>One node against several: deliveries per second, p99 and CPU of each, and the ratios (the scale-out figure).</summary>
    public static void PrintScaling(Measured one, Measured many)
    {
        // CPU is shown here as cores: 15 CPU seconds over 10 measured seconds are 1.50 cores.
        foreach (var m in new[] { one, many })
            Console.WriteLine($"scale-out {m.Result.Label,-8}: {m.Result.ArrivedPerSecond,12:N0} deliveries/s, p99 {m.Result.Latency.PercentileMs(0.99),8:0.00} ms, " +
                              $"CPU {(m.CpuSeconds is { } cpu ? $"{cpu / Math.Max(0.001, m.Result.Seconds):0.00} cores" : "n/a"),-10}, lost {m.Result.Lost:N0}");
        // Several nodes over one: throughput of 180,000/s against 100,000/s gives 1.80, a gain,
        // whereas above 1 for latency or CPU means more delay or cost. The CPU ratio compares
        // total seconds, so it matches the ratio of the cores above only when both were measured
        // equally long.
        Console.WriteLine($"ratio {many.Result.Label} / {one.Result.Label}: throughput {Ratio(many.Result.ArrivedPerSecond, one.Result.ArrivedPerSecond)} (deliveries while measuring), " +
                          $"p99 latency {Ratio(many.Result.Latency.PercentileMs(0.99), one.Result.Latency.PercentileMs(0.99))}, " +
                          $"CPU {Ratio(many.CpuSeconds, one.CpuSeconds)}, CPU per delivered message {Ratio(many.CpuMicrosPerMessage, one.CpuMicrosPerMessage)}");
    }

    /// <summary>Each measured phase as it ran: offered against sent on time, the generator's lag and CPU, the target's latency.</summary>
    public static void PrintPhases(IReadOnlyList<PhaseRow> rows)
    {
        if (rows.Count == 0) return;
        Console.WriteLine("phases (offered and sent per second; send lag = how late the generator sent; generator CPU in cores; the target's collections and their stops):");
        // The widths here repeat those of the row format below; change both together or the
        // columns drift apart.
        Console.WriteLine($"  {"target",-12} {"offered/s",10} {"sent/s",10} {"lag p99",8} {"gen CPU",8} {"p50 ms",8} {"p99 ms",8} {"p99.9 ms",9} {"max ms",8} {"GCs",4} {"stop ms",8}  load avg");
        foreach (var row in rows)
        {
            var p = row.Phase;
            // A phase without collector figures shows "-" in both columns, which keeps it apart
            // from a phase with 0 collections.
            Console.WriteLine($"  {p.Label,-12} {p.OfferedPerSecond,10:N0} {p.SentPerSecond,10:N0} {p.SendLag.PercentileMs(0.99),8:0.0} {row.GeneratorCores,8:0.0} " +
                              $"{p.Latency.PercentileMs(0.5),8:0.000} {p.Latency.PercentileMs(0.99),8:0.000} {p.Latency.PercentileMs(0.999),9:0.000} {p.Latency.MaxMicros / 1000.0,8:0.0} " +
                              $"{(row.Gc is { } gc ? gc.Gen0.ToString(CultureInfo.InvariantCulture) : "-"),4} {(row.Gc is { } g ? g.PausedMs.ToString("0", CultureInfo.InvariantCulture) : "-"),8}  {row.LoadAverage}" +
                              (row.GeneratorLimit() is { } why ? $"  <- generator-limited: {why}" : ""));
        }
    }

    /// <summary>One line saying whether the generator, rather than a target, was the limit of the run.</summary>
    public static void PrintGeneratorLimit(IReadOnlyList<PhaseRow> rows)
    {
        // GeneratorLimit gives null for a phase the generator did not hold back, and otherwise the
        // reason as text.
        var limited = rows.Where(r => r.GeneratorLimit() is not null).ToList();
        if (limited.Count == 0)
            Console.WriteLine("generator: kept up in every phase (sent what it offered on time, within its cores): the figures are the targets'.");
        else
            Console.WriteLine($"generator: the limit in {limited.Count} of {rows.Count} phases ({string.Join("; ", limited.Select(r => $"{r.Phase.Label} phase {r.Phase.Index + 1}: {r.GeneratorLimit()}").Distinct())}): " +
                              "those phases measure the generator more than the target.");
    }

    /// <summary>Every other target against the bare relay, when it runs (a cluster's nodes are compared with each other by <see cref="PrintScaling"/>).</summary>
    public static void PrintRatios(IReadOnlyList<Measured> all)
    {
        // The label has to match exactly; without such an entry no ratios are printed, and among
        // several the last one serves.
        if (all.LastOrDefault(m => m.Result.Label == "bare relay") is not { } bare) return;
        foreach (var m in all.Where(m => m != bare))
        {
            var (a, b) = (m.Result, bare.Result);
            // The maxima are divided in microseconds as they are, since the unit cancels out.
            Console.WriteLine($"ratio {a.Label} / {b.Label}: throughput {Ratio(a.ArrivedPerSecond, b.ArrivedPerSecond)}, " +
                              $"p50 {Ratio(a.Latency.PercentileMs(0.5), b.Latency.PercentileMs(0.5))}, p99 {Ratio(a.Latency.PercentileMs(0.99), b.Latency.PercentileMs(0.99))}, " +
                              $"p99.9 {Ratio(a.Latency.PercentileMs(0.999), b.Latency.PercentileMs(0.999))}, max {Ratio(a.Latency.MaxMicros, b.Latency.MaxMicros)}, " +
                              $"CPU per delivered message {Ratio(m.CpuMicrosPerMessage, bare.CpuMicrosPerMessage)}");
        }
    }

    /// <summary>
    /// Where each target stops keeping up: the highest rate of deliveries that arrived while measuring
    /// (what arrives late, from a backlog, is not throughput), and the first rate at which that fell
    /// under 95% of what was offered or anything was lost.
    /// </summary>
    public static void PrintSweep(List<(double Rate, List<Measured> Results)> sweep, int clients)
    {
        Console.WriteLine();
        Console.WriteLine("rate sweep (offered = clients x rate x 3 receivers):");
        Console.WriteLine($"  {"rate/client",12} {"offered/s",12} " + string.Join(" ", sweep[0].Results.Select(m => $"{m.Result.Label + " /s",16} {"p99 ms",8} {"us/msg",7}")));
        // Offered counts deliveries, not sends: 400 clients at 10 messages a second make 12,000.
        foreach (var (rate, results) in sweep)
            Console.WriteLine($"  {rate,12:0.#} {clients * rate * 3,12:N0} " + string.Join(" ", results.Select(m =>
                $"{m.Result.ArrivedPerSecond,16:N0} {m.Result.Latency.PercentileMs(0.99),8:0.00} {m.CpuMicrosPerMessage,7:0.00}")));
        var peaks = new List<double>();
        for (int k = 0; k < sweep[0].Results.Count; k++)
        {
            // The best over all rates, which need not be at the highest one, as a target can
            // deliver less once overloaded.
            double peak = sweep.Max(s => s.Results[k].Result.ArrivedPerSecond);
            peaks.Add(peak);
            // With 12,000/s offered, under 11,400/s counts as behind, and so does a single lost
            // message. The search follows list order, so "first" means the lowest rate only if the
            // rates ascend. If none matches, the default tuple has null Results, which the next
            // line tests.
            var behind = sweep.FirstOrDefault(s => s.Results[k].Result.ArrivedPerSecond < 0.95 * clients * s.Rate * 3 || s.Results[k].Result.Lost > 0);
            Console.WriteLine($"  {sweep[0].Results[k].Result.Label}: saturation throughput {peak:N0} messages/s; " +
                              (behind.Results is null ? "kept up at every rate" : $"fell behind first at {behind.Rate} msg/s per client"));
        }
        // Stops before the last target, which is the divisor; a single target prints no ratio.
        for (int k = 0; k + 1 < peaks.Count; k++)
            Console.WriteLine($"  saturation throughput ratio {sweep[0].Results[k].Result.Label} / {sweep[0].Results[^1].Result.Label}: {Ratio(peaks[k], peaks[^1])}");
    }

    public static void Print(IdleRow r)
    {
        // Growth carries its sign through the three-part formats (positive; negative; zero). From
        // 100 to 130 MiB over 60 s reads +0.500 MiB/s and +30.0%. A starting RSS of 0 is taken as
        // 1 byte to avoid dividing by zero.
        Console.WriteLine($"{r.Label,-12}: {r.Clients:N0} idle clients: CPU {r.Cores * 100:0.0}% of a core; RSS {r.RssStart / 1048576.0:0.0} -> {r.RssEnd / 1048576.0:0.0} MiB over {r.Seconds:0} s " +
                          $"({(r.RssEnd - r.RssStart) / 1048576.0 / r.Seconds:+0.000;-0.000;0.000} MiB/s, {(r.RssEnd - r.RssStart) * 100.0 / Math.Max(1, r.RssStart):+0.0;-0.0;0.0}%; {r.Collections} gen0 collections)");
        Console.WriteLine($"  per connection after a forced collection: RSS {r.RssPerClient / 1024:0.0} KiB, managed {r.ManagedPerClient / 1024:0.0} KiB; {r.LogLines:N0} log lines");
    }

    public static void PrintIdleRatios(List<IdleRow> rows)
    {
        // The last row is the baseline for those before it, so fewer than two rows leave nothing
        // to compare.
        if (rows.Count < 2) return;
        foreach (var r in rows.Take(rows.Count - 1))
            Console.WriteLine($"ratio {r.Label} / {rows[^1].Label}: CPU {Ratio(r.Cores, rows[^1].Cores)}, RSS per connection {Ratio(r.RssPerClient, rows[^1].RssPerClient)}, " +
                              $"managed per connection {Ratio(r.ManagedPerClient, rows[^1].ManagedPerClient)}");
    }
}
