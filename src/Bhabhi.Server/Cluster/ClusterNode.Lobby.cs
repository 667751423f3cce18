using System.Threading.Channels;
using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Server.Cluster.Grains;
using Bhabhi.Server.Cluster.Names;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;

namespace Bhabhi.Server.Cluster;

internal sealed partial class ClusterNode
{
    /// <summary>A change of one of this node's rooms for the list grain, or a name to give back to its grain.</summary>
    private readonly record struct Outgoing(ListedRoom? Listed, (string Name, long Incarnation)? Release);

    /// <summary>Another node's listed room as this node's lobby shows it.</summary>
    private sealed record RemoteRoom(ListedRoom Listed, RoomEntry Entry);

    private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly object _remoteGate = new();
    private readonly Dictionary<string, RemoteRoom> _remote = new(StringComparer.Ordinal);
    private readonly HashSet<string> _forgotten = new(StringComparer.Ordinal);
    private NodeReport[] _nodes = [];
    private Guid _generation;
    private long _since;
    private bool _republish;
    private DateTime _reconcileAt = DateTime.MaxValue;

    /// <summary>Listed rooms of the other nodes.</summary>
    public int RemoteCount
    {
        get { lock (_remoteGate) return _remote.Count; }
    }

    /// <summary>Every node's last report (this one's included), as the list grain gave them.</summary>
    public NodeReport[] Nodes => Volatile.Read(ref _nodes);

    /// <summary>The public addresses of the nodes that take players now (draining ones left out), for a client to fall back on.</summary>
    public string[] NodeAddresses() => Nodes.Where(n => !n.Draining).Select(n => n.Address).ToArray();

    /// <summary>The other nodes' listed rooms, for a client joining this node's lobby.</summary>
    public IEnumerable<RoomEntry> RemoteListed()
    {
        lock (_remoteGate) return _remote.Values.Select(r => r.Entry).ToArray();
    }

    private void Enqueue(Outgoing item) => _outgoing.Writer.TryWrite(item);

    /// <summary>Sends this node's room changes to the cluster in batches, the newest of each room; retries what failed.</summary>
    private async Task PublishLoopAsync(CancellationToken stop)
    {
        var pending = new Dictionary<string, ListedRoom>(StringComparer.Ordinal);
        var releases = new List<(string Name, long Incarnation)>();
        try
        {
            while (await _outgoing.Reader.WaitToReadAsync(stop).ConfigureAwait(false))
            {
                while (_outgoing.Reader.TryRead(out var item))
                {
                    if (item.Listed is { } l && l.IsNewerThan(pending.GetValueOrDefault(l.Name))) pending[l.Name] = l;
                    if (item.Release is { } r) releases.Add(r);
                }
                try
                {
                    if (pending.Count > 0) await List.Publish(pending.Values.ToArray()).ConfigureAwait(false);
                    pending.Clear();
                    foreach (var (name, incarnation) in releases)
                        await _grains.GetGrain<IRoomNameGrain>(name).Release(NodeId, incarnation).ConfigureAwait(false);
                    releases.Clear();
                }
                catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
                {
                    _log.LogWarning("Could not tell the cluster about {Count} room changes (will retry): {Problem}", pending.Count + releases.Count, e.Message);
                    await Task.Delay(TimeSpan.FromSeconds(1), stop).ConfigureAwait(false);
                    Enqueue(default); // wake the loop to try again
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Asks the list grain what changed, every <see cref="ClusterNodeOptions.ListInterval"/>, and shows it in this node's lobby.</summary>
    private async Task ExchangeLoopAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(_options.ListInterval);
        try
        {
            do
            {
                try { await ExchangeOnceAsync().ConfigureAwait(false); }
                catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
                {
                    _log.LogWarning("The cluster's room list did not answer: {Problem}", e.Message);
                }
            }
            while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false));
        }
        catch (OperationCanceledException) { }
    }

    internal async Task ExchangeOnceAsync()
    {
        var report = new NodeReport(NodeId, PublicAddress, _server.RoomCount, _server.PlayerCount, _server.ConnectionCount,
            Metrics.Redirects, _draining, Metrics.DirectoryMeanMs);
        bool reconcile = DateTime.UtcNow >= _reconcileAt;
        var changes = await List.Exchange(report, _generation, reconcile ? -1 : _since).ConfigureAwait(false);
        Volatile.Write(ref _nodes, changes.Nodes);
        if (changes.Generation != _generation)
        {
            // A new list grain (the old one was lost with its node): it knows only what the nodes tell it again.
            if (_generation != Guid.Empty)
            {
                _log.LogInformation("The cluster's room list started again; telling it this node's rooms.");
                _republish = true;
                _reconcileAt = DateTime.UtcNow + TimeSpan.FromSeconds(3);
            }
            _generation = changes.Generation;
        }
        if (_republish)
        {
            _republish = false;
            foreach (var room in _server.RoomsNow().Where(r => r.Listed)) RoomChanged(room);
        }
        var toLobby = new List<byte[]>();
        lock (_remoteGate)
        {
            if (changes.Full && (reconcile || _reconcileAt == DateTime.MaxValue))
            {
                // The whole list: what is not in it is gone (unless it changed after; versions decide).
                var present = changes.Rooms.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
                foreach (var gone in _remote.Values.Where(r => !present.Contains(r.Listed.Name)).ToArray())
                    RemoveRemote(gone, toLobby);
                _reconcileAt = DateTime.MaxValue;
            }
            foreach (var room in changes.Rooms)
            {
                if (room.Node == NodeId || _forgotten.Contains(room.Node) && !room.Removed) continue;
                _remote.TryGetValue(room.Name, out var held);
                if (held is not null && !room.IsNewerThan(held.Listed)) continue;
                if (room.Removed)
                {
                    if (held is null) continue;
                    _remote.Remove(room.Name);
                }
                else
                {
                    if (WireCodec.TryDecode(room.ListBytes, out _) is not RoomList { Rooms: [var entry] }) continue;
                    _remote[room.Name] = new RemoteRoom(room, entry);
                }
                toLobby.Add(room.ListBytes);
            }
        }
        _since = changes.Seq;
        _server.SendToLobby(toLobby);
    }

    private void RemoveRemote(RemoteRoom room, List<byte[]> toLobby)
    {
        _remote.Remove(room.Listed.Name);
        toLobby.Add(RoomListBook.Removal(room.Listed).ListBytes);
    }

    /// <summary>A node the membership declares dead: its rooms leave this lobby at once and the cluster's list.</summary>
    private async Task WatchMembershipAsync(CancellationToken stop)
    {
        try
        {
            await foreach (var snapshot in _membership.MembershipUpdates.WithCancellation(stop).ConfigureAwait(false))
            {
                foreach (var member in snapshot.Members.Values.Where(m => m.Status == SiloStatus.Dead))
                {
                    string node = member.SiloAddress.ToParsableString();
                    bool fresh;
                    var toLobby = new List<byte[]>();
                    lock (_remoteGate)
                    {
                        fresh = _forgotten.Add(node);
                        if (fresh) foreach (var room in _remote.Values.Where(r => r.Listed.Node == node).ToArray()) RemoveRemote(room, toLobby);
                    }
                    if (!fresh) continue;
                    if (toLobby.Count > 0) _log.LogWarning("Node {Node} is dead; its {Count} rooms leave the lobby.", node, toLobby.Count);
                    _server.SendToLobby(toLobby);
                    try { await List.ForgetNode(node).ConfigureAwait(false); }
                    catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
                    {
                        _log.LogWarning("Could not tell the cluster's room list that {Node} is dead: {Problem}", node, e.Message);
                    }
                }
            }
        }
        catch (OperationCanceledException) { }
    }
}
