using Bhabhi.Testing.Network;
using Bhabhi.Engine;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Tests.Support;

namespace Bhabhi.Network.Tests.Robustness;

/// <summary>
/// A room member that sends payloads of the wrong shape, or for views that are not there or not
/// its own: the server refuses them, so no device ever sees them, and the room carries on.
/// </summary>
public class HostilePayloadTests : NetTest
{
    /// <summary>
    /// The code depends on what is wrong: a bad shape is MalformedMessage, a stream for a view the
    /// sender may not write is NotAllowed, and a table message for a missing view is
    /// InvalidOperation.
    /// </summary>
    public static TheoryData<string, ErrorCode> Payloads => new()
    {
        { "a stream tick whose single entry is nil", ErrorCode.MalformedMessage },
        { "a stream value of a kind no stream carries", ErrorCode.MalformedMessage },
        { "a stream for a view no one created", ErrorCode.NotAllowed },
        { "a stream for another player's view", ErrorCode.NotAllowed },
        { "a stream for a scene view from a player who is not the master", ErrorCode.NotAllowed },
        { "a table message for a view no one created", ErrorCode.InvalidOperation },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public async Task A_payload_of_the_wrong_shape_or_for_a_missing_or_foreign_view_is_refused_and_reaches_no_device(string kind, ErrorCode refusal)
    {
        var devices = await RoomAsync("Blue", 2);
        var (p1, p2) = (devices[0], devices[1]);
        var seat = Spawn(p1);
        // Once P2 has the seat, the server has certainly processed its creation, so the cases that
        // use its id are about a view that exists.
        await Until("the seat on P2", () => Net(p2).FindView(seat.ViewId) is not null, p2);
        await using var raw = await RawClient.ConnectAsync(Server.Address);
        await raw.SendAsync(new EnterRoom { Mode = EnterMode.Join, Name = "Blue", NickName = "raw" });
        // The actor number is used to build ids inside the sender's own range, so those cases are
        // refused because the view was never created and not because the id belongs to someone
        // else.
        int me = (await raw.ExpectAsync<JoinedRoom>()).YourActor;

        switch (kind)
        {
            case "a stream tick whose single entry is nil":
                await raw.SendBytesAsync([0x92, 0x14, 0x92, 0x00, 0x91, 0xC0]); // [StreamTick, [sender 0, [nil]]]
                break;
            // The view id is written by hand as two bytes, high byte first, so 1001 becomes 0x03
            // and 0xE9. Using the real id leaves the value's kind as the only thing wrong.
            case "a stream value of a kind no stream carries":
                // [StreamTick, [0, [[view, [ {} ]]]]]: a map where a value belongs
                await raw.SendBytesAsync([0x92, 0x14, 0x92, 0x00, 0x91, 0x92, 0xCD, (byte)(seat.ViewId >> 8), (byte)seat.ViewId, 0x91, 0x80]);
                break;
            case "a stream for a view no one created":
                await raw.SendAsync(new StreamTick { Entries = [new StreamEntry { ViewId = me * ViewIds.PerActor + 1, Values = [true] }] });
                break;
            case "a stream for another player's view":
                // The values do not fit the seat either, but the expected code is NotAllowed: who
                // owns the view decides the refusal.
                await raw.SendAsync(new StreamTick { Entries = [new StreamEntry { ViewId = seat.ViewId, Values = [5, "not a flag"] }] });
                break;
            case "a stream for a scene view from a player who is not the master":
                // The raw client came third into the room, so it is not the master and may not
                // stream for a scene view.
                await raw.SendAsync(new StreamTick { Entries = [new StreamEntry { ViewId = TestScenes.RosterViewId, Values = [1] }] });
                break;
            case "a table message for a view no one created":
                await raw.SendAsync(new Rpc { ViewId = me * ViewIds.PerActor + 5, Method = "Note", Target = MessageTarget.AllKept, Args = [1, "x"] });
                break;
        }

        Assert.Equal(refusal, (await raw.ExpectAsync<Error>()).Code);
        var roster = TestScenes.Roster(p1).SceneObject.GetComponent<NetworkView>()!;
        p1.Run(() => roster.Rpc("Note", MessageTarget.AllKept, 9, "after"));
        await Until("the room carries on", () => Journal.Of(p2).Contains($"{TestScenes.RosterViewId} Note 9 after"), p1, p2);
        // A device can hold messages for a view it does not know yet. Zero waiting shows that the
        // refused ones were not merely put aside on arrival.
        Assert.All(devices, d => Assert.Equal(0, Net(d).WaitingMessageCount));
        Assert.All(devices, d => Assert.Equal(0, d.Log.ErrorCount));
        Assert.Equal(3, Server.Server.PlayersIn("Blue"));
    }

    [Fact]
    public async Task A_tick_with_one_stale_entry_still_carries_the_senders_other_views()
    {
        var devices = await RoomAsync("Blue", 2);
        var (p1, p2) = (devices[0], devices[1]);
        var seat = Spawn(p1);
        await Until("the seat on P2", () => Net(p2).FindView(seat.ViewId) is not null, p2);
        await using var raw = await RawClient.ConnectAsync(Server.Address);
        await raw.SendAsync(new EnterRoom { Mode = EnterMode.Join, Name = "Blue", NickName = "raw" });
        await raw.ExpectAsync<JoinedRoom>();
        // The literal ids 3001 and 3002 rely on the raw client being the third actor in the room.
        // If another player joined before it, they would fall outside its range.
        await raw.SendAsync(new Create { ViewId = 3001, Template = "Seat" });
        // P2 must have the view before the tick is sent, because the position is later read from
        // its Bubble.
        await Until("the raw seat on P2", () => Net(p2).FindView(3001) is not null, p2);

        // 3002 was never created (as if the master had just removed it): only that entry is left out.
        await raw.SendAsync(new StreamTick
        {
            Entries =
            [
                new StreamEntry { ViewId = 3002, Values = [true, System.Numerics.Vector3.One] },
                new StreamEntry { ViewId = 3001, Values = [true, new System.Numerics.Vector3(1, 2, 3)] },
            ],
        });

        // The sender is told about the stale entry even though the rest of its tick is accepted.
        Assert.Equal(ErrorCode.NotAllowed, (await raw.ExpectAsync<Error>()).Code);
        // The two entries carry different vectors, (1, 1, 1) and (1, 2, 3), so this also fails if
        // the stale entry's values end up on the live view.
        await Until("the live entry on P2", () => p2.Run(() => Net(p2).FindView(3001)!.SceneObject.GetComponent<Bubble>()!.Spot) == new System.Numerics.Vector3(1, 2, 3), p2);
    }
}
