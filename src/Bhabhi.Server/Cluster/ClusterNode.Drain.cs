using Microsoft.Extensions.Logging;

namespace Bhabhi.Server.Cluster;

internal sealed partial class ClusterNode
{
    /// <summary>
    /// A clean stop drains before anything else stops: no new rooms, the tables here play on until
    /// they empty or <see cref="ClusterNodeOptions.DrainTimeout"/> passes; then every client is
    /// told, and the cluster forgets this node's rooms at once rather than after failure detection.
    /// </summary>
    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        _draining = true;
        int rooms = _server.RoomCount;
        if (rooms > 0) _log.LogInformation("Draining: {Rooms} rooms play on; no new rooms (at most {Timeout}).", rooms, _options.DrainTimeout);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(_options.DrainTimeout);
        try
        {
            while (_server.RoomCount > 0) await Task.Delay(TimeSpan.FromMilliseconds(200), limit.Token).ConfigureAwait(false);
            _log.LogInformation("Drained: no rooms left.");
        }
        catch (OperationCanceledException)
        {
            _log.LogWarning("Drain timed out with {Rooms} rooms; their players are disconnected.", _server.RoomCount);
        }
        _server.CloseAll("server shutting down");
        try
        {
            await List.ForgetNode(NodeId).WaitAsync(TimeSpan.FromSeconds(2), CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.LogWarning("Could not take this node's rooms off the cluster's list: {Problem}", e.Message);
        }
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        _stop.Cancel();
        return Task.WhenAll(_loops).WaitAsync(TimeSpan.FromSeconds(2), CancellationToken.None)
            .ContinueWith(_ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
