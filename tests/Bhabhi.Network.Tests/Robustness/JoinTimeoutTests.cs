/*
 * Drives a client against a scripted server that leaves its first join request unanswered until
 * the client has given up. The client must report the time-out, send a LeaveRoom by itself and be
 * ready to join another room. The late answer to the first join then arrives ahead of the answer
 * to the second, and must not put the client in the wrong room.
 */
using Bhabhi.Engine;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Tests.Support;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Robustness;

public class JoinTimeoutTests
{
    [Fact]
    public async Task A_join_that_timed_out_leaves_again_and_its_late_answer_is_not_taken_for_the_next_join()
    {
        await using var server = await ScriptedServer.StartAsync();
        using var device = new Device("P1");
        TestScenes.Prepare(device);
        var client = device.AddNetwork(new NetworkSettings { ServerAddress = server.Address, JoinTimeout = TimeSpan.FromSeconds(1) });
        client.NickName = "P1";
        var recorder = TestScenes.AddRecorder(device);
        client.ConnectUsingSettings();
        var peer = await server.AcceptAsync();
        await NetWait.UntilAsync("connected", () => client.IsConnectedAndReady, device);

        client.JoinOrCreateRoom("Blue");
        await peer.ExpectAsync<EnterRoom>(); // and no answer
        // The time-out follows the device's clock, which these steps advance: fifty stay short of
        // the one second and seventy in all go past it.
        device.Step(50);
        Assert.Equal(ClientState.Joining, client.State);
        device.Step(20); // past a second of the device's clock
        Assert.Equal(ClientState.ConnectedToMaster, client.State);
        Assert.Contains("join failed TimedOut", recorder.Seen);
        await peer.ExpectAsync<LeaveRoom>();

        client.JoinOrCreateRoom("Green");
        await peer.ExpectAsync<EnterRoom>();
        // The order matters. LeftRoom answers the client's LeaveRoom, so a join answer before it
        // belongs to the abandoned attempt and only one after it can belong to Green.
        await peer.SendAsync(ScriptedPeer.Joined("Blue", "P1")); // the first join's late answer
        await peer.SendAsync(new LeftRoom());                   // the leave that abandoned it
        await peer.SendAsync(ScriptedPeer.Joined("Green", "P1"));
        await NetWait.UntilAsync("in a room", () => client.InRoom, device);

        Assert.Equal("Green", client.CurrentRoom!.Name);
        // The late answer must not raise the joined callback either, so exactly one is allowed.
        Assert.Single(recorder.Seen, l => l == "joined");
    }
}
