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

await using var host = options.Address is null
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
string address = options.Address ?? host!.WebSocketAddress;
await using var relay = options.Bare ? await BareRelay.StartAsync() : null;

var fleets = new List<Fleet> { new("room server", options, _ => new Uri(address), protocol: true) };
if (relay is not null) fleets.Add(new Fleet("bare relay", options, relay.GroupAddress, protocol: false));

foreach (var f in fleets) await f.ConnectAsync();
foreach (var f in fleets) await f.PhaseAsync(options.Warmup, measured: false);
for (int round = 0; round < options.Rounds; round++)
    foreach (var f in fleets) await f.PhaseAsync(options.Seconds / options.Rounds, measured: true);

var results = new List<LoadResult>();
foreach (var f in fleets) results.Add(await f.FinishAsync());
if (host is not null) Console.WriteLine($"  (server counters: {host.Server.Metrics.ReceivedTotal:N0} received, {host.Server.Metrics.RelayedTotal:N0} delivered)");
foreach (var r in results) Report.Print(r);
if (results.Count == 2) Report.PrintRatio(results[0], results[1]);
return results[0].Lost == 0 && results[0].OutOfOrder == 0 ? 0 : 1;
