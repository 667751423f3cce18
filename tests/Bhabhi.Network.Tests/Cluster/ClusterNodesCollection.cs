namespace Bhabhi.Network.Tests.Cluster;

/// <summary>
/// Tests that start room server nodes as processes run alone, after the others: starting three
/// processes takes several cores for seconds, which would slow the frame-timed tests beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClusterNodesCollection
{
    public const string Name = "Cluster nodes";
}
