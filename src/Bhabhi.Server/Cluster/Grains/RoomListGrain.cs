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
    private static readonly TimeSpan ReportAge = TimeSpan.FromSeconds(15);

    private readonly RoomListBook _book = new();
    private readonly Dictionary<string, (NodeReport Report, DateTime At)> _nodes = new(StringComparer.Ordinal);

    public Task Publish(ListedRoom[] rooms)
    {
        _book.Publish(rooms, DateTime.UtcNow);
        return Task.CompletedTask;
    }

    public Task<ListChanges> Exchange(NodeReport report, Guid generation, long since)
    {
        var now = DateTime.UtcNow;
        _nodes[report.Node] = (report, now);
        var (full, rooms) = _book.Changes(generation, since, now);
        var snapshot = membership.CurrentSnapshot;
        var nodes = _nodes.Values.Where(n => now - n.At < ReportAge).Select(n => n.Report)
            .Where(r => snapshot.GetSiloStatus(SiloAddress.FromParsableString(r.Node)) is not (SiloStatus.Dead or SiloStatus.None))
            .OrderBy(r => r.Address, StringComparer.Ordinal).ToArray();
        return Task.FromResult(new ListChanges(_book.Generation, _book.Seq, full, rooms, nodes));
    }

    public Task ForgetNode(string node)
    {
        _book.Forget(node, DateTime.UtcNow);
        _nodes.Remove(node);
        return Task.CompletedTask;
    }
}
