/*
 * Starts one node per entry of the core list, strictly one after another, and keeps each child
 * process so that it can be stopped later. A node chooses its own HTTP port, so its WebSocket
 * address is known only from its log: Read watches both output streams for it, then goes on
 * counting lines. The first node's silo port is passed to all as the primary. If a start fails,
 * the nodes already running are stopped before the exception reaches the caller.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Bhabhi.LoadTest;

/// <summary>
/// Room server nodes of one cluster as processes on this machine, each pinned to its own cores
/// with taskset, so one node and several can be measured side by side in one run.
/// </summary>
internal sealed partial class NodeProcesses : IAsyncDisposable
{
    private readonly List<Process> _processes = new();
    /// <summary>
    /// Both stream callbacks add to this, possibly at the same time, hence Interlocked here and in
    /// LogLines.
    /// </summary>
    private long _logLines;

    /// <summary>Lines the nodes logged after saying they listen.</summary>
    public long LogLines => Interlocked.Read(ref _logLines);

    /// <summary>
    /// In the order of the core list, as each node is awaited before the next starts.
    /// </summary>
    public List<string> Addresses { get; } = new();

    /// <summary>The nodes' processes (taskset execs the node in place, so these are the nodes'), for their CPU.</summary>
    public int[] Pids => _processes.Select(p => p.Id).ToArray();

    /// <summary>Node i runs on cores <paramref name="cores"/>[i] ("0-1", "2-3", ...).</summary>
    public static async Task<NodeProcesses> StartAsync(string label, IReadOnlyList<string> cores, LoadOptions o)
    {
        var nodes = new NodeProcesses();
        try
        {
            // The cut leaves the label whole and shortens the GUID: a label of 4 characters takes
            // 10 with its prefix and dash, so 14 GUID digits remain.
            string cluster = $"load-{label}-{Guid.NewGuid():N}"[..24];
            int primary = FreePort();
            // Node 0 takes the primary port itself and is already listening when the later nodes
            // are pointed at it.
            for (int i = 0; i < cores.Count; i++)
                nodes.Addresses.Add(await nodes.StartNodeAsync(cluster, i == 0 ? primary : FreePort(), primary, cores[i], o));
            return nodes;
        }
        catch
        {
            await nodes.DisposeAsync();
            throw;
        }
    }

    private async Task<string> StartNodeAsync(string cluster, int silo, int primary, string cores, LoadOptions o)
    {
        var start = new ProcessStartInfo("taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 in the URL lets the system choose. Limits are sized for the whole run on each
        // node, not for a share of it, and each node gets a database file of its own.
        foreach (var a in new[]
                 {
                     "-c", cores, "dotnet", Path.Combine(AppContext.BaseDirectory, "Bhabhi.Server.dll"),
                     "--urls", "http://127.0.0.1:0", "--cluster", "Localhost", "--cluster-id", cluster,
                     "--silo-port", silo.ToString(), "--primary-silo-port", primary.ToString(),
                     "--max-connections", (o.Clients + 100).ToString(), "--max-rooms", (o.Rooms + 100).ToString(),
                     "--max-tcp-connections", (o.Clients + 200).ToString(), "--max-pending-connections", (o.Clients + 100).ToString(),
                     "--max-connections-per-address", "0", "--max-rooms-per-address", "0", "--tcp-share-before-hello", "1",
                     "--services-db", Path.Combine(Path.GetTempPath(), $"bhabhi-load-{Guid.NewGuid():N}.db"),
                 })
            start.ArgumentList.Add(a);
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        start.Environment["Logging__LogLevel__Bhabhi.Server"] = "Information"; // its "listening on" line
        start.Environment["Logging__LogLevel__Bhabhi.Server.RoomServer"] = "Warning";
        // One line per log entry, so that counting lines counts entries.
        start.Environment["Logging__Console__FormatterName"] = "simple";
        start.Environment["Logging__Console__FormatterOptions__SingleLine"] = "true";
        var process = Process.Start(start) ?? throw new InvalidOperationException("taskset did not start.");
        // Registered before the wait below, so that a node that fails to come up is killed too.
        _processes.Add(process);
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The last ten lines of both streams together, kept for the error message.
        var tail = new Queue<string>();
        void Read(string? line)
        {
            if (line is null) return;
            lock (tail)
            {
                tail.Enqueue(line);
                if (tail.Count > 10) tail.Dequeue();
            }
            // Lines up to and including the one with the address are not counted.
            if (listening.Task.IsCompleted) Interlocked.Increment(ref _logLines);
            else if (Listening().Match(line) is { Success: true } m) listening.TrySetResult(m.Groups["ws"].Value);
        }
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        // Both streams have to be drained, or a node would block once a pipe filled up.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Whichever comes first decides: the address, the node's exit or 60 seconds. The last two
        // throw with the tail of the log.
        if (await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60))) != listening.Task)
            lock (tail) throw new InvalidOperationException($"A node on cores {cores} did not start: {string.Join(" | ", tail)}");
        return listening.Task.Result;
    }

    /// <summary>
    /// Binding port 0 makes the system pick a port; closing the probe on return lets the node bind
    /// it.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [GeneratedRegex(@"\(WebSocket (?<ws>ws://[^\s)]+)\)")]
    private static partial Regex Listening();

    /// <summary>
    /// Returns once the nodes have exited, so their cores are free again. Read Pids before this, as
    /// a disposed Process no longer gives its id.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var p in _processes)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            await p.WaitForExitAsync();
            p.Dispose();
        }
    }
}
