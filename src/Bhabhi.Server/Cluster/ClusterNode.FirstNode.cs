using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Server.Cluster;

internal sealed partial class ClusterNode
{
    /// <summary>
    /// Localhost clustering: the first node keeps the membership, so when it dies nobody can declare
    /// it dead. This node knocks on its listener (the address its report gives; the silo port would log
    /// every knock) once a second; gone for three knocks, its rooms leave this lobby and the operator is
    /// told the cluster must be started anew.
    /// </summary>
    private async Task WatchFirstNodeAsync(CancellationToken stop)
    {
        int missed = 0;
        bool told = false;
        string prefix = $"{Silo.Endpoint.Address}:{_options.PrimarySiloPort}@";
        Uri? first = null;
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        try
        {
            while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
            {
                if (Nodes.FirstOrDefault(n => n.Node.StartsWith(prefix, StringComparison.Ordinal)) is { } report && Uri.TryCreate(report.Address, UriKind.Absolute, out var uri))
                    first = uri;
                if (first is null || await AnswersAsync(first, stop).ConfigureAwait(false))
                {
                    missed = 0;
                    continue;
                }
                if (++missed < 3 || told) continue;
                told = true;
                _log.LogError("The first node of this localhost cluster (silo port {Port}), which keeps its membership, is gone: its rooms leave this lobby and " +
                              "new rooms may fail. Localhost clustering is a development mode: stop every node and start the cluster anew (--cluster redis survives this).",
                    _options.PrimarySiloPort);
                var toLobby = new List<byte[]>();
                lock (_remoteGate)
                    foreach (var room in _remote.Values.Where(r => r.Listed.Node.StartsWith(prefix, StringComparison.Ordinal)).ToArray())
                    {
                        _forgotten.Add(room.Listed.Node);
                        RemoveRemote(room, toLobby);
                    }
                _server.SendToLobby(toLobby);
            }
        }
        catch (OperationCanceledException) { }
    }

    private static async Task<bool> AnswersAsync(Uri address, CancellationToken stop)
    {
        using var probe = new TcpClient();
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        limit.CancelAfter(TimeSpan.FromSeconds(1));
        try
        {
            await probe.ConnectAsync(address.Host, address.Port, limit.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException && !stop.IsCancellationRequested)
        {
            return false;
        }
    }
}
