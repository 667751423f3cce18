using Bhabhi.Network.Protocol;
using Orleans;
using Orleans.Runtime;

namespace Bhabhi.Server.Cluster.Grains;

/// <summary>
/// The cluster's lobby: every listed room of every node, with versions, and a change number so a
/// node asks only for what changed since its last exchange. One grain (key 0); it holds only what
/// the nodes tell it, so if it is lost with its silo the nodes see a new generation and tell it again.
/// </summary>
public interface IRoomListGrain : IGrainWithIntegerKey
{
    /// <summary>Rooms that changed on one node; an update not newer than the one held is dropped.</summary>
    Task Publish(ListedRoom[] rooms);

    /// <summary>The node's report in, the changes since <paramref name="since"/> of <paramref name="generation"/> out (everything when that is not this grain's).</summary>
    Task<ListChanges> Exchange(NodeReport report, Guid generation, long since);

    /// <summary>A node has died or left: its rooms are removed from the list.</summary>
    Task ForgetNode(string node);
}

[CollectionAgeLimit(AlwaysActive = true)]
internal sealed class RoomListGrain(IClusterMembershipService membership) : Grain, IRoomListGrain
{
    private static readonly TimeSpan TombstoneAge = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan ReportAge = TimeSpan.FromSeconds(15);

    private readonly Guid _generation = Guid.NewGuid();
    private readonly Dictionary<string, Held> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (NodeReport Report, DateTime At)> _nodes = new(StringComparer.Ordinal);
    private long _seq;
    private long _prunedUpTo;

    private sealed record Held(ListedRoom Room, long Changed, DateTime At);

    public Task Publish(ListedRoom[] rooms)
    {
        var now = DateTime.UtcNow;
        foreach (var room in rooms)
        {
            _rooms.TryGetValue(room.Name, out var held);
            if (!room.IsNewerThan(held?.Room)) continue;
            _rooms[room.Name] = new Held(room, ++_seq, now);
        }
        return Task.CompletedTask;
    }

    public Task<ListChanges> Exchange(NodeReport report, Guid generation, long since)
    {
        var now = DateTime.UtcNow;
        _nodes[report.Node] = (report, now);
        Prune(now);
        bool full = generation != _generation || since < _prunedUpTo;
        var rooms = full
            ? _rooms.Values.Where(h => !h.Room.Removed).Select(h => h.Room).ToArray()
            : _rooms.Values.Where(h => h.Changed > since).OrderBy(h => h.Changed).Select(h => h.Room).ToArray();
        var snapshot = membership.CurrentSnapshot;
        var nodes = _nodes.Values.Where(n => now - n.At < ReportAge).Select(n => n.Report)
            .Where(r => SiloAddress.FromParsableString(r.Node) is var silo && snapshot.GetSiloStatus(silo) is not (SiloStatus.Dead or SiloStatus.None))
            .OrderBy(r => r.Address, StringComparer.Ordinal).ToArray();
        return Task.FromResult(new ListChanges(_generation, _seq, full, rooms, nodes));
    }

    public Task ForgetNode(string node)
    {
        var now = DateTime.UtcNow;
        foreach (var held in _rooms.Values.Where(h => h.Room.Node == node && !h.Room.Removed).ToArray())
            _rooms[held.Room.Name] = new Held(Removal(held.Room), ++_seq, now);
        _nodes.Remove(node);
        return Task.CompletedTask;
    }

    /// <summary>The room's removal, newer than every change its node could still send.</summary>
    internal static ListedRoom Removal(ListedRoom room) => room with
    {
        Seq = ListedRoom.Final,
        Removed = true,
        PlayerCount = 0,
        ListBytes = WireCodec.Encode(new RoomList { Rooms = [new RoomEntry { Name = room.Name, MaxPlayers = room.MaxPlayers, Removed = true }] }),
    };

    /// <summary>Removals older than a minute go; a node that has not asked since then gets the whole list.</summary>
    private void Prune(DateTime now)
    {
        foreach (var held in _rooms.Values.Where(h => h.Room.Removed && now - h.At > TombstoneAge).ToArray())
        {
            _rooms.Remove(held.Room.Name);
            _prunedUpTo = Math.Max(_prunedUpTo, held.Changed);
        }
    }
}
