using Orleans;
using Orleans.Concurrency;

namespace Bhabhi.Server.Cluster.Names;

/// <summary>One node's answer about the room names it holds (the grain's key is the node's silo address; it runs on that node).</summary>
/// <summary>What one node holds under a name: the room's incarnation (0: nothing) and where its clients go.</summary>
[GenerateSerializer, Immutable]
public sealed record NameHolding([property: Id(0)] long Incarnation, [property: Id(1)] string Address);

public interface INodeNamesGrain : IGrainWithStringKey
{
    /// <summary>The incarnation of the room this node holds under <paramref name="name"/> (0: none); <paramref name="authority"/> becomes the name's authority here.</summary>
    [ResponseTimeout("00:00:01.500")]
    Task<NameHolding> Survey(string name, Guid authority);
}

[NodePlacement, Reentrant]
internal sealed class NodeNamesGrain(ClusterNode node) : Grain, INodeNamesGrain
{
    public Task<NameHolding> Survey(string name, Guid authority) => Task.FromResult(new NameHolding(node.Claims.Survey(name, authority), node.PublicAddress));
}
