/*
 * Runs two server nodes as separate processes and drives them with in-process client devices, each
 * pointed at the address of a chosen node. Client builds a device with an Outcomes component on
 * it, which logs the network callbacks in the order they come. The tests send requests, wait for a
 * state to appear, then compare that log with the exact sequence expected. Devices are disposed in
 * the finally blocks, so the clients are gone before the cluster itself is disposed.
 */
using Bhabhi.Engine;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Cluster;

/// <summary>Two nodes: one name, one room, whichever node a client reaches; a node that stops drains.</summary>
[Collection(ClusterNodesCollection.Name)]
public class ClusterRoomTests
{
    /// <summary>Records what the room requests came to.</summary>
    private sealed class Outcomes : NetworkComponent
    {
        /// <summary>
        /// Entries keep callback order, and the tests rely on their positions: "connected" is at
        /// index 0, so the outcome of a client's first request is at index 1. An unexpected
        /// disconnect or second connect shows up as an extra entry.
        /// </summary>
        public List<string> Seen { get; } = new();
        public override void OnJoinedRoom() => Seen.Add("joined");
        public override void OnCreateRoomFailed(ErrorCode code, string message) => Seen.Add($"create failed {code}");
        public override void OnJoinRoomFailed(ErrorCode code, string message) => Seen.Add($"join failed {code}");
        public override void OnDisconnected(DisconnectCause cause) => Seen.Add($"disconnected {cause}");
        public override void OnConnectedToMaster() => Seen.Add("connected");
        public HashSet<string> Listed { get; } = new(StringComparer.Ordinal);

        public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
        {
            // Each update is applied as a set of changes to the names already held, so a name
            // stays listed until an entry marks it removed.
            foreach (var r in rooms)
                if (r.RemovedFromList) Listed.Remove(r.Name);
                else Listed.Add(r.Name);
        }
    }

    /// <summary>
    /// The device comes back unconnected; the tests connect their devices together through
    /// NetWait.ConnectAsync.
    /// </summary>
    private static (Device Device, Outcomes Outcomes) Client(string name, string address)
    {
        var device = new Device(name);
        device.Scenes.Registry.Add("Room", (_, _) => { });
        device.AddNetwork(new NetworkSettings { ServerAddress = address });
        var outcomes = device.Run(() =>
        {
            var o = new SceneObject("Outcomes");
            // The recorder has to outlive scene loads: the first test loads a scene before it
            // reads Seen.
            SceneObject.DontDestroyOnLoad(o);
            return o.AddComponent<Outcomes>();
        });
        return (device, outcomes);
    }

    [Fact]
    public async Task Clients_on_two_nodes_asking_for_one_name_at_once_meet_in_one_room_and_a_second_creation_is_refused()
    {
        await using var cluster = await ClusterNodes.StartAsync(2);
        var (a, b) = (cluster.Nodes[0], cluster.Nodes[1]);
        var ann = Client("ann", a.Address);
        var bob = Client("bob", b.Address);
        var cat = Client("cat", b.Address);
        try
        {
            await NetWait.ConnectAsync(ann.Device, bob.Device, cat.Device);

            // Neither request is awaited before the other is sent, so the two nodes may handle the
            // same name at the same time.
            ann.Device.Network().JoinOrCreateRoom("Same");
            bob.Device.Network().JoinOrCreateRoom("Same");
            await NetWait.UntilAsync("both in a room", () => ann.Device.Network().InRoom && bob.Device.Network().InRoom, ann.Device, bob.Device);
            foreach (var c in new[] { ann, bob }) c.Device.Scenes.LoadSceneNow(0);
            await NetWait.UntilAsync("both to see two players", () => new[] { ann, bob }.All(c => c.Device.Network().CurrentRoom?.PlayerCount == 2),
                ann.Device, bob.Device);
            // Ann started on node A and bob on node B, so equal addresses mean that one of them
            // was moved to the other's node.
            Assert.Equal(ann.Device.Network().ConnectedAddress, bob.Device.Network().ConnectedAddress);
            // Neither game saw its connection change.
            Assert.Equal(["connected", "joined"], ann.Outcomes.Seen);
            Assert.Equal(["connected", "joined"], bob.Outcomes.Seen);

            // Cat has only "connected" so far, so a count of two means that the creation has been
            // answered, whichever way it went.
            cat.Device.Network().CreateRoom("Same");
            await NetWait.UntilAsync("the creation to be refused", () => cat.Outcomes.Seen.Count == 2, cat.Device);
            Assert.Equal(["connected", $"create failed {ErrorCode.RoomExists}"], cat.Outcomes.Seen);

            cat.Device.Network().JoinRoom("Nowhere");
            await NetWait.UntilAsync("the join to be refused", () => cat.Outcomes.Seen.Count == 3, cat.Device);
            Assert.Equal($"join failed {ErrorCode.NoSuchRoom}", cat.Outcomes.Seen[2]);
        }
        finally
        {
            foreach (var d in new[] { ann, bob, cat }) d.Device.Dispose();
        }
    }

    [Fact]
    public async Task A_node_stopping_cleanly_takes_no_new_rooms_sends_joins_on_lets_its_table_finish_then_leaves_the_lobbies()
    {
        await using var cluster = await ClusterNodes.StartAsync(2);
        var (a, b) = (cluster.Nodes[0], cluster.Nodes[1]);
        var player = Client("player", b.Address);
        var late = Client("late", b.Address);
        var watcher = Client("watcher", a.Address);
        var elsewhere = Client("elsewhere", b.Address);
        var keeper = Client("keeper", a.Address);
        try
        {
            await NetWait.ConnectAsync(player.Device, late.Device, watcher.Device, elsewhere.Device, keeper.Device);
            // This room must exist on node A before B drains, as it is where the "elsewhere"
            // player is sent later.
            keeper.Device.Network().CreateRoom("Kept on A");
            await NetWait.UntilAsync("the room kept on A", () => keeper.Device.Network().InRoom, keeper.Device);
            watcher.Device.Network().JoinLobby();
            player.Device.Network().CreateRoom("Draining");
            // The watcher is on node A and the room on node B, so this also shows that lobby news
            // crosses between nodes.
            await NetWait.UntilAsync("the room in the other node's lobby", () => watcher.Outcomes.Listed.Contains("Draining"), player.Device, watcher.Device);

            cluster.Terminate(b);
            // The new room is asked for once B reports that it drains; asked earlier, it could
            // still be accepted. A missing health answer gives null, which does not match, so the
            // polling goes on.
            await cluster.UntilAsync("node B to drain", async () => (await cluster.HealthAsync(b))?.Status == "draining", TimeSpan.FromSeconds(30));
            late.Device.Network().CreateRoom("Fresh");
            await NetWait.UntilAsync("the new room to be refused", () => late.Outcomes.Seen.Count == 2, late.Device);
            Assert.Equal($"create failed {ErrorCode.ServerFull}", late.Outcomes.Seen[1]);
            Assert.True(player.Device.Network().InRoom, "the table plays on while its node drains");
            // A draining node still sends a player on to a room that lives elsewhere.
            elsewhere.Device.Network().JoinOrCreateRoom("Kept on A");
            // A second entry of any kind ends the wait too, so a refusal fails at the comparison
            // below with its error code instead of running into a timeout.
            await NetWait.UntilAsync("the player sent on to node A", () => elsewhere.Device.Network().InRoom || elsewhere.Outcomes.Seen.Count > 1, elsewhere.Device);
            Assert.Equal(["connected", "joined"], elsewhere.Outcomes.Seen);
            Assert.Equal(a.Address, elsewhere.Device.Network().ConnectedAddress);

            // B turned "Fresh" away and sent the other player to A, so this leave empties the one
            // room the test opened on B and lets the process exit.
            player.Device.Network().LeaveRoom();
            await cluster.UntilAsync("node B to exit once its room is empty", () => Task.FromResult(b.Process.HasExited), TimeSpan.FromSeconds(30));
            Assert.Equal(0, b.Process.ExitCode);
            await NetWait.UntilAsync("the room to leave the other lobby", () => !watcher.Outcomes.Listed.Contains("Draining"), watcher.Device);
        }
        finally
        {
            foreach (var d in new[] { player, late, watcher, elsewhere, keeper }) d.Device.Dispose();
        }
    }
}
