using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Bhabhi.Server.Cluster;

namespace Bhabhi.Testing.Network;

/// <summary>
/// Room server nodes in a cluster on this machine, each its own process (so one can be killed the
/// way a machine dies), on 127.0.0.1 with free ports. The first node keeps the cluster's membership
/// (localhost clustering) and must stay up; any other may be killed.
/// </summary>
public sealed partial class ClusterNodes : IAsyncDisposable
{
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(90);
    private readonly List<Node> _nodes = new();
    private readonly List<string> _databases = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(5) };

    /// <summary>One node: its process, the address clients use, its output.</summary>
    public sealed class Node(Process process, string address, string httpAddress, List<string> output)
    {
        public Process Process { get; } = process;
        public string Address { get; } = address;
        public string HttpAddress { get; } = httpAddress;
        public bool Killed { get; internal set; }

        public string[] Output
        {
            get { lock (output) return output.ToArray(); }
        }
    }

    public IReadOnlyList<Node> Nodes => _nodes;

    /// <summary>Starts <paramref name="count"/> nodes and returns once every one sees all of them.</summary>
    public static async Task<ClusterNodes> StartAsync(int count, params string[] extraArgs)
    {
        var cluster = new ClusterNodes();
        try
        {
            string id = $"test-{Guid.NewGuid():N}";
            int primary = FreePort();
            for (int i = 0; i < count; i++)
            {
                int silo = i == 0 ? primary : FreePort();
                string database = Path.Combine(Path.GetTempPath(), $"bhabhi-node-{Guid.NewGuid():N}.db");
                cluster._databases.Add(database);
                cluster._nodes.Add(await StartNodeAsync(id, silo, primary, database, extraArgs));
            }
            await cluster.UntilAsync($"{count} nodes to see each other", async () =>
            {
                foreach (var n in cluster.Live)
                    if ((await cluster.HealthAsync(n))?.Cluster?.Nodes != count) return false;
                return true;
            }, StartBound);
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    public IEnumerable<Node> Live => _nodes.Where(n => !n.Killed);

    /// <summary>Ends a node's process at once, as a crash would: nothing is drained or told.</summary>
    public void Kill(Node node)
    {
        node.Killed = true;
        try { node.Process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        node.Process.WaitForExit(10_000);
    }

    /// <summary>Asks a node to stop cleanly (SIGTERM, as a service manager would): it drains, then exits.</summary>
    public void Terminate(Node node)
    {
        node.Killed = true; // no longer counted among the living; it exits by itself
        // The signal itself, not the kill program: a machine with only the SDK has none.
        if (SendSignal(node.Process.Id, SigTerm) != 0)
            throw new InvalidOperationException($"SIGTERM could not be sent to node {node.Address} (errno {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()}).");
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public async Task<Bhabhi.Server.HealthReport?> HealthAsync(Node node)
    {
        try { return await _http.GetFromJsonAsync<Bhabhi.Server.HealthReport>(node.HttpAddress + "/health"); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException) { return null; }
    }

    /// <summary>Polls <paramref name="condition"/> every 100 ms, within <paramref name="bound"/>.</summary>
    public async Task UntilAsync(string what, Func<Task<bool>> condition, TimeSpan bound)
    {
        var watch = Stopwatch.StartNew();
        while (!await condition())
        {
            if (watch.Elapsed > bound)
                throw new TimeoutException($"{what} did not happen within {bound}. Nodes: " +
                    string.Join(" || ", _nodes.Select(n => $"{n.Address}: {string.Join(" | ", n.Output.TakeLast(4))}")));
            if (_nodes.FirstOrDefault(n => !n.Killed && n.Process.HasExited) is { } dead)
                throw new InvalidOperationException($"Node {dead.Address} exited: {string.Join(" | ", dead.Output.TakeLast(10))}");
            await Task.Delay(100);
        }
    }

    private static async Task<Node> StartNodeAsync(string clusterId, int siloPort, int primaryPort, string database, string[] extraArgs)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Bhabhi.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0", "--cluster", nameof(ClusterMode.Localhost), "--cluster-id", clusterId,
                     "--silo-port", siloPort.ToString(), "--primary-silo-port", primaryPort.ToString(),
                     "--services-db", database })
            start.ArgumentList.Add(a);
        foreach (var a in extraArgs) start.ArgumentList.Add(a);
        start.Environment["Logging__Console__FormatterName"] = "simple";
        start.Environment["Logging__Console__FormatterOptions__SingleLine"] = "true";
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        var output = new List<string>();
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(string? line)
        {
            if (line is null) return;
            lock (output) output.Add(line);
            if (Listening().Match(line) is { Success: true } m) listening.TrySetResult(m.Groups["ws"].Value);
        }
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var first = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(StartBound));
        if (first != listening.Task)
        {
            try { process.Kill(true); } catch (InvalidOperationException) { }
            lock (output) throw new InvalidOperationException($"A node did not start: {string.Join(" | ", output.TakeLast(10))}");
        }
        string ws = listening.Task.Result;
        var uri = new Uri(ws);
        return new Node(process, ws, $"http://{uri.Host}:{uri.Port}", output);
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [GeneratedRegex(@"\(WebSocket (?<ws>ws://[^\s)]+)\)")]
    private static partial Regex Listening();

    public async ValueTask DisposeAsync()
    {
        foreach (var n in _nodes.Where(n => !n.Process.HasExited)) Kill(n);
        _http.Dispose();
        foreach (var file in _databases.SelectMany(p => new[] { p, p + "-wal", p + "-shm" }))
            try { File.Delete(file); } catch (IOException) { }
        await Task.CompletedTask;
    }
}
