using System.Diagnostics;
using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Server.Cluster.Grains;
using Bhabhi.Server.Cluster.Names;
using Bhabhi.Server.Rooms;
using Bhabhi.Server.Sessions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans;
using ErrorCode = Bhabhi.Network.ErrorCode;
using Orleans.Runtime;

namespace Bhabhi.Server.Cluster;

/// <summary>
/// A room server's part in a cluster. Rooms stay where they were created, so a table's relay path
/// is the single node's; this only answers what a name means across nodes (the name's grain),
/// keeps the node's lobby showing every node's rooms (the list grain), forgets the rooms of nodes
/// that die and drains the node when it stops.
/// </summary>
internal sealed partial class ClusterNode : IHostedLifecycleService, IDisposable
{
    private readonly RoomServer _server;
    private readonly ClusterNodeOptions _options;
    private readonly IGrainFactory _grains;
    private readonly IClusterMembershipService _membership;
    private readonly ILogger _log;
    private readonly IServiceProvider _services;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _loops = new();
    private volatile bool _draining;

    public ClusterNode(RoomServer server, RoomServerOptions options, IGrainFactory grains, ILocalSiloDetails silo,
        IClusterMembershipService membership, IServiceProvider services, ILogger<ClusterNode> log)
    {
        _services = services;
        _server = server;
        _options = options.Cluster;
        _grains = grains;
        _membership = membership;
        _log = log;
        Silo = silo.SiloAddress;
        NodeId = Silo.ToParsableString();
        PublicAddress = _options.PublicAddress;
        Metrics = new ClusterMetrics(() => RemoteCount, () => Nodes.Length);
        server.Cluster = this;
    }

    public SiloAddress Silo { get; }

    /// <summary>This node's name in the cluster (its silo address).</summary>
    public string NodeId { get; }

    /// <summary>The WebSocket address clients are sent to for this node's rooms (set once the host has bound its port).</summary>
    public string PublicAddress { get; private set; }

    public ClusterMetrics Metrics { get; }

    /// <summary>The room names this node holds (the truth the names' grains learn again from).</summary>
    public NameClaims Claims { get; } = new();

    /// <summary>Shutting down: takes no new rooms; its tables play on until they end or the drain times out.</summary>
    public bool Draining => _draining;

    private NodeRef Self => new(Silo, PublicAddress);

    private IRoomListGrain List => _grains.GetGrain<IRoomListGrain>(0);

    /// <summary>
    /// A room of this node changed (created, occupancy, emptied); under the server's directory lock,
    /// so changes get their numbers in the order they happened. The cluster hears of it in the background.
    /// </summary>
    public void RoomChanged(ServerRoom room)
    {
        if (room.Incarnation == 0) return; // made before the node joined (none) or outside the directory
        ListedRoom listed;
        lock (room.Gate)
        {
            room.ChangeSeq++;
            var entry = room.ToEntry(removed: room.Removed);
            listed = new ListedRoom(room.Name, NodeId, room.Incarnation, room.ChangeSeq, entry.PlayerCount, room.MaxPlayers, room.Removed,
                WireCodec.Encode(new RoomList { Rooms = [entry] }));
        }
        if (room.Listed) Enqueue(new Outgoing(listed, null));
        if (room.Removed)
        {
            Claims.Drop(room.Name, room.Incarnation);
            Enqueue(new Outgoing(null, (room.Name, room.Incarnation)));
        }
    }

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Everything has started, the listener too: the node's address is known and it takes part.</summary>
    public Task StartedAsync(CancellationToken cancellationToken)
    {
        if (PublicAddress.Length == 0) PublicAddress = RoomServerHost.WebSocketAddressOf(_services);
        _loops.Add(Task.Run(() => PublishLoopAsync(_stop.Token)));
        _loops.Add(Task.Run(() => ExchangeLoopAsync(_stop.Token)));
        _loops.Add(Task.Run(() => WatchMembershipAsync(_stop.Token)));
        if (_options.Mode == ClusterMode.Localhost && _options.SiloPort != _options.PrimarySiloPort)
            _loops.Add(Task.Run(() => WatchFirstNodeAsync(_stop.Token)));
        _log.LogInformation("Room server node {Node} ({Address}) joined cluster '{Cluster}'.", NodeId, PublicAddress, _options.ClusterId);
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        _stop.Cancel();
        Metrics.Dispose();
    }
}
