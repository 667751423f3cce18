/*
 * Checks that a handler runs only for the sender it declares: the object's owner, the holder of
 * the turn, both at once, or anyone. Receivers are tested by sending with OthersKept, which passes
 * the sender's own check, and each must then either run the message or log that it dropped it. The
 * last test covers the sending side, where a forbidden message is stopped before it leaves. A
 * harmless Note sent afterwards marks the point at which results can be read.
 */
using Bhabhi.Engine;
using Bhabhi.Network.Tests.Support;

namespace Bhabhi.Network.Tests.Messages;

/// <summary>Each handler's declared sender, checked by every device on receipt.</summary>
public class SenderCheckTests : NetTest
{
    // P1 is the room master (owns the roster, a scene object); P2 owns the seat.
    public static TheoryData<string, string, int, int, bool> Cases => new()
    {
        // method, through, sender (1..3), turn holder (0: nobody), runs
        { "OwnerOnly", "seat", 2, 0, true },
        { "OwnerOnly", "seat", 3, 0, false },
        { "OwnerOnly", "roster", 1, 0, true },
        { "OwnerOnly", "roster", 2, 0, false },
        { "TurnOnly", "seat", 3, 3, true },
        { "TurnOnly", "seat", 2, 3, false },
        { "TurnOnly", "seat", 2, 0, false },
        { "OwnerInTurn", "seat", 2, 2, true },
        { "OwnerInTurn", "seat", 2, 3, false },
        { "OwnerInTurn", "seat", 3, 3, false },
        { "Note", "seat", 3, 0, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_message_runs_on_every_device_or_on_none_by_its_declared_sender(string method, string through, int sender, int holder, bool runs)
    {
        var devices = await RoomAsync("Blue", 3);
        var seat = Spawn(devices[1]);
        int viewId = through == "seat" ? seat.ViewId : TestScenes.RosterViewId;
        await Until("the seat everywhere", () => devices.All(d => Net(d).FindView(seat.ViewId) is not null), devices);
        // Set directly on each device's own copy, since each receiver judges the turn by its local
        // state.
        foreach (var d in devices) Net(d).FindView(viewId)!.SceneObject.GetComponent<Seat>()!.TurnHolder = holder;

        // Senders count from 1 and the array from 0, so sender 2 is devices[1], the seat's owner.
        var from = devices[sender - 1];
        var view = Net(from).FindView(viewId)!;
        from.Run(() =>
        {
            // To the others only, as a hostile client would send it: its own device's check does not stop it.
            if (method == "Note") view.Rpc(method, MessageTarget.OthersKept, 5, "x");
            else view.Rpc(method, MessageTarget.OthersKept, 5);
            // Follows the tested message through the same view, so once it has run, that message
            // has been judged too and its absence means a refusal. Its 0 keeps it apart from the 5
            // under test, even when the method is Note.
            view.Rpc("Note", MessageTarget.OthersKept, 0, "after");
        });
        var others = devices.Where(d => d != from).ToArray();
        await Until("the marker on the others", () => others.All(d => Journal.Of(d).Contains($"{viewId} Note 0 after")), devices);

        foreach (var d in others)
        {
            Assert.Equal(runs, Journal.Of(d).Any(l => l.StartsWith($"{viewId} {method} 5")));
            // Exactly one of the two happens: a message that runs leaves no drop line, and a
            // refused one leaves no journal line.
            Assert.Equal(!runs, d.Log.Lines.Any(l => l.Contains($"Dropped table message '{method}' for view {viewId}")));
        }
    }

    [Fact]
    public async Task A_message_this_device_may_not_send_is_neither_run_here_nor_sent()
    {
        Server.Errors.Expect("not sent: only its owner");
        var devices = await RoomAsync("Blue", 2);
        var seat = Spawn(devices[0]);
        await Until("the seat on P2", () => Net(devices[1]).FindView(seat.ViewId) is not null, devices);
        var theirs = Net(devices[1]).FindView(seat.ViewId)!;

        devices[1].Run(() =>
        {
            // AllKept would run here too, so this device checks the sender at once and refuses.
            // OthersKept, used in the cases above, gets past that point.
            theirs.Rpc("OwnerOnly", MessageTarget.AllKept, 5);
            theirs.Rpc("Note", MessageTarget.AllKept, 0, "after");
        });
        await Until("the marker on P1", () => Journal.Of(devices[0]).Contains($"{seat.ViewId} Note 0 after"), devices);

        Assert.DoesNotContain(devices.SelectMany(Journal.Of), l => l.Contains("OwnerOnly"));
        Assert.Contains(devices[1].Log.Lines, l => l.Contains("'OwnerOnly'") && l.Contains("not sent") && l.Contains("only its owner"));
        Assert.Equal(2, Server.Server.KeptCount("Blue")); // the seat's creation and the marker: the refused message never left
    }
}
