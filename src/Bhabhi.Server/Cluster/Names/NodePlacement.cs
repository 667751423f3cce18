using Orleans;
using Orleans.Placement;
using Orleans.Runtime;
using Orleans.Runtime.Placement;

namespace Bhabhi.Server.Cluster.Names;

/// <summary>
/// Places a grain on the node its key names (a silo address): a node's grain answers for that
/// node's own rooms, so it must run there and nowhere else.
/// </summary>
[GenerateSerializer, Immutable]
public sealed class NodePlacement : PlacementStrategy
{
    internal static readonly NodePlacement Instance = new();
}

[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class NodePlacementAttribute() : PlacementAttribute(NodePlacement.Instance);

internal sealed class NodePlacementDirector : IPlacementDirector
{
    public Task<SiloAddress> OnAddActivation(PlacementStrategy strategy, PlacementTarget target, IPlacementContext context)
    {
        var silo = SiloAddress.FromParsableString(target.GrainIdentity.Key.ToString()!);
        if (!context.GetCompatibleSilos(target).Contains(silo)) throw new SiloUnavailableException($"Node {silo} is not in the cluster.");
        return Task.FromResult(silo);
    }
}
