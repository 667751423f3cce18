using System.Diagnostics;
using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Server.Cluster.Grains;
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

    /// <summary>Shutting down: takes no new rooms; its tables play on until they end or the drain times out.</summary>
    public bool Draining => _draining;

    private NodeRef Self => new(Silo, PublicAddress);

    private IRoomListGrain List => _grains.GetGrain<IRoomListGrain>(0);

    /// <summary>
    /// Takes a create or join of a name this node does not hold to the name's grain; false leaves it
    /// to the node (the room is here). Called on the session's receive task.
    /// </summary>
    public bool Route(ClientSession session, EnterRoom enter, string roomName, string nickName)
    {
        if (_server.HasRoom(roomName)) return false;
        var op = enter.Mode == EnterMode.Create ? Operation.CreateRoom : Operation.JoinRoom;
        if (PublicAddress.Length == 0)
        {
            session.Refuse(op, ErrorCode.ServerFull, "The server is still starting; try again.");
            return true;
        }
        if (session.Entering || session.Room is not null)
        {
            session.Refuse(op, ErrorCode.AlreadyInRoom, "Already entering or in a room.");
            return true;
        }
        if (_draining && enter.Mode != EnterMode.Join)
        {
            session.Refuse(op, ErrorCode.ServerFull, "This server is shutting down and takes no new rooms; try again.");
            return true;
        }
        session.Entering = true;
        _ = RouteAsync(session, enter, roomName, nickName, op);
        return true;
    }

    private async Task RouteAsync(ClientSession session, EnterRoom enter, string roomName, string nickName, Operation op)
    {
        try
        {
            var grain = _grains.GetGrain<IRoomNameGrain>(roomName);
            long start = Stopwatch.GetTimestamp();
            var claim = enter.Mode == EnterMode.Join ? await grain.Find().ConfigureAwait(false) : await grain.Claim(Self).ConfigureAwait(false);
            Metrics.DirectoryAnswered(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (claim is null || claim.Owner.Silo == Silo)
            {
                session.Entering = false;
                var outcome = _server.EnterHere(session, enter, roomName, nickName, claim?.Incarnation ?? 0);
                // A name claimed for a room that was not made (refused, or made meanwhile by another request) is given back.
                if (claim is { Fresh: true } && outcome != EnterOutcome.Created)
                    await grain.Release(NodeId, claim.Incarnation).ConfigureAwait(false);
                return;
            }
            if (enter.Mode == EnterMode.Create)
            {
                session.Refuse(op, ErrorCode.RoomExists, $"A room named '{roomName}' exists already.");
                return;
            }
            Metrics.Redirected();
            _log.LogDebug("{Session}: room '{Room}' is on {Node}; redirected.", session, WireText.Escape(roomName), claim.Owner.Address);
            session.Send(new Redirect { Room = roomName, Address = claim.Owner.Address });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.LogWarning("The room directory did not answer for '{Room}': {Problem}", WireText.Escape(roomName), e.Message);
            session.Refuse(op, ErrorCode.ServerFull, "The room directory did not answer; try again.");
        }
        finally
        {
            session.Entering = false;
        }
    }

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
        if (room.Removed) Enqueue(new Outgoing(null, (room.Name, room.Incarnation)));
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
        _log.LogInformation("Room server node {Node} ({Address}) joined cluster '{Cluster}'.", NodeId, PublicAddress, _options.ClusterId);
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        _stop.Cancel();
        Metrics.Dispose();
    }
}
