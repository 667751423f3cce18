/*
 * Tests how a client device holds messages for an object it does not have. A scripted server puts
 * the device in a room, and its peer sends calls for a missing view, followed by one for a view
 * that exists. Once that last call shows in the journal, the earlier ones have been dealt with and
 * the waiting counters can be read. One test meets the byte bound, the other the time limit.
 */
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Tests.Support;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Robustness;

/// <summary>Messages for an object that does not exist (yet) wait bounded in bytes and in time.</summary>
public class WaitingMessageTests
{
    private const int MissingView = 500; // a scene view id no scene of the test builds

    private static Rpc ForMissing(int n, int textLength) =>
        new() { Sender = 2, ViewId = MissingView, Method = "Note", Target = MessageTarget.AllKept, Args = [n, new string('x', textLength)] };

    private static Rpc Honest() =>
        new() { Sender = 2, ViewId = TestScenes.RosterViewId, Method = "Note", Target = MessageTarget.AllKept, Args = [1, "after"] };

    [Fact]
    public async Task A_flood_for_a_missing_object_is_held_only_up_to_the_byte_bound_with_one_log_line()
    {
        const long Bound = 64 * 1024;
        await using var server = await ScriptedServer.StartAsync();
        var (device, peer) = await server.DeviceInRoomAsync(s => s.MaxWaitingBytes = Bound);

        for (int i = 0; i < 400; i++) await peer.SendAsync(ForMissing(i, 1000)); // about 800 KB held, unbounded
        await peer.SendAsync(Honest());
        await NetWait.UntilAsync("the honest message after the flood", () => Journal.Of(device).Contains($"{TestScenes.RosterViewId} Note 1 after"), device);

        var client = device.Network();
        // The lower bound shows that messages really are held, not all thrown away once the limit
        // is met.
        Assert.InRange(client.WaitingMessageBytes, Bound / 2, Bound);
        // At roughly 2,000 bytes held per message, 65,536 bytes have room for about 32.
        Assert.InRange(client.WaitingMessageCount, 1, 40);
        Assert.Single(device.Log.Lines, l => l.Contains("already wait for objects"));
    }

    [Fact]
    public async Task Messages_for_an_object_that_never_appears_are_dropped_after_the_waiting_time_on_the_devices_clock()
    {
        await using var server = await ScriptedServer.StartAsync();
        var (device, peer) = await server.DeviceInRoomAsync(s => s.MaxWaitingTime = TimeSpan.FromSeconds(2));
        for (int i = 0; i < 3; i++) await peer.SendAsync(ForMissing(i, 10));
        await peer.SendAsync(Honest());
        await NetWait.UntilAsync("the messages to arrive", () => Journal.Of(device).Contains($"{TestScenes.RosterViewId} Note 1 after"), device);
        // The honest call found its view, so only the three others wait.
        Assert.Equal(3, device.Network().WaitingMessageCount);

        device.Step(60); // one second of the fixed clock: still waiting
        Assert.Equal(3, device.Network().WaitingMessageCount);
        // The device's clock moves by steps, so the two-second limit passes without real waiting:
        // 150 steps at 60 a second.
        device.Step(90); // two and a half seconds in all
        Assert.Equal(0, device.Network().WaitingMessageCount);
        Assert.Equal(0, device.Network().WaitingMessageBytes);
        Assert.Single(device.Log.Lines, l => l.Contains($"Dropped 3 table messages for view {MissingView}") && l.Contains("did not appear"));
    }
}
