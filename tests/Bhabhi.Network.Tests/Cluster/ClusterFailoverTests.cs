/*
 * Checks address failover from the client's side, against real cluster nodes that are killed or
 * shut down. One test loses a node after connecting and must reconnect by an explicit call; the
 * other starts with a dead address and must get through within a single connect call. Both compare
 * the callbacks heard by a Seen component with the address the client ends up on.
 */
using Bhabhi.Engine;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Cluster;

/// <summary>A client knows every node of its cluster and connects to another when its own dies.</summary>
[Collection(ClusterNodesCollection.Name)]
public class ClusterFailoverTests
{
    /// <summary>
    /// Keeps callbacks in arrival order, so a test can assert their sequence and also that no other
    /// recorded callback came between.
    /// </summary>
    private sealed class Seen : NetworkComponent
    {
        public List<string> Events { get; } = new();
        public override void OnConnectedToMaster() => Events.Add("connected");
        public override void OnDisconnected(DisconnectCause cause) => Events.Add($"disconnected {cause}");
    }

    [Fact]
    public async Task A_client_learns_the_other_nodes_and_reconnects_to_one_when_its_node_is_killed()
    {
        await using var cluster = await ClusterNodes.StartAsync(3);
        var (a, b, c) = (cluster.Nodes[0], cluster.Nodes[1], cluster.Nodes[2]);
        // Told of one node only; the cluster names the others.
        var (device, seen) = ClusterClient.Start<Seen>("player", b.Address);
        try
        {
            await NetWait.ConnectAsync(device);
            // Both sides are sorted, so only the set of addresses is checked, not the order in
            // which the client would try them.
            Assert.Equal(new[] { a.Address, b.Address, c.Address }.Order(), device.Network().Addresses!.InOrder.Order());
            var lost = new List<ConnectionLost>();
            device.Network().Addresses!.ConnectionLost += lost.Add;

            cluster.Kill(b);
            await NetWait.UntilAsync("the loss to be noticed", () => device.Network().State == ClientState.Disconnected, device);
            Assert.Equal(b.Address, Assert.Single(lost).Address);
            // The current address has already moved off the dead node before any reconnect is
            // requested, which is why the plain connect call below can succeed at once.
            Assert.NotEqual(b.Address, device.Network().Addresses!.Current);

            // What the lobby does after a loss: connect again. It reaches a living node at the first try.
            device.Network().ConnectUsingSettings();
            await NetWait.UntilAsync("a connection to a living node", () => device.Network().IsConnectedAndReady, device);
            Assert.Contains(device.Network().ConnectedAddress, new[] { a.Address, c.Address });
            Assert.Collection(seen.Events,
                e => Assert.Equal("connected", e),
                e => Assert.StartsWith("disconnected ", e),
                e => Assert.Equal("connected", e));
        }
        finally
        {
            device.Dispose();
        }
    }

    [Fact]
    public async Task A_configured_node_that_does_not_answer_hands_over_to_the_next_unseen_by_the_game()
    {
        await using var cluster = await ClusterNodes.StartAsync(2);
        await cluster.DisposeNodeAsync(cluster.Nodes[1]);
        string gone = cluster.Nodes[1].Address;
        // The dead node is the primary address and the living one only a fallback, so a connection
        // proves the client moved on.
        var (device, seen) = ClusterClient.Start<Seen>("player", gone, s => s.MoreServerAddresses = [cluster.Nodes[0].Address]);
        try
        {
            device.Network().ConnectUsingSettings();
            await NetWait.UntilAsync("a connection", () => device.Network().IsConnectedAndReady, device);
            Assert.Equal(cluster.Nodes[0].Address, device.Network().ConnectedAddress);
            // Exactly one event: the failed first attempt must raise no disconnect callback.
            Assert.Equal(["connected"], seen.Events);
        }
        finally
        {
            device.Dispose();
        }
    }
}
