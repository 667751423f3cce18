/*
 * Checks the state shared by devices in one room: player order, the master mark, player
 * properties, nick names and departures. RoomAsync returns the devices in joining order, named P1,
 * P2 and so on, so devices[0] is P1 and PlayerList[0] is the same player seen from any device.
 * Changes travel through the server, so tests wait with Until for the state to arrive and then
 * read the client or its Journal, which keeps the callbacks as text.
 */
using Bhabhi.Network.Tests.Support;

namespace Bhabhi.Network.Tests.Rooms;

public class RoomTests : NetTest
{
    [Fact]
    public async Task Every_device_lists_the_players_in_arrival_order_and_marks_the_earliest_as_master()
    {
        var devices = await RoomAsync("Blue", 4);

        foreach (var d in devices)
        {
            Assert.Equal(["P1", "P2", "P3", "P4"], Net(d).PlayerList.Select(p => p.NickName));
            // Actor numbers start at 1 while list positions start at 0, so PlayerList[2] is actor
            // 3.
            Assert.Equal([1, 2, 3, 4], Net(d).PlayerList.Select(p => p.ActorNumber));
            Assert.Equal("P1", Net(d).MasterClient!.NickName);
            Assert.Equal(d == devices[0], Net(d).IsMasterClient);
            Assert.Equal(d.Name, Net(d).LocalPlayer.NickName);
            Assert.True(Net(d).LocalPlayer.IsLocal);
        }
    }

    [Fact]
    public async Task When_the_master_leaves_the_mark_moves_to_the_next_player_on_every_device()
    {
        var devices = await RoomAsync("Blue", 3);
        var (p1, p2, p3) = (devices[0], devices[1], devices[2]);

        Net(p1).LeaveRoom();
        // Only the two remaining devices are waited on. Each must reach the new master by itself,
        // since P2 checks its own mark and P3 checks who holds it.
        await Until("P2 is master on P2 and P3", () => Net(p2).IsMasterClient && Net(p3).MasterClient?.NickName == "P2", p2, p3);

        Assert.Equal(["P2", "P3"], Net(p3).PlayerList.Select(p => p.NickName));
        Assert.Contains("left P1", Journal.Of(p3));
        Assert.Contains("master P2", Journal.Of(p3));
        Assert.Contains("master P2", Journal.Of(p2));
        Assert.True(Net(p2).MasterClient!.IsMasterClient);
    }

    [Fact]
    public async Task A_property_set_by_one_device_on_another_player_arrives_at_every_device_sender_included()
    {
        var devices = await RoomAsync("Blue", 4); // another player's hand is written by the deal of four
        var (p1, p3) = (devices[0], devices[2]);
        var hand = Enumerable.Range(0, 13).ToArray();

        // Index 2 is P3, so P1 is writing another player's hand here, while P3 writes its own
        // "Seat" below; "Seat" is not a key that others may write.
        var target = Net(p1).PlayerList[2];
        Assert.True(target.SetCustomProperties(new PropertyTable { ["Cards"] = hand }));
        Net(p3).LocalPlayer.SetCustomProperties(new PropertyTable { ["Seat"] = 2 });
        Assert.False(target.CustomProperties.ContainsKey("Cards")); // applied when the server relays it, here too
        // The two keys come from different senders, so having one does not imply the other; both
        // are waited for on all four devices.
        await Until("the hand on every device", () => devices.All(d => Net(d).PlayerList[2].CustomProperties.ContainsKey("Cards") && Net(d).PlayerList[2].CustomProperties.ContainsKey("Seat")), devices);

        foreach (var d in devices)
        {
            var props = Net(d).PlayerList[2].CustomProperties;
            Assert.Equal(hand, props["Cards"]);
            Assert.Equal(2, props["Seat"]);
            Assert.Contains(Journal.Of(d), l => l.StartsWith("props P3 {Cards=[0,1,2"));
        }
        Assert.Equal(hand, Net(p3).LocalPlayer.CustomProperties["Cards"]);

        // A null removes the key everywhere.
        Net(p3).LocalPlayer.SetCustomProperties(new PropertyTable { ["Seat"] = null });
        await Until("the key gone everywhere", () => devices.All(d => !Net(d).PlayerList[2].CustomProperties.ContainsKey("Seat")), devices);
    }

    [Fact]
    public async Task With_expected_values_only_the_first_of_two_competing_deals_stands()
    {
        var devices = await RoomAsync("Blue", 4);
        var (p1, p2) = (devices[0], devices[1]);
        // A null expected value means the key must not be set yet, which makes each write below
        // conditional on there being no hand.
        var absent = new PropertyTable { ["Cards"] = null };

        // Both devices deal for player 1 at the same moment, each only if no hand is there yet.
        Net(p1).PlayerList[0].SetCustomProperties(new PropertyTable { ["Cards"] = new[] { 1, 1, 1 } }, absent);
        Net(p2).PlayerList[0].SetCustomProperties(new PropertyTable { ["Cards"] = new[] { 2, 2, 2 } }, absent);
        // Either device may lose, depending on whose write the server handles first, so the
        // refusal is looked for on all of them.
        await Until("one refusal", () => devices.Any(d => d.Log.Contains("PropertyCheckFailed")), devices);
        await Until("one hand on both", () => devices.All(d => Net(d).PlayerList[0].CustomProperties.ContainsKey("Cards")), devices);

        // The test cannot know whether 1,1,1 or 2,2,2 won, so it takes the hand P1 sees and
        // requires P2 to see the same.
        var winner = (int[])Net(p1).PlayerList[0].CustomProperties["Cards"]!;
        Assert.Equal(winner, Net(p2).PlayerList[0].CustomProperties["Cards"]);
        Assert.Equal(1, devices.Count(d => d.Log.Contains("PropertyCheckFailed")));
        // A single property entry per device shows that the losing hand was not delivered even
        // briefly.
        Assert.All(devices, d => Assert.Single(Journal.Of(d), l => l.StartsWith("props P1")));
    }

    [Fact]
    public async Task A_late_arrival_sees_the_properties_set_before_it_came()
    {
        var devices = await RoomAsync("Blue", 2);
        Net(devices[1]).LocalPlayer.SetCustomProperties(new PropertyTable { ["Cards1"] = new[] { 5, 6 } });
        await Until("the property", () => Net(devices[0]).PlayerList[1].CustomProperties.ContainsKey("Cards1"), devices);

        var late = await ConnectedAsync("late");
        Net(late).JoinRoom("Blue");
        await Until("late in the room", () => Net(late).InRoom, late);

        // Nothing is waited for after InRoom, so the properties must already be there when the
        // client counts as in the room. The late device is third, which leaves P2 at index 1.
        Assert.Equal(new[] { 5, 6 }, Net(late).PlayerList[1].CustomProperties["Cards1"]);
    }

    [Fact]
    public async Task A_disconnecting_device_hears_why_and_the_others_see_it_leave()
    {
        var devices = await RoomAsync("Blue", 2);
        var (p1, p2) = (devices[0], devices[1]);

        Net(p2).Disconnect();
        // The two ends learn of it separately: P2 hears the cause of its own disconnect, and P1
        // sees the player count fall from 2 to 1.
        await Until("both sides", () => Journal.Of(p2).Contains("disconnected DisconnectByClientLogic") && Net(p1).CurrentRoom!.PlayerCount == 1, p1, p2);

        Assert.Equal(DisconnectCause.DisconnectByClientLogic, Net(p2).LastDisconnectCause);
        Assert.False(Net(p2).IsConnected);
        Assert.Contains("left P2", Journal.Of(p1));
    }

    [Fact]
    public async Task The_ping_is_measured()
    {
        var d = await ConnectedAsync("ann");
        await Until("a ping answer", () => Net(d).GetPing() > 0, d);
    }

    [Fact]
    public async Task A_nick_name_changed_in_the_room_reaches_every_device_unless_it_is_taken()
    {
        var devices = await RoomAsync("Blue", 2);
        var (p1, p2) = (devices[0], devices[1]);

        // P1 holds this name, so the change is refused and logged on P2. The next change succeeds,
        // showing that a refusal does not block later ones.
        Net(p2).NickName = "P1";
        await Until("the refusal", () => p2.Log.Contains("NickNameTaken"), p2);
        Net(p2).NickName = "Zed";
        await Until("the new name on P1", () => Net(p1).PlayerList[1].NickName == "Zed", p1, p2);
        await Until("the new name on P2", () => Net(p2).LocalPlayer.NickName == "Zed", p2);
    }
}
