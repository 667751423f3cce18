using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Bhabhi.Server.Cluster;

namespace Bhabhi.Testing.Network;

/// <summary>
/// Room server nodes in a cluster on this machine, each its own process (so one can be killed the
/// way a machine dies), on 127.0.0.1 with free ports. With localhost clustering the first node keeps
/// the cluster's membership and must stay up; with a Redis any node may go.
/// </summary>
public sealed partial class ClusterNodes : IAsyncDisposable
{
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(90);
    private readonly List<Node> _nodes = new();
    private readonly List<string> _databases = new();
    private readonly List<Node> _strays = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(5) };

    /// <summary>One node: its process, the address clients use, its output.</summary>
    public sealed class Node(Process process, string address, string httpAddress, int siloPort, List<string> output)
    {
        public int SiloPort { get; } = siloPort;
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

    /// <summary>How the nodes find each other: localhost clustering (the first node keeps the membership) or a Redis.</summary>
    private string _clusterId = "";
    private int _primary;
    private string? _redis;
    private string[] _extraArgs = [];

    /// <summary>Starts <paramref name="count"/> nodes (localhost clustering) and returns once every one sees all of them.</summary>
    public static Task<ClusterNodes> StartAsync(int count, params string[] extraArgs) => StartAsync(count, redis: null, extraArgs);

    /// <summary>As above; with <paramref name="redis"/> (a connection string) the membership is kept there and any node may go.</summary>
    public static async Task<ClusterNodes> StartAsync(int count, string? redis, params string[] extraArgs)
    {
        var cluster = new ClusterNodes { _clusterId = $"test-{Guid.NewGuid():N}", _primary = FreePort(), _redis = redis, _extraArgs = extraArgs };
        try
        {
            for (int i = 0; i < count; i++) await cluster.AddNodeAsync(i == 0 ? cluster._primary : FreePort());
            await cluster.UntilAllSeeEachOtherAsync();
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>Starts one more node of this cluster (on <paramref name="siloPort"/>, or a free one), with <paramref name="args"/> beside the cluster's own.</summary>
    public async Task<Node> AddNodeAsync(int siloPort = 0, params string[] args)
    {
        string database = Path.Combine(Path.GetTempPath(), $"bhabhi-node-{Guid.NewGuid():N}.db");
        _databases.Add(database);
        var node = await StartNodeAsync(siloPort == 0 ? FreePort() : siloPort, database, [.. _extraArgs, .. args]);
        _nodes.Add(node);
        return node;
    }

    /// <summary>
    /// Starts a process that tries to join this cluster with <paramref name="args"/> alone (not the
    /// cluster's extra ones) and does not wait
    /// for it (one the cluster should turn away); it is not counted among the nodes, and ends with them.
    /// </summary>
    public Node Launch(params string[] args) => LaunchOn(FreePort(), args);

    /// <summary>As <see cref="Launch"/>, on a given silo port (the first node's, say).</summary>
    public Node LaunchOn(int siloPort, params string[] args)
    {
        var (process, output, _) = StartProcess(siloPort, Path.Combine(Path.GetTempPath(), $"bhabhi-node-{Guid.NewGuid():N}.db"), args);
        var stray = new Node(process, "", "", 0, output) { Killed = true };
        _strays.Add(stray);
        return stray;
    }

    /// <summary>Starts a node again in place of <paramref name="node"/> (killed or stopped), on the same silo port and arguments.</summary>
    public async Task<Node> RestartAsync(Node node, params string[] args)
    {
        if (!node.Process.HasExited) Kill(node);
        var again = await StartNodeAsync(node.SiloPort, Path.Combine(Path.GetTempPath(), $"bhabhi-node-{Guid.NewGuid():N}.db"), [.. _extraArgs, .. args]);
        _nodes[_nodes.IndexOf(node)] = again;
        return again;
    }

    /// <summary>Waits until every living node reports the living ones as the cluster.</summary>
    public Task UntilAllSeeEachOtherAsync() => UntilAsync($"{Live.Count()} nodes to see each other", async () =>
    {
        int count = Live.Count();
        foreach (var n in Live)
            if ((await HealthAsync(n))?.Cluster?.Nodes != count) return false;
        return true;
    }, StartBound);

    public IEnumerable<Node> Live => _nodes.Where(n => !n.Killed);

    /// <summary>Ends a node's process at once, as a crash would: nothing is drained or told.</summary>
    public void Kill(Node node)
    {
        // Marked first, so that a concurrent UntilAsync does not take the exit for a failure.
        node.Killed = true;
        try { node.Process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        node.Process.WaitForExit(10_000);
    }

    /// <summary>Kills a node and waits until the others have declared it dead.</summary>
    public async Task DisposeNodeAsync(Node node)
    {
        Kill(node);
        await UntilAllSeeEachOtherAsync();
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
        // An unreachable node, the client's 5 s time-out and an unreadable body all become null,
        // so pollers can simply try again.
        try { return await _http.GetFromJsonAsync<Bhabhi.Server.HealthReport>(node.HttpAddress + "/health"); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException) { return null; }
    }

    /// <summary>Polls <paramref name="condition"/> every 100 ms, within <paramref name="bound"/>.</summary>
    public async Task UntilAsync(string what, Func<Task<bool>> condition, TimeSpan bound)
    {
        var watch = Stopwatch.StartNew();
        while (!await condition())
        {
            // Checked only after the condition has failed, so the condition runs at least once
            // even with a zero bound.
            if (watch.Elapsed > bound)
                throw new TimeoutException($"{what} did not happen within {bound}. Nodes: " +
                    string.Join(" || ", _nodes.Select(n => $"{n.Address}: {string.Join(" | ", n.Output.TakeLast(4))}")));
            // Fails at once with the node's last lines instead of using up the bound on a node
            // that cannot recover.
            if (_nodes.FirstOrDefault(n => !n.Killed && n.Process.HasExited) is { } dead)
                throw new InvalidOperationException($"Node {dead.Address} exited: {string.Join(" | ", dead.Output.TakeLast(10))}");
            await Task.Delay(100);
        }
    }

    private async Task<Node> StartNodeAsync(int siloPort, string database, string[] extraArgs)
    {
        var (process, output, listening) = StartProcess(siloPort, database, extraArgs);
        var first = await Task.WhenAny(listening, process.WaitForExitAsync(), Task.Delay(StartBound));
        if (first != listening)
        {
            try { process.Kill(true); } catch (InvalidOperationException) { }
            lock (output) throw new InvalidOperationException($"A node did not start: {string.Join(" | ", output.TakeLast(10))}");
        }
        string ws = listening.Result;
        var uri = new Uri(ws);
        return new Node(process, ws, $"http://{uri.Host}:{uri.Port}", siloPort, output);
    }

    private (Process Process, List<string> Output, Task<string> Listening) StartProcess(int siloPort, string database, string[] extraArgs)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Bhabhi.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] membership = _redis is null
            ? ["--cluster", nameof(ClusterMode.Localhost), "--primary-silo-port", _primary.ToString()]
            : ["--cluster", nameof(ClusterMode.Redis), "--redis", _redis, "--advertised-address", "127.0.0.1"];
        foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0", "--cluster-id", _clusterId, "--silo-port", siloPort.ToString(), "--services-db", database })
            start.ArgumentList.Add(a);
        foreach (var a in membership) start.ArgumentList.Add(a);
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
        return (process, output, listening.Task);
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused port; disposing the probe releases it for the
        // node to bind.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [GeneratedRegex(@"\(WebSocket (?<ws>ws://[^\s)]+)\)")]
    private static partial Regex Listening();

    public async ValueTask DisposeAsync()
    {
        foreach (var n in _nodes.Concat(_strays).Where(n => !n.Process.HasExited)) Kill(n);
        _http.Dispose();
        foreach (var file in _databases.SelectMany(p => new[] { p, p + "-wal", p + "-shm" }))
            try { File.Delete(file); } catch (IOException) { }
        // The marks localhost nodes leave while they run (killed ones leave theirs behind).
        try { Directory.Delete(Path.Combine(Path.GetTempPath(), "bhabhi-cluster", _clusterId), recursive: true); }
        catch (IOException) { }
        await Task.CompletedTask;
    }
}
