using System.Diagnostics;

namespace Bhabhi.Server.Cluster;

/// <summary>
/// Localhost clustering is a development mode: the first node (the one on the primary silo port)
/// keeps the cluster's membership in memory. Started again while the other nodes still run, it
/// would hand them a new, empty membership and they would end, with their tables. So every node of
/// a localhost cluster leaves a mark (its process id) in the machine's temporary folder while it
/// runs, and the first node refuses to start while a node of its cluster is still alive.
/// </summary>
internal sealed class LocalhostGuard : IDisposable
{
    private readonly string _mark;

    private LocalhostGuard(string mark) => _mark = mark;

    public static string FolderOf(string clusterId) =>
        Path.Combine(Path.GetTempPath(), "bhabhi-cluster", string.Concat(clusterId.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_')));

    /// <summary>Marks this node as running; the first node throws (a clear start-up error) while others of its cluster run.</summary>
    public static LocalhostGuard Enter(ClusterNodeOptions options)
    {
        string folder = FolderOf(options.ClusterId);
        Directory.CreateDirectory(folder);
        if (options.SiloPort == options.PrimarySiloPort)
        {
            var running = Running(folder).Where(r => r.Port != options.SiloPort).ToArray();
            if (running.Length > 0)
                throw new ArgumentException($"Room server options: nodes of the localhost cluster '{options.ClusterId}' still run " +
                    $"(silo ports {string.Join(", ", running.Select(r => $"{r.Port}, process {r.Pid}"))}). The first node keeps a localhost cluster's " +
                    "membership: starting it again would end them. Stop them first and start the cluster anew, or use --cluster redis for nodes that can restart.");
        }
        string mark = Path.Combine(folder, $"{options.SiloPort}.node");
        File.WriteAllText(mark, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new LocalhostGuard(mark);
    }

    /// <summary>The nodes whose marks name a living process (marks of processes that are gone are removed).</summary>
    private static IEnumerable<(int Port, int Pid)> Running(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*.node"))
        {
            if (!int.TryParse(Path.GetFileNameWithoutExtension(file), out int port) || !int.TryParse(TryRead(file), out int pid)) continue;
            if (pid != Environment.ProcessId && Alive(pid)) yield return (port, pid);
            else if (pid != Environment.ProcessId) TryDelete(file);
        }
    }

    private static bool Alive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    private static string TryRead(string file)
    {
        try { return File.ReadAllText(file).Trim(); }
        catch (IOException) { return ""; }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
    }

    public void Dispose() => TryDelete(_mark);
}
