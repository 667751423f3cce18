/*
 * Checks what a device is given when it enters a room that already has a past. HistoryAsync lets
 * two players build a fixed history of two seats and five kept notes, and JoinLateAsync brings in
 * a device that has loaded no scene yet. Its messages stay queued until a scene load, then apply
 * in the server's order. The tests look at that order, at a message whose object is still missing,
 * and at what remains after a player leaves.
 */
using Bhabhi.Engine;
using Bhabhi.Network.Tests.Support;

namespace Bhabhi.Network.Tests.Messages;

public class LateJoinerTests : NetTest
{
    /// <summary>Creations of networked objects and handler runs (not the roster's own scene creation).</summary>
    private static bool IsHistory(string line) => (line.StartsWith("create") && !line.StartsWith($"create {TestScenes.RosterViewId} ")) || line.Contains(" Note ");

    /// <summary>Two players build a history: seats, kept messages through their own and each other's seats, a roster line.</summary>
    private async Task<(Device p1, Device p2, NetworkView seat1, NetworkView seat2)> HistoryAsync()
    {
        var devices = await RoomAsync("Blue", 2);
        var (p1, p2) = (devices[0], devices[1]);
        var seat1 = Spawn(p1);
        p1.Run(() =>
        {
            seat1.Rpc("Note", MessageTarget.AllKept, 1, "p1");
            seat1.Rpc("Note", MessageTarget.AllKept, 2, "p1");
            // OthersKept skips the sender, so P1's own journal has no note 3, while the server
            // still keeps it for later arrivals.
            TestScenes.Roster(p1).SceneObject.GetComponent<NetworkView>()!.Rpc("Note", MessageTarget.OthersKept, 3, "roster");
        });
        // P1's last message first: the room's order is the order the server received them in.
        await Until("P1's messages on P2", () => Journal.Of(p2).Contains($"{TestScenes.RosterViewId} Note 3 roster"), p2);
        // Spawned only after P1's last message was seen, which fixes seat 2 behind notes 1 to 3 in
        // the history.
        var seat2 = Spawn(p2);
        p2.Run(() =>
        {
            Net(p2).FindView(seat1.ViewId)!.Rpc("Note", MessageTarget.AllKept, 4, "p2");
            seat2.Rpc("Note", MessageTarget.AllKept, 5, "p2");
            // Sent last and not kept: it tells P1 that everything before it has arrived, yet must
            // be absent from what a late joiner sees.
            seat2.Rpc("Note", MessageTarget.All, 6, "not kept");
        });
        await Until("P2's messages on P1", () => Journal.Of(p1).Contains($"{seat2.ViewId} Note 6 not kept"), p1);
        return (p1, p2, seat1, seat2);
    }

    /// <summary>A new device in the room, its messages still held (no scene loaded yet).</summary>
    private async Task<Device> JoinLateAsync(string name = "late")
    {
        var late = await ConnectedAsync(name);
        Net(late).JoinRoom("Blue");
        await Until($"{name} in the room", () => Net(late).InRoom, late);
        return late;
    }

    [Fact]
    public async Task A_late_joiner_gets_the_creations_and_kept_messages_in_their_order_only_after_its_scene_load()
    {
        var (_, _, seat1, seat2) = await HistoryAsync();
        var late = await JoinLateAsync();
        // JoinedRoom is applied; the 2 creations and 5 kept messages wait behind it.
        await Until("the history to arrive", () => Net(late).IncomingCount >= 7, late);
        // An explicit receive, so the checks below prove that the history is held back and not
        // merely that nobody has processed it yet.
        Net(late).ReceiveNow();
        Assert.False(Net(late).IsMessageQueueRunning);
        Assert.Null(Net(late).FindView(seat1.ViewId));
        Assert.DoesNotContain(Journal.Of(late), l => l.Contains("Note"));

        late.Scenes.LoadSceneNow(0);

        Assert.True(Net(late).IsMessageQueueRunning);
        // Note 4 was sent by P2 through P1's seat, so it stands after the creation of seat 2: the
        // order follows arrival at the server, not the object addressed.
        Assert.Equal(
        [
            $"create {seat1.ViewId} mine=False", $"{seat1.ViewId} Note 1 p1", $"{seat1.ViewId} Note 2 p1", $"{TestScenes.RosterViewId} Note 3 roster",
            $"create {seat2.ViewId} mine=False", $"{seat1.ViewId} Note 4 p2", $"{seat2.ViewId} Note 5 p2",
        ], Journal.Of(late).Where(IsHistory));
    }

    [Fact]
    public async Task A_message_for_an_object_that_does_not_exist_yet_waits_for_it()
    {
        var (p1, _, _, _) = await HistoryAsync();
        var late = await JoinLateAsync();

        // A scene without the roster: the roster's kept message waits until an object with its id exists.
        late.Scenes.Registry.Add("Bare", (_, _) => { });
        late.Scenes.LoadSceneNow("Bare");
        // Four of the five kept notes run: 1, 2, 4 and 5. Note 3 is set aside without blocking the
        // ones behind it.
        await Until("the history applied", () => Journal.Of(late).Count(l => l.Contains(" Note ")) == 4, late);
        Assert.Equal(1, Net(late).WaitingMessageCount);

        late.Run(() =>
        {
            var roster = new SceneObject("Roster");
            // Gives the new object the id that the waiting message names. The Seat added next
            // carries the Note handler.
            roster.AddComponent<NetworkView>().SceneViewId = TestScenes.RosterViewId;
            roster.AddComponent<Seat>();
        });
        // The waiting message is tried again during a receive, after the object has come into
        // being.
        Net(late).ReceiveNow();

        Assert.Equal(0, Net(late).WaitingMessageCount);
        // Note 3 now comes last in the journal, since it ran only once its object existed.
        Assert.Equal($"{TestScenes.RosterViewId} Note 3 roster", Journal.Of(late).Last());
        _ = p1;
    }

    [Fact]
    public async Task A_leaving_players_objects_vanish_on_the_others_and_its_kept_messages_are_not_replayed()
    {
        var (p1, p2, seat1, seat2) = await HistoryAsync();
        var third = await JoinLateAsync("third");
        third.Scenes.LoadSceneNow(0);
        // The third device must hold the seat before P2 leaves, otherwise the wait for its
        // disappearance could be met by a seat that never came.
        await Until("P2's seat on the third", () => Net(third).FindView(seat2.ViewId) is not null, third);
        // Fetched now, because FindView gives null for this id once P2 has left.
        var copyOnP1 = Net(p1).FindView(seat2.ViewId)!;

        Net(p2).LeaveRoom();
        await Until("P2's seat gone on P1 and the third", () => Net(p1).FindView(seat2.ViewId) is null && Net(third).FindView(seat2.ViewId) is null, p1, third);
        Assert.True(copyOnP1.SceneObject.IsDestroyed);
        Assert.NotNull(Net(p1).FindView(seat1.ViewId));

        var late = await JoinLateAsync();
        late.Scenes.LoadSceneNow(0);
        // Notes 1, 2 and 3 remain. Note 4 goes with its sender P2, although it was addressed to
        // P1's seat, which still exists.
        await Until("P1's seat and history", () => Journal.Of(late).Count(l => l.Contains(" Note ")) == 3, late);

        Assert.Equal([$"create {seat1.ViewId} mine=False", $"{seat1.ViewId} Note 1 p1", $"{seat1.ViewId} Note 2 p1", $"{TestScenes.RosterViewId} Note 3 roster"],
            Journal.Of(late).Where(IsHistory));
    }
}
