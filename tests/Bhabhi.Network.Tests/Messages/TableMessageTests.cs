/*
 * Runs the everyday traffic of a room between several devices: calls on networked objects, events,
 * streamed state, creation and destruction. A test acts inside a device's Run, waits with Until
 * for a visible result elsewhere, then compares the journals, where handlers and hooks leave their
 * lines. Kept messages are also counted on the server. Where a test must show that something did
 * not arrive, a later message serves as the end marker.
 */
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Network.Tests.Support;

namespace Bhabhi.Network.Tests.Messages;

public class TableMessageTests : NetTest
{
    [Fact]
    public async Task An_AllKept_message_runs_on_the_sender_inside_the_send_call_and_later_everywhere_else()
    {
        var devices = await RoomAsync("Blue", 3);
        var view = Spawn(devices[0]);

        devices[0].Run(() => view.Rpc("Note", MessageTarget.AllKept, 1, "now"));
        Assert.Equal($"{view.ViewId} Note 1 now", Journal.Of(devices[0]).Last()); // before any receive

        await Until("the note on the others", () => devices.Skip(1).All(d => Journal.Of(d).Contains($"{view.ViewId} Note 1 now")), devices);
    }

    [Fact]
    public async Task A_created_object_has_the_same_view_id_and_owner_everywhere_and_is_mine_only_on_its_owner()
    {
        var devices = await RoomAsync("Blue", 3);
        var view = Spawn(devices[1]);
        // The id is built from the creator's actor number: actor 2's first object gets twice
        // ViewIdsPerActor plus 1, so devices can number their objects without asking each other.
        Assert.Equal(2 * NetworkClient.ViewIdsPerActor + 1, view.ViewId);
        Assert.Contains($"create {view.ViewId} mine=True", Journal.Of(devices[1])); // the creation hook saw it

        await Until("the copies", () => devices.All(d => Net(d).FindView(view.ViewId) is not null), devices);
        foreach (var d in devices)
        {
            var copy = Net(d).FindView(view.ViewId)!;
            Assert.Equal("P2", copy.Owner!.NickName);
            Assert.Equal(d == devices[1], copy.IsMine);
            Assert.False(copy.IsSceneView);
        }
        var roster = TestScenes.Roster(devices[0]).SceneObject.GetComponent<NetworkView>()!;
        Assert.True(roster.IsSceneView);
        Assert.True(devices[0].Run(() => roster.IsMine)); // a scene view is the master's
    }

    [Fact]
    public async Task Each_target_reaches_the_devices_it_names()
    {
        var devices = await RoomAsync("Blue", 3);
        var (p1, p2, p3) = (devices[0], devices[1], devices[2]);
        var seat = Spawn(p1);
        await Until("the copies", () => devices.All(d => Net(d).FindView(seat.ViewId) is not null), devices);

        p1.Run(() =>
        {
            seat.Rpc("Note", MessageTarget.OthersKept, 1, "others");
            seat.Rpc("Note", MessageTarget.All, 2, "all");
            // PlayerList[2] is P3, the third to join, so this note goes to a single player.
            seat.Rpc("Note", Net(p1).PlayerList[2], 3, "p3");
            seat.Rpc("Note", Net(p1).LocalPlayer, 4, "me");
            // Reaches all three devices after the others. Once it shows up, notes still missing
            // will not come.
            seat.Rpc("Note", MessageTarget.AllKept, 5, "end");
        });
        await Until("the last note everywhere", () => devices.All(d => Journal.Of(d).Contains($"{seat.ViewId} Note 5 end")), devices);

        // A journal line reads "id Note number text", so the third word is the number.
        string[] Notes(Device d) => Journal.Of(d).Where(l => l.Contains(" Note ")).Select(l => l.Split(' ')[2]).ToArray();
        // P1 misses 1, which went to the others, and 3, which went to P3. Note 4 was for itself
        // alone.
        Assert.Equal(["2", "4", "5"], Notes(p1));
        Assert.Equal(["1", "2", "5"], Notes(p2));
        Assert.Equal(["1", "2", "3", "5"], Notes(p3));
    }

    [Fact]
    public async Task A_thousand_messages_from_each_of_three_senders_arrive_everywhere_in_each_senders_order()
    {
        const int N = 1000;
        var devices = await RoomAsync("Blue", 4);
        var senders = devices.Take(3).ToArray();

        // Interleaved, as the table's devices would be; each through the shared scene view.
        for (int i = 0; i < N; i++)
            for (int s = 0; s < senders.Length; s++)
            {
                var sender = senders[s];
                var roster = TestScenes.Roster(sender).SceneObject.GetComponent<NetworkView>()!;
                // Copied for each pass, so that the lambda does not hold on to the loop variables
                // themselves.
                int seq = i, who = s;
                sender.Run(() => roster.Rpc("Count", MessageTarget.AllKept, who, seq));
            }

        static int Counted(Device d) => Journal.Of(d).Count(l => l.StartsWith("count "));
        await Until("3,000 counts on every device", () => devices.All(d => Counted(d) == 3 * N), devices);

        foreach (var d in devices)
        {
            var counts = Journal.Of(d).Where(l => l.StartsWith("count ")).Select(l => l.Split(' ')).Select(p => (who: int.Parse(p[1]), seq: int.Parse(p[2])));
            // Only the order within one sender is compared. With AllKept a sender runs its own
            // message at once, so the mix of the three senders may differ between devices.
            foreach (var group in counts.GroupBy(c => c.who))
                Assert.Equal(Enumerable.Range(0, N), group.Select(c => c.seq));
        }
        // 3 senders times 1,000 messages, with no creation among them, because the roster belongs
        // to the scene.
        Assert.Equal(3 * N, Server.Server.KeptCount("Blue"));
    }

    [Fact]
    public async Task Arguments_of_every_kind_arrive_as_sent()
    {
        var devices = await RoomAsync("Blue", 2);
        var seat = Spawn(devices[0]);

        devices[0].Run(() =>
        {
            // The cast passes the array as one single argument, which the handler prints as
            // 39,0,-5.
            seat.Rpc("Numbers", MessageTarget.AllKept, (object)new[] { 39, 0, -5 });
            seat.Rpc("Mixed", MessageTarget.AllKept, 0.25f, true);
            seat.Rpc("Note", MessageTarget.AllKept, int.MinValue, "♠ ünïcode");
        });
        await Until("three messages", () => Journal.Of(devices[1]).Count(l => l.StartsWith(seat.ViewId.ToString())) == 3, devices);

        Assert.Equal([$"{seat.ViewId} Numbers 39,0,-5", $"{seat.ViewId} Mixed 0.25 True", $"{seat.ViewId} Note {int.MinValue} ♠ ünïcode"],
            Journal.Of(devices[1]).Where(l => l.StartsWith(seat.ViewId.ToString())));
        // A long is no argument type that travels. The call throws on the sender and does not turn
        // the value into an int.
        Assert.Throws<ArgumentException>(() => devices[0].Run(() => seat.Rpc("Note", MessageTarget.All, 1L, "a long")));
    }

    [Fact]
    public async Task An_event_reaches_all_or_the_others_with_its_typed_content()
    {
        var devices = await RoomAsync("Blue", 2);
        var (p1, p2) = (devices[0], devices[1]);

        // Network.Net is static, so the call is made inside p1.Run. The journal then names actor 1
        // as the sender.
        p1.Run(() => Network.Net.RaiseEvent(0, [1001, 1f, 0f, 0f], EventTarget.All));
        Assert.Contains("event 0 from #1: 1001:Int32,1:Single,0:Single,0:Single", Journal.Of(p1)); // at once, here
        p1.Run(() => Network.Net.RaiseEvent(9, [new[] { 1, 2 }, "x", false], EventTarget.Others));
        await Until("both events on P2", () => Journal.Of(p2).Count(l => l.StartsWith("event")) == 2, p2);

        // The journal prints each value's type, which shows that 1f arrives as a Single and is not
        // shortened to an int.
        Assert.Equal(["event 0 from #1: 1001:Int32,1:Single,0:Single,0:Single", "event 9 from #1: [1,2],x:String,False:Boolean"],
            Journal.Of(p2).Where(l => l.StartsWith("event")));
        // P1 has event 0 only, as event 9 went to the others.
        Assert.Single(Journal.Of(p1), l => l.StartsWith("event"));
    }

    [Fact]
    public async Task The_owner_streams_its_observed_state_to_the_other_copies_each_tick()
    {
        var devices = await RoomAsync("Blue", 2);
        var (p1, p2) = (devices[0], devices[1]);
        var view = Spawn(p1);
        await Until("the copy", () => Net(p2).FindView(view.ViewId) is not null, p2);
        var mine = view.SceneObject.GetComponent<Bubble>()!;
        var theirs = Net(p2).FindView(view.ViewId)!.SceneObject.GetComponent<Bubble>()!;

        // Plain assignments with no send call: the change travels because the tick reads the
        // observed state.
        mine.Shown = true;
        mine.Spot = new Vector3(1, 2, 3);
        p1.Step(6); // 0.1 s of game time: one tick at 10 per second
        await Until("the stream on P2", () => theirs.Shown, p2);

        Assert.Equal(new Vector3(1, 2, 3), theirs.Spot);
    }

    [Fact]
    public async Task Destroying_an_object_removes_it_everywhere_and_from_the_room_history()
    {
        var devices = await RoomAsync("Blue", 2);
        var view = Spawn(devices[0]);
        devices[0].Run(() => view.Rpc("Note", MessageTarget.AllKept, 1, "x"));
        // P2 must have the object first, or the later wait for null would be met before anything
        // was destroyed.
        await Until("the copy", () => Net(devices[1]).FindView(view.ViewId) is not null, devices);

        devices[0].Run(() => Network.Net.Destroy(view.SceneObject));
        devices[0].Step();
        await Until("gone on P2", () => Net(devices[1]).FindView(view.ViewId) is null, devices);

        Assert.True(view.SceneObject.IsDestroyed);
        // The history held the creation and the kept note. Both are gone, and the removal itself
        // leaves no entry behind.
        Assert.Equal(0, Server.Server.KeptCount("Blue"));
    }
}
