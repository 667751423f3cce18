using System.Diagnostics.Tracing;
using System.Globalization;
using Bhabhi.Server;
using Microsoft.Extensions.Logging;

namespace Bhabhi.LoadTest;

/// <summary>
/// A target in a process of its own (started by the coordinator, Server GC as the server ships):
/// the room server with its shipped defaults and logging, or the bare relay. It prints
/// "listening URL", then answers "gc" on standard input with "memory RSS MANAGED GEN0" (bytes, after a
/// forced full collection, and the collections so far), "collections" with "collections GEN0", and ends on "quit" or at the end of its input. The log goes to standard
/// error, where the coordinator counts its lines. "gcstats" is answered with "gcstats ALLOCATED GEN0 GEN1 GEN2 PAUSED-MS LONGEST-MS"
/// (bytes allocated and collections so far, the time collections stopped the program, and the longest
/// stop since the last "gcstats"), which the coordinator reads around each of this target's phases.
/// </summary>
internal static class Serve
{
    private static GcTraceListener? _gcTrace;
    public static async Task<int> RunAsync(string kind, int clients)
    {
        IAsyncDisposable host;
        string address;
        if (kind == "server")
        {
            var defaults = new RoomServerOptions();
            var options = new RoomServerOptions
            {
                Urls = "http://127.0.0.1:0",
                // Every client of the run comes from this machine's one address.
                MaxConnectionsPerAddress = 0,
                MaxRoomsPerAddress = 0,
                // and connects all at once: none gives way to another before its hello.
                TcpShareBeforeHello = 1,
                // The shipped defaults unless the run needs more.
                MaxConnections = Math.Max(defaults.MaxConnections, clients + 100),
                MaxTcpConnections = Math.Max(defaults.MaxTcpConnections, clients + 200),
                MaxRooms = Math.Max(defaults.MaxRooms, clients / LoadOptions.PlayersPerRoom + 100),
            };
            var logging = LoggerFactory.Create(b =>
            {
                b.SetMinimumLevel(LogLevel.Information)
                    .AddFilter("Microsoft.AspNetCore", LogLevel.Warning)
                    .AddSimpleConsole(o => o.SingleLine = true)
                    .AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
                RoomServerHost.QuietRequests(b); // as the executable logs
            });
            var server = await RoomServerHost.StartAsync(options, new FactoryProvider(logging));
            host = server;
            address = server.WebSocketAddress;
        }
        else
        {
            var relay = await BareRelay.StartAsync();
            host = relay;
            address = relay.Address.ToString().Replace("http://", "ws://");
        }
        Console.WriteLine($"listening {address}");
        // Each collection and its pause; with BHABHI_GC_TRACE=1 also on standard error (the coordinator prints these lines rather than counting them as log lines).
        _gcTrace = new GcTraceListener(print: Environment.GetEnvironmentVariable("BHABHI_GC_TRACE") == "1");
        try
        {
            while (await Console.In.ReadLineAsync() is { } line)
            {
                if (line == "quit") break;
                if (line == "collections") Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"collections {GC.CollectionCount(0)}"));
                if (line == "gcstats")
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"gcstats {GC.GetTotalAllocatedBytes(false)} {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)} {GC.GetTotalPauseDuration().TotalMilliseconds:F1} {_gcTrace.TakeLongestPause():F1}"));
                if (line == "gc")
                {
                    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                    GC.WaitForPendingFinalizers();
                    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                    long managed = GC.GetTotalMemory(false);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory {ProcStat.RssBytes(Environment.ProcessId)} {managed} {GC.CollectionCount(0)}"));
                }
            }
        }
        finally
        {
            _gcTrace.PrintAllocations();
            await host.DisposeAsync();
        }
        return 0;
    }

    /// <summary>The shipped server's console logging, handed to the embedded host as one provider.</summary>
    private sealed class FactoryProvider(ILoggerFactory factory) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => factory.CreateLogger(categoryName);
        public void Dispose() => factory.Dispose();
    }
}

/// <summary>Notes every collection's pause (the longest since asked), and with <c>print</c> prints each: its number, generation, kind, reason and how long the program stood still.</summary>
internal sealed class GcTraceListener(bool print) : EventListener
{
    private long _longestTicks;

    /// <summary>The longest pause since the last call, in milliseconds.</summary>
    public double TakeLongestPause() => TimeSpan.FromTicks(Interlocked.Exchange(ref _longestTicks, 0)).TotalMilliseconds;

    public const string Prefix = "GCTRACE ";
    private static readonly string[] Kinds = ["blocking", "background", "foreground"];
    private DateTime _suspended;
    private string _current = "";

    // Allocations by kind (small, large, pinned) and type, sampled (one event per 100 KB allocated): what
    // sets off the collections (large and pinned ones the background collections of the oldest generation).
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> _allocations = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword; with the trace on, at the verbose level too, for the allocation samples.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, print ? EventLevel.Verbose : EventLevel.Informational, (EventKeywords)1);
    }

    /// <summary>With the trace on: the allocations seen so far, most bytes first, on standard error.</summary>
    public void PrintAllocations()
    {
        if (!print) return;
        foreach (var (what, bytes) in _allocations.OrderByDescending(kv => kv.Value).Take(12))
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}allocated: {what} {bytes / 1048576.0:F1} MiB (sampled)"));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        switch (e.EventName)
        {
            case "GCAllocationTick_V4" when e.PayloadNames is { } names:
                int kind = Convert.ToInt32(e.Payload![names.IndexOf("AllocationKind")], CultureInfo.InvariantCulture);
                string typeName = e.Payload[names.IndexOf("TypeName")] as string ?? "?";
                long amount = Convert.ToInt64(e.Payload[names.IndexOf("AllocationAmount64")], CultureInfo.InvariantCulture);
                _allocations.AddOrUpdate($"{(kind switch { 0 => "small", 1 => "large", _ => "pinned" })} {typeName}", amount, (_, v) => v + amount);
                break;
            case "GCSuspendEEBegin_V1":
                _suspended = e.TimeStamp;
                break;
            case "GCStart_V2":
                int type = Convert.ToInt32(e.Payload![e.PayloadNames!.IndexOf("Type")], CultureInfo.InvariantCulture);
                _current = string.Create(CultureInfo.InvariantCulture,
                    $"#{e.Payload[0]} gen{e.Payload[1]} {(type < Kinds.Length ? Kinds[type] : type.ToString(CultureInfo.InvariantCulture))} reason {e.Payload[2]}");
                break;
            case "GCRestartEEEnd_V1" when _suspended != default:
                var paused = e.TimeStamp - _suspended;
                long ticks = paused.Ticks, longest;
                while (ticks > (longest = Interlocked.Read(ref _longestTicks)) && Interlocked.CompareExchange(ref _longestTicks, ticks, longest) != longest) { }
                if (print) Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{_current} paused {paused.TotalMilliseconds:F1} ms"));
                _suspended = default;
                break;
        }
    }
}
