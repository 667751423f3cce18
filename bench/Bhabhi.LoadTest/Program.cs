using System.Globalization;
using Bhabhi.LoadTest;

// R rooms of four protocol clients send kept table messages at a chosen rate through the room
// server and through a bare WebSocket relay with no room logic, each target in a process of its
// own and the clients spread over several generator processes. The targets take turns in phases
// (so that whatever else the machine does weighs on all alike), then the figures of each, their
// CPU per delivered message and their ratios are printed.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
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
// A target runs as the server ships: the thread pool as it comes (and the server's runtime settings, from its environment).
if (options.ServeKind is { } kind) return await Serve.RunAsync(kind, options.ServeClients);
ThreadPool.GetMinThreads(out _, out int io);
ThreadPool.SetMinThreads(Math.Max(Environment.ProcessorCount * 2, 32), io);
if (options.Worker is { } worker) return await Worker.RunAsync(worker);
if (!OperatingSystem.IsLinux())
{
    Console.Error.WriteLine("The load generator reads each target's CPU and memory from /proc: it runs on Linux.");
    return 2;
}
return await new Coordinator(options).RunAsync();
