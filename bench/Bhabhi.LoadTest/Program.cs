using System.Globalization;
using Bhabhi.LoadTest;
using Bhabhi.Server;

// R rooms of four protocol clients send kept table messages at a chosen rate through the room
// server, then the same traffic goes through a bare WebSocket relay with no room logic; the
// figures of both and their ratio are printed.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
LoadOptions options;
try { options = LoadOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
ThreadPool.GetMinThreads(out _, out int io);
ThreadPool.SetMinThreads(Math.Max(Environment.ProcessorCount * 4, 64), io);

Console.WriteLine($"{options.Rooms} rooms x {LoadOptions.PlayersPerRoom} clients = {options.Clients} clients; {options.Rate} kept messages/s per client; " +
                  $"{options.Warmup} s warm-up, {options.Seconds} s measured.");

LoadResult server;
RoomServerHost? host = null;
try
{
    string address = options.Address ?? (host = await RoomServerHost.StartAsync(new RoomServerOptions
    {
        Urls = "http://127.0.0.1:0",
        MaxConnections = options.Clients + 100,
        MaxRooms = options.Rooms + 100,
    }, Microsoft.Extensions.Logging.Abstractions.NullLoggerProvider.Instance)).WebSocketAddress;
    server = await LoadRun.RunAsync("room server", options, _ => new Uri(address), protocol: true);
    if (host is not null) Console.WriteLine($"  (server counters: {host.Server.Metrics.ReceivedTotal} received, {host.Server.Metrics.RelayedTotal} delivered)");
}
finally
{
    if (host is not null) await host.DisposeAsync();
}
Report.Print(server);

if (options.Bare)
{
    await using var relay = await BareRelay.StartAsync();
    var bare = await LoadRun.RunAsync("bare relay", options, relay.GroupAddress, protocol: false);
    Report.Print(bare);
    Report.PrintRatio(server, bare);
}
return server.Lost == 0 && server.OutOfOrder == 0 ? 0 : 1;
