/*
 * Plays two cluster nodes with scripted servers, so each test decides what a node answers.
 * JoiningAsync brings a client to the point where its room request has reached the first node; the
 * test then answers with a Redirect and picks up the client's new connection on the second node.
 * The recorder holds what the game was shown, which must not reveal the move.
 */
using Bhabhi.Engine;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Tests.Support;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Client;

/// <summary>A cluster node that does not hold the room sends the client on; the client follows once, unseen by the game.</summary>
public class RedirectTests
{
    /// <summary>
    /// Returns with the EnterRoom request read but unanswered, so the next message the test sends
    /// from the peer is its answer. The caller owns the device and disposes it.
    /// </summary>
    private static async Task<(Device Device, Recorder Seen, ScriptedPeer First)> JoiningAsync(ScriptedServer first, bool fromLobby)
    {
        var device = new Device("P1");
        TestScenes.Prepare(device);
        var client = device.AddNetwork(new NetworkSettings { ServerAddress = first.Address });
        var seen = TestScenes.AddRecorder(device);
        client.NickName = "P1";
        client.ConnectUsingSettings();
        var peer = await first.AcceptAsync();
        await NetWait.UntilAsync("connected", () => client.IsConnectedAndReady, device);
        if (fromLobby)
        {
            client.JoinLobby();
            await peer.ExpectAsync<JoinLobby>();
            await peer.SendAsync(new JoinedLobby());
            await NetWait.UntilAsync("in the lobby", () => client.InLobby, device);
        }
        client.JoinOrCreateRoom("Blue");
        Assert.Equal("Blue", (await peer.ExpectAsync<EnterRoom>()).Name);
        return (device, seen, peer);
    }

    /// <summary>What the client sends after an answer it must apply first: the device runs while the server waits.</summary>
    private static async Task<T> Stepped<T>(Device device, Task<T> arrival)
    {
        // The client reacts only while its device runs, so awaiting the arrival alone could wait
        // for a message that is never sent. The await below then hands over the result, or
        // rethrows the failure if the arrival completed with one.
        await NetWait.UntilAsync($"the client's {typeof(T).Name}", () => arrival.IsCompleted, device);
        return await arrival;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_client_asks_the_rooms_node_again_and_the_game_sees_only_the_join(bool fromLobby)
    {
        await using var first = await ScriptedServer.StartAsync();
        await using var second = await ScriptedServer.StartAsync();
        var (device, seen, peer) = await JoiningAsync(first, fromLobby);
        using var _ = device;

        await peer.SendAsync(new Redirect { Room = "Blue", Address = second.Address });
        await NetWait.UntilAsync("the redirect to be followed", () => device.Network().ConnectedAddress == second.Address, device);
        var there = await second.AcceptAsync();
        // This JoinLobby gets no answer here, so the EnterRoom that follows must come without
        // waiting for one.
        if (fromLobby) await Stepped(device, there.ExpectAsync<JoinLobby>()); // back in the lobby there, should the join fail
        var again = await Stepped(device, there.ExpectAsync<EnterRoom>());
        await there.SendAsync(new JoinedRoom
        {
            Name = "Blue", MaxPlayers = 4, IsOpen = true, IsVisible = true, YourActor = 1, MasterActor = 1, Created = true,
            Players = [new PlayerEntry { Actor = 1, NickName = again.NickName }],
        });
        await NetWait.UntilAsync("in the room", () => device.Network().InRoom, device);

        // The second node knows only what this request tells it, so the mode and nickname must be
        // repeated in full.
        Assert.Equal((EnterMode.JoinOrCreate, "P1"), (again.Mode, again.NickName));
        Assert.Equal(second.Address, device.Network().ConnectedAddress);
        // The client connected twice, yet "connected" and "lobby" may appear only once.
        Assert.Equal(fromLobby ? ["connected", "lobby", "joined"] : ["connected", "joined"], seen.Seen);
        // The first node's connection is let go.
        await Assert.ThrowsAsync<InvalidOperationException>(() => peer.ExpectAsync<LeaveRoom>());
    }

    [Fact]
    public async Task A_second_redirect_fails_the_join_rather_than_chasing_the_room()
    {
        await using var first = await ScriptedServer.StartAsync();
        await using var second = await ScriptedServer.StartAsync();
        var (device, seen, peer) = await JoiningAsync(first, fromLobby: false);
        using var _ = device;

        await peer.SendAsync(new Redirect { Room = "Blue", Address = second.Address });
        await NetWait.UntilAsync("the redirect to be followed", () => device.Network().ConnectedAddress == second.Address, device);
        var there = await second.AcceptAsync();
        await Stepped(device, there.ExpectAsync<EnterRoom>());
        // Points back to the first node: a client that followed each redirect would go round
        // between the two.
        await there.SendAsync(new Redirect { Room = "Blue", Address = first.Address });
        // "connected" is already the first entry, so the second is the outcome of the join.
        await NetWait.UntilAsync("the join to fail", () => seen.Seen.Count == 2, device);

        Assert.Equal(["connected", $"join failed {ErrorCode.NoSuchRoom}"], seen.Seen);
        // Only the join fails; the connection stays usable for another request.
        Assert.True(device.Network().IsConnectedAndReady);
        Assert.Equal(1, device.Log.Lines.Count(l => l.Contains("moved again")));
    }
}
