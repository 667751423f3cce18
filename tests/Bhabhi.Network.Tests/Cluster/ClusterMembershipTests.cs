using System.Diagnostics;
using Bhabhi.Engine;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Cluster;

/// <summary>
/// The two membership kinds as an operator meets them: localhost clustering refuses to restart its
/// first node under the others, and forgets it when it dies; with Redis every node can be restarted
/// in turn, and the cluster rides out Redis going away and coming back.
/// </summary>
[Collection(ClusterNodesCollection.Name)]
public class ClusterMembershipTests
{
    private sealed class Lobby : NetworkComponent
    {
        public HashSet<string> Rooms { get; } = new(StringComparer.Ordinal);
        public string? Failure { get; private set; }
        public override void OnConnectedToMaster() => Network.Net.JoinLobby();
        public override void OnCreateRoomFailed(ErrorCode code, string message) => Failure = $"{code}: {message}";
        public override void OnJoinRoomFailed(ErrorCode code, string message) => Failure = $"{code}: {message}";

        public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
        {
            foreach (var r in rooms)
                if (r.RemovedFromList) Rooms.Remove(r.Name);
                else Rooms.Add(r.Name);
        }
    }

    private static (Device Device, Lobby Lobby) Client(string name, string address) => ClusterClient.Start<Lobby>(name, address);

    /// <summary>Receives on the devices until the condition holds (membership changes take seconds).</summary>
    private static async Task UntilAsync(string what, Func<bool> condition, TimeSpan bound, params Device[] devices)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > bound) throw new TimeoutException($"{what} did not happen within {bound}.");
            await Task.WhenAny(devices.Select(d => d.Network().WaitForIncomingAsync(TimeSpan.FromMilliseconds(100))));
            foreach (var d in devices) d.Network().ReceiveNow();
        }
    }

    [Fact]
    public async Task Localhost_the_first_node_refuses_to_start_again_under_the_others_and_its_rooms_leave_their_lobbies_when_it_dies()
    {
        await using var cluster = await ClusterNodes.StartAsync(2);
        var (first, second) = (cluster.Nodes[0], cluster.Nodes[1]);
        var host = Client("host", first.Address);
        var watcher = Client("watcher", second.Address);
        try
        {
            await NetWait.ConnectAsync(host.Device, watcher.Device);
            host.Device.Network().CreateRoom("On the first");
            await UntilAsync("the room in the second node's lobby", () => watcher.Lobby.Rooms.Contains("On the first"), TimeSpan.FromSeconds(15), host.Device, watcher.Device);

            cluster.Kill(first);
            await UntilAsync("the dead first node's room to leave the lobby", () => !watcher.Lobby.Rooms.Contains("On the first"), TimeSpan.FromSeconds(20), watcher.Device);
            Assert.Contains(second.Output, l => l.Contains("which keeps its membership, is gone", StringComparison.Ordinal));

            var again = cluster.LaunchOn(first.SiloPort);
            Assert.True(again.Process.WaitForExit(60_000), "the first node started again under a running one");
            Assert.Equal(2, again.Process.ExitCode);
            Assert.Contains(again.Output, l => l.Contains("still run", StringComparison.Ordinal) && l.Contains("--cluster redis", StringComparison.Ordinal));
            Assert.False(second.Process.HasExited, "the second node keeps running");
        }
        finally
        {
            host.Device.Dispose();
            watcher.Device.Dispose();
        }
    }

    [RedisFact]
    public async Task Redis_every_node_restarts_in_turn_and_the_cluster_rides_out_redis_going_away()
    {
        await using var redis = await RedisServer.StartAsync();
        using var certificate = ClusterCertificateFile.Create();
        await using var cluster = await ClusterNodes.StartAsync(3, redis.ConnectionString, [.. certificate.Args, "--max-connections-per-address", "0"]);
        var devices = new List<Device>();
        try
        {
            // A table that stays on the last node throughout, watched from the first.
            var keeper = Client("keeper", cluster.Nodes[2].Address);
            devices.Add(keeper.Device);
            await NetWait.ConnectAsync(keeper.Device);
            keeper.Device.Network().CreateRoom("Kept");
            await NetWait.UntilAsync("the kept room", () => keeper.Device.Network().InRoom, keeper.Device);

            for (int i = 0; i < 2; i++)
            {
                var node = cluster.Nodes[i];
                cluster.Kill(node);
                await cluster.UntilAllSeeEachOtherAsync();
                var back = await cluster.RestartAsync(node);
                await cluster.UntilAllSeeEachOtherAsync();
                // The restarted node takes part: it finds the kept room by name and makes rooms the others find.
                await EnterAsync(devices, back.Address, "Kept", join: true);
                await EnterAsync(devices, back.Address, $"After restart {i}", join: false);
                await EnterAsync(devices, cluster.Nodes[(i + 1) % 3].Address, $"After restart {i}", join: true);
            }
            Assert.True(keeper.Device.Network().InRoom, "the kept table played on through the restarts");

            // Redis stops answering: the nodes keep their view of the cluster; tables play on and rooms are still made and found.
            redis.Pause();
            try
            {
                await EnterAsync(devices, cluster.Nodes[0].Address, "While Redis is away", join: false);
                await EnterAsync(devices, cluster.Nodes[1].Address, "While Redis is away", join: true);
                foreach (var n in cluster.Nodes) Assert.False(n.Process.HasExited, $"{n.Address} ended while Redis was away");
            }
            finally
            {
                redis.Resume();
            }
            // Back: a node can leave and join again.
            var last = cluster.Nodes[2];
            cluster.Kill(last);
            await cluster.UntilAllSeeEachOtherAsync();
            var restarted = await cluster.RestartAsync(last);
            await cluster.UntilAllSeeEachOtherAsync();
            await EnterAsync(devices, restarted.Address, "While Redis is away", join: true);
        }
        finally
        {
            foreach (var d in devices) d.Dispose();
        }
    }

    /// <summary>A new client on <paramref name="address"/> creates or joins <paramref name="room"/> and must get in.</summary>
    private static async Task EnterAsync(List<Device> devices, string address, string room, bool join)
    {
        var (device, lobby) = Client($"{(join ? "joiner" : "creator")} {devices.Count}", address);
        devices.Add(device);
        await NetWait.ConnectAsync(device);
        if (join) device.Network().JoinRoom(room);
        else device.Network().CreateRoom(room);
        await UntilAsync($"{room} {(join ? "joined" : "created")} via {address}", () => device.Network().InRoom || lobby.Failure is not null, TimeSpan.FromSeconds(20), device);
        Assert.True(device.Network().InRoom, $"{room} via {address}: {lobby.Failure}");
    }
}
