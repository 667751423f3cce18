using Bhabhi.Engine;
using Bhabhi.Network;
using Bhabhi.Testing.Bots;
using Bhabhi.Testing.Network;

namespace Bhabhi.Game.Tests.Cluster;

/// <summary>Room server nodes in a cluster: one table across nodes, every lobby the same, a node that dies.</summary>
[Collection(ClusterNodesCollection.Name)]
public class ClusterGameTests
{
    /// <summary>A lobby member that keeps the room list as its node shows it.</summary>
    private sealed class LobbyWatch : NetworkComponent
    {
        public Dictionary<string, int> Rooms { get; } = new(StringComparer.Ordinal);

        public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
        {
            foreach (var r in rooms)
                if (r.RemovedFromList) Rooms.Remove(r.Name);
                else Rooms[r.Name] = r.PlayerCount;
        }

        public override void OnConnectedToMaster() => Network.Net.JoinLobby();
    }

    private static (Device Device, LobbyWatch Watch) Watcher(string name, string address)
    {
        var device = new Device(name);
        device.Scenes.Registry.Add("Room", (_, _) => { });
        device.AddNetwork(new NetworkSettings { ServerAddress = address });
        var watch = device.Run(() =>
        {
            var o = new SceneObject("Watch");
            SceneObject.DontDestroyOnLoad(o);
            return o.AddComponent<LobbyWatch>();
        });
        return (device, watch);
    }

    [Fact]
    public async Task Four_players_on_three_nodes_play_one_table_every_lobby_agrees_and_a_dead_node_leaves_the_lobbies()
    {
        await using var cluster = await ClusterNodes.StartAsync(3);
        var (a, b, c) = (cluster.Nodes[0], cluster.Nodes[1], cluster.Nodes[2]);
        await using var table = BotTable.OnCluster();
        var watchers = new[] { a, b, c }.Select((n, i) => Watcher($"Watcher {i + 1}", n.Address)).ToArray();
        foreach (var (device, _) in watchers) table.AddDevice(device);
        await NetWait.ConnectAsync(watchers.Select(w => w.Device).ToArray());

        // A room on the node that will die, with one player in it.
        var doomed = new Device("Doomed");
        doomed.Scenes.Registry.Add("Room", (_, _) => { });
        doomed.AddNetwork(new NetworkSettings { ServerAddress = c.Address });
        table.AddDevice(doomed);
        await NetWait.ConnectAsync(doomed);
        doomed.Network().CreateRoom("Doomed");

        // The table's room is made on the first node; the others reach it from their own nodes and are sent on.
        var first = table.AddBot("Bot 1", "Spread", seed: 1, address: a.Address);
        await table.RunUntilAsync("the first bot to make the room", () => first.Device.Network().InRoom, 5_000);
        table.AddBot("Bot 2", "Spread", seed: 2, address: b.Address);
        table.AddBot("Bot 3", "Spread", seed: 3, address: c.Address);
        table.AddBot("Bot 4", "Spread", seed: 4, address: b.Address);

        await table.RunUntilAsync("four at the table and every lobby showing it full, and the doomed room",
            () => table.Bots.All(bot => bot.Device.Network().InRoom) && watchers.All(w => w.Watch.Rooms.GetValueOrDefault("Spread") == 4
                && w.Watch.Rooms.ContainsKey("Doomed")), 20_000);
        Assert.All(table.Bots, bot => Assert.Equal(a.Address, bot.Device.Network().ConnectedAddress));
        Assert.Equal(1, (await cluster.HealthAsync(a))!.Rooms);
        var health = (await cluster.HealthAsync(b))!.Cluster!;
        Assert.True(health.Redirects >= 2, $"node B sent {health.Redirects} clients on");

        // Mid-game the third node dies: its room leaves the other lobbies, its player is cut off, the table plays on.
        await table.RunUntilAsync("the game to be under way", () => table.Manager(first.Device) is { } gm && gm._currentPlayingCards.Count > 0, 20_000);
        cluster.Kill(c);
        var winners = new Dictionary<string, string>();
        await table.RunUntilAsync("the game to end on every bot", () => table.Bots.All(bot => bot.Stopped), 60_000, () =>
        {
            foreach (var bot in table.Bots)
                if (table.Manager(bot.Device) is { GameOverScreen.ActiveInHierarchy: true } gm && gm._winningUI is { } w)
                    winners[bot.Device.Name] = w.Value;
            return Task.CompletedTask;
        });
        Assert.All(table.Bots, bot => Assert.Equal("its table is over", bot.StoppedBecause));
        Assert.Equal(4, winners.Count);
        Assert.Single(winners.Values.Distinct());

        var living = watchers.Take(2).Select(w => w.Device).ToArray();
        await UntilAsync("the dead node's room to leave both living lobbies",
            () => watchers.Take(2).All(w => !w.Watch.Rooms.ContainsKey("Doomed")), TimeSpan.FromSeconds(90), living.Append(doomed).ToArray());
        await UntilAsync("its player to be disconnected", () => doomed.Network().State == ClientState.Disconnected, TimeSpan.FromSeconds(30), doomed);
        Assert.Equal(ClientState.Disconnected, watchers[2].Device.Network().State);
    }

    /// <summary>Receives on the devices until the condition holds, within a wall-clock bound (failure detection is timed by the cluster).</summary>
    private static async Task UntilAsync(string what, Func<bool> condition, TimeSpan bound, params Device[] devices)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > bound) throw new TimeoutException($"{what} did not happen within {bound}.");
            await Task.WhenAny(devices.Select(d => d.Network().WaitForIncomingAsync(TimeSpan.FromMilliseconds(100))));
            foreach (var d in devices) d.Step();
        }
    }
}
