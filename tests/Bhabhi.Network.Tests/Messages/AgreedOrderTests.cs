/*
 * Checks the targets that go through the server, where a message runs on its sender only when the
 * server hands it back. That detour gives all devices one common order, which the first test
 * compares round by round from the devices' journals. The other tests cover the sender's own
 * delayed run and what the server keeps for later arrivals. Sends go through the roster's view, a
 * scene object present on each device.
 */
using Bhabhi.Engine;
using Bhabhi.Network.Tests.Support;

namespace Bhabhi.Network.Tests.Messages;

public class AgreedOrderTests : NetTest
{
    private static NetworkView RosterView(Device d) => TestScenes.Roster(d).SceneObject.GetComponent<NetworkView>()!;

    private static string[] Counts(Device d) => Journal.Of(d).Where(l => l.StartsWith("count ")).ToArray();

    [Theory]
    [InlineData(MessageTarget.AllViaServer)]
    [InlineData(MessageTarget.AllKeptViaServer)]
    public async Task Two_devices_sending_at_the_same_moment_see_the_same_order_as_every_other_device_every_round(MessageTarget target)
    {
        const int Rounds = 40;
        var devices = await RoomAsync("Blue", 3);
        var senders = devices.Take(2).ToArray();

        for (int round = 0; round < Rounds; round++)
        {
            // Both send before either has received anything: the server's order is the only one.
            for (int s = 0; s < senders.Length; s++)
            {
                // Copied for each pass, because a lambda captures a for variable itself and would
                // see its later value if it ran late.
                int who = s, seq = round;
                senders[s].Run(() => RosterView(senders[who]).Rpc("Count", target, who, seq));
            }
            // Two messages a round: 2 lines after round 0, 80 after round 39. Waiting for the
            // exact count keeps rounds apart, so skipping 2 * round lines below leaves just this
            // round's pair.
            int expected = 2 * (round + 1);
            await Until($"round {round} on every device", () => devices.All(d => Counts(d).Length == expected), devices);
            var orders = devices.Select(d => string.Join(" | ", Counts(d).Skip(2 * round))).ToArray();
            // Device 2 sent nothing, so its order comes purely from the server and serves as the
            // reference.
            Assert.All(orders, o => Assert.Equal(orders[2], o));
        }
        Assert.Equal(target == MessageTarget.AllKeptViaServer ? 2 * Rounds : 0, Server.Server.KeptCount("Blue"));
    }

    [Fact]
    public async Task A_message_through_the_server_runs_on_its_sender_only_when_it_comes_back()
    {
        var devices = await RoomAsync("Blue", 2);
        var view = RosterView(devices[0]);

        devices[0].Run(() => view.Rpc("Note", MessageTarget.AllKeptViaServer, 1, "later"));
        Assert.DoesNotContain($"{view.ViewId} Note 1 later", Journal.Of(devices[0])); // not inside the send call

        await Until("the note on both", () => devices.All(d => Journal.Of(d).Contains($"{view.ViewId} Note 1 later")), devices);
        // The returning copy is the only run on the sender: one line, not two.
        Assert.Single(Journal.Of(devices[0]), l => l == $"{view.ViewId} Note 1 later");
    }

    [Fact]
    public async Task Kept_messages_through_the_server_are_replayed_to_a_later_arrival_and_unkept_ones_are_not()
    {
        var devices = await RoomAsync("Blue", 2);
        var view = RosterView(devices[0]);
        devices[0].Run(() =>
        {
            view.Rpc("Note", MessageTarget.AllKeptViaServer, 1, "kept");
            view.Rpc("Note", MessageTarget.AllViaServer, 2, "not kept");
        });
        // Both notes must have passed through the server before the third device joins, or it
        // could receive the unkept one live.
        await Until("both notes on both", () => devices.All(d => Journal.Of(d).Count(l => l.Contains(" Note ")) == 2), devices);

        var late = await ConnectedAsync("P3");
        Net(late).JoinRoom("Blue");
        await Until("the late arrival in the room", () => Net(late).InRoom, late);
        // Loading the scene releases the messages held since the join.
        late.Scenes.LoadSceneNow(0);
        await Until("the kept note on the late arrival", () => Journal.Of(late).Contains($"{view.ViewId} Note 1 kept"), late);
        Assert.DoesNotContain(Journal.Of(late), l => l.Contains("not kept"));
    }
}
