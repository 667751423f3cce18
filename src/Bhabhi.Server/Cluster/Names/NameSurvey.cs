using Orleans;
using Orleans.Runtime;

namespace Bhabhi.Server.Cluster.Names;

/// <summary>Asks every living node what it holds under one name.</summary>
internal static class NameSurvey
{
    public readonly record struct Holder(NodeRef Node, long Incarnation);

    /// <summary>
    /// The nodes holding <paramref name="name"/>. A node that does not answer is asked again until it
    /// answers or the membership declares it dead; past <paramref name="patience"/> the survey fails,
    /// since a silent node may hold the name (the caller's request is then retried or refused as
    /// DirectoryUnavailable, never answered wrongly).
    /// </summary>
    public static async Task<List<Holder>> AskAsync(IClusterMembershipService membership, IGrainFactory grains, string name, Guid authority,
        TimeSpan patience, CancellationToken cancel)
    {
        var deadline = DateTime.UtcNow + patience;
        var found = new List<Holder>();
        var pending = Members(membership).ToHashSet();
        while (pending.Count > 0)
        {
            var asks = pending.Select(silo => (Silo: silo, Answer: grains.GetGrain<INodeNamesGrain>(silo.ToParsableString()).Survey(name, authority))).ToArray();
            foreach (var (silo, answer) in asks)
            {
                try
                {
                    var holding = await answer.ConfigureAwait(false);
                    pending.Remove(silo);
                    if (holding.Incarnation != 0) found.Add(new Holder(new NodeRef(silo, holding.Address), holding.Incarnation));
                }
                catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
                {
                    // Asked again below, unless it has been declared dead meanwhile.
                }
            }
            pending.IntersectWith(Members(membership));
            if (pending.Count == 0) break;
            if (DateTime.UtcNow >= deadline)
                throw new DirectoryUnavailableException($"{pending.Count} node(s) did not say whether they hold the room name: {string.Join(", ", pending)}.");
            await Task.Delay(TimeSpan.FromMilliseconds(200), cancel).ConfigureAwait(false);
        }
        return found;
    }

    /// <summary>Every node that may hold rooms: all but the dead (a node shutting down still has its tables).</summary>
    private static IEnumerable<SiloAddress> Members(IClusterMembershipService membership) =>
        membership.CurrentSnapshot.Members.Values.Where(m => m.Status is SiloStatus.Active or SiloStatus.ShuttingDown or SiloStatus.Stopping)
            .Select(m => m.SiloAddress);
}

/// <summary>The room directory could not give a sure answer in time (a node is dying, or the cluster is reforming).</summary>
[GenerateSerializer]
public sealed class DirectoryUnavailableException : Exception
{
    public DirectoryUnavailableException(string message) : base(message) { }
}
