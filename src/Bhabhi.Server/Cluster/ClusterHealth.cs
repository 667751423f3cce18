namespace Bhabhi.Server.Cluster;

/// <summary>
/// The cluster part of a node's <c>/health</c>: this node's own figures and the whole cluster's,
/// summed over the nodes' last reports.
/// </summary>
public sealed record ClusterHealth(
    string Node,
    string Address,
    bool Draining,
    long Redirects,
    double DirectoryMeanMs,
    double DirectoryLastMs,
    int RemoteRooms,
    int Nodes,
    int ClusterRooms,
    int ClusterPlayers,
    int ClusterConnections,
    long ClusterRedirects,
    NodeReport[] Members);

internal sealed partial class ClusterNode
{
    public ClusterHealth Health()
    {
        var nodes = Nodes;
        // The silo addresses are where the nodes talk to each other: shown only when the operator asks.
        string node = _options.HealthShowsNodes ? NodeId : "";
        var members = _options.HealthShowsNodes ? nodes : nodes.Select(n => n with { Node = "" }).ToArray();
        return new ClusterHealth(node, PublicAddress, Draining, Metrics.Redirects, Metrics.DirectoryMeanMs, Metrics.DirectoryLastMs,
            RemoteCount, nodes.Length, nodes.Sum(n => n.Rooms), nodes.Sum(n => n.Players), nodes.Sum(n => n.Connections),
            nodes.Sum(n => n.Redirects), members);
    }
}
