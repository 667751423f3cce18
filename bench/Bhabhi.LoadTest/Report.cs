namespace Bhabhi.LoadTest;

internal static class Report
{
    public static void Print(LoadResult r)
    {
        Console.WriteLine($"{r.Label,-12}: {r.Rooms} rooms, {r.Clients} clients, {r.Seconds:0} s measured");
        Console.WriteLine($"  sent {r.SentInWindow:N0}, delivered {r.Delivered:N0} of {r.SentInWindow * (LoadOptions.PlayersPerRoom - 1):N0}, relayed {r.RelayedPerSecond:N0} messages/s, " +
                          $"{r.ArrivedPerSecond:N0}/s arrived while measuring");
        Console.WriteLine($"  latency send -> each receiver: p50 {r.P50Ms:0.000} ms, p99 {r.P99Ms:0.000} ms, max {r.MaxMs:0.000} ms");
        Console.WriteLine($"  lost {r.Lost:N0}, out of order {r.OutOfOrder:N0}{(r.Failure is null ? "" : $", refusal seen: {r.Failure}")}");
    }

    public static void PrintRatio(LoadResult server, LoadResult bare)
    {
        static string Ratio(double a, double b) => b == 0 ? "n/a" : $"{a / b:0.00}";
        Console.WriteLine($"ratio room server / bare relay: throughput {Ratio(server.RelayedPerSecond, bare.RelayedPerSecond)}, " +
                          $"p50 latency {Ratio(server.P50Ms, bare.P50Ms)}, p99 latency {Ratio(server.P99Ms, bare.P99Ms)}, max latency {Ratio(server.MaxMs, bare.MaxMs)}");
    }

    public static void PrintScaling(LoadResult one, LoadResult many)
    {
        static string Ratio(double a, double b) => b == 0 ? "n/a" : $"{a / b:0.00}";
        Console.WriteLine($"ratio {many.Label} / {one.Label}: throughput {Ratio(many.ArrivedPerSecond, one.ArrivedPerSecond)} (deliveries while measuring), " +
                          $"p50 latency {Ratio(many.P50Ms, one.P50Ms)}, p99 latency {Ratio(many.P99Ms, one.P99Ms)}");
    }
}
