using System.Globalization;
using Bhabhi.LoadTest;
using Bhabhi.Server;

// R rooms of four protocol clients send kept table messages at a chosen rate through the room
// server; the same traffic goes through a bare WebSocket relay with no room logic. The two take
// turns in phases (so that whatever else the machine does weighs on both), then the figures of
// both and their ratio are printed.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
LoadOptions options;
try { options = LoadOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LoadOptions.Usage);
    return 0;
}
ThreadPool.GetMinThreads(out _, out int io);
ThreadPool.SetMinThreads(Math.Max(Environment.ProcessorCount * 4, 64), io);

Console.WriteLine($"{options.Rooms} rooms x {LoadOptions.PlayersPerRoom} clients = {options.Clients} clients per target; " +
                  $"{options.Rate} kept messages/s per client; {options.Warmup} s warm-up, then {options.Seconds} s measured per target " +
                  $"in {options.Rounds} alternating phases.");

bool clusterRun = options.Nodes > 0 || options.Addresses is not null;
await using var host = options.Address is null && !clusterRun
    ? await RoomServerHost.StartAsync(new RoomServerOptions
    {
        Urls = "http://127.0.0.1:0",
        MaxConnections = options.Clients + 100,
        MaxRooms = options.Rooms + 100,
        // Every client of the run comes from this machine's one address.
        MaxTcpConnections = options.Clients + 200,
        MaxConnectionsPerAddress = 0,
        MaxRoomsPerAddress = 0,
    }, Microsoft.Extensions.Logging.Abstractions.NullLoggerProvider.Instance)
    : null;
await using var relay = options.Bare ? await BareRelay.StartAsync() : null;

var fleets = new List<Fleet>();
await using var single = options.Nodes > 0 ? await NodeProcesses.StartAsync("one", [Cores(0)], options) : null;
await using var several = options.Nodes > 0 ? await NodeProcesses.StartAsync("many", Enumerable.Range(0, options.Nodes).Select(Cores).ToArray(), options) : null;
if (single is not null && several is not null)
{
    // The generator keeps off the nodes' cores.
    PinThisProcess(options.Nodes * options.Cores);
    Console.WriteLine($"1 node on cores {Cores(0)} against {options.Nodes} nodes on cores {string.Join(", ", Enumerable.Range(0, options.Nodes).Select(Cores))}; " +
                      $"the generator on cores {options.Nodes * options.Cores}-{Environment.ProcessorCount - 1}.");
    fleets.Add(new Fleet("1 node", options, _ => new Uri(single.Addresses[0]), protocol: true));
    fleets.Add(new Fleet($"{options.Nodes} nodes", options, room => new Uri(several.Addresses[room % several.Addresses.Count]), protocol: true));
}
else if (options.Addresses is { Length: > 0 } addresses)
    fleets.Add(new Fleet($"{addresses.Length} nodes", options, room => new Uri(addresses[room % addresses.Length]), protocol: true));
else
{
    string address = options.Address ?? host!.WebSocketAddress;
    fleets.Add(new Fleet("room server", options, _ => new Uri(address), protocol: true));
}
if (relay is not null) fleets.Add(new Fleet("bare relay", options, relay.GroupAddress, protocol: false));

foreach (var f in fleets) await f.ConnectAsync();
foreach (var f in fleets) await f.PhaseAsync(options.Warmup, measured: false);
for (int round = 0; round < options.Rounds; round++)
    foreach (var f in fleets) await f.PhaseAsync(options.Seconds / options.Rounds, measured: true);

var results = new List<LoadResult>();
foreach (var f in fleets) results.Add(await f.FinishAsync());
if (host is not null) Console.WriteLine($"  (server counters: {host.Server.Metrics.ReceivedTotal:N0} received, {host.Server.Metrics.RelayedTotal:N0} delivered)");
foreach (var r in results) Report.Print(r);
if (single is not null && results.Count >= 2) Report.PrintScaling(results[0], results[1]);
if (results.Count >= 2 && relay is not null) Report.PrintRatio(results[0], results[^1]);
return results.Where(r => r.Label != "bare relay").All(r => r.Lost == 0 && r.OutOfOrder == 0) ? 0 : 1;

string Cores(int node) => $"{node * options.Cores}-{(node + 1) * options.Cores - 1}";

static void PinThisProcess(int firstCore)
{
    if (firstCore >= Environment.ProcessorCount || !OperatingSystem.IsLinux()) return;
    long mask = 0;
    for (int core = firstCore; core < Math.Min(Environment.ProcessorCount, 63); core++) mask |= 1L << core;
    System.Diagnostics.Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
}
