/*
 * Keeps each figure twice: as an instrument for metric listeners and as a running value, because
 * instruments cannot be read back and the node's health and reports need the numbers. Redirected
 * and DirectoryAnswered update both, while the gauges are pulled through callbacks. The redirect
 * total relies on Interlocked; the directory's sum and last time are guarded by a lock on the
 * meter.
 */
using System.Diagnostics.Metrics;

namespace Bhabhi.Server.Cluster;

/// <summary>
/// A cluster node's own counters, under the meter "Bhabhi.Server.Cluster" (beside the room
/// server's "Bhabhi.Server"): redirects, the directory's answer time, the rooms of other nodes.
/// </summary>
internal sealed class ClusterMetrics : IDisposable
{
    public const string MeterName = "Bhabhi.Server.Cluster";

    private readonly Meter _meter = new(MeterName);
    private readonly Counter<long> _redirects;
    private readonly Histogram<double> _directory;
    private long _redirectTotal;
    private long _directoryCalls;
    private double _directoryMsTotal;
    private double _directoryMsLast;

    /// <summary>
    /// Both callbacks run whenever a listener collects, on its thread, so they must be thread-safe
    /// and quick.
    /// </summary>
    public ClusterMetrics(Func<int> remoteRooms, Func<int> nodes)
    {
        _redirects = _meter.CreateCounter<long>("bhabhi.cluster.redirects", "{redirect}", "Clients sent on to the room's node");
        _directory = _meter.CreateHistogram<double>("bhabhi.cluster.directory_latency", "ms", "Time the room directory took to answer a create or join");
        _meter.CreateObservableGauge("bhabhi.cluster.remote_rooms", remoteRooms, description: "Listed rooms of the other nodes");
        _meter.CreateObservableGauge("bhabhi.cluster.nodes", nodes, description: "Nodes of the cluster that reported lately");
    }

    public long Redirects => Interlocked.Read(ref _redirectTotal);
    public long DirectoryCalls => Interlocked.Read(ref _directoryCalls);

    /// <summary>The mean answer time of the room directory so far, in milliseconds.</summary>
    public double DirectoryMeanMs
    {
        // Gives 0 before the first answer instead of dividing by zero; answers of 2 and 4 ms give
        // 3.
        get { lock (_meter) return _directoryCalls == 0 ? 0 : _directoryMsTotal / _directoryCalls; }
    }

    public double DirectoryLastMs
    {
        get { lock (_meter) return _directoryMsLast; }
    }

    public void Redirected()
    {
        Interlocked.Increment(ref _redirectTotal);
        _redirects.Add(1);
    }

    /// <summary>
    /// Called once the name's grain has answered, so failed calls do not enter the mean.
    /// </summary>
    public void DirectoryAnswered(double ms)
    {
        lock (_meter)
        {
            _directoryCalls++;
            _directoryMsTotal += ms;
            _directoryMsLast = ms;
        }
        // Recorded after the lock is released, since listeners' callbacks run inside this call.
        _directory.Record(ms);
    }

    public void Dispose() => _meter.Dispose();
}
