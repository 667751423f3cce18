/*
 * Checks what clients see and are told when they list, create, join and leave rooms. Each test
 * gets its own server from NetTest, drives devices through Net(...), and waits with Until before
 * asserting. A recorder's Seen list holds one text per callback in order of arrival, so comparing
 * the whole list checks order and absence of extras as well as content. A recorder therefore has
 * to be added before the request whose callbacks are compared.
 */
using Bhabhi.Network.Tests.Support;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Rooms;

public class LobbyTests : NetTest
{
    [Fact]
    public async Task A_room_made_elsewhere_appears_in_the_lobby_then_its_occupancy_then_its_removal()
    {
        var watcher = await ConnectedAsync("watcher");
        // The recorder joins after the connection is up and before the lobby request, so "lobby"
        // is the first entry expected and "connected" is not among them.
        var seen = TestScenes.AddRecorder(watcher).Seen;
        watcher.Run(() => Network.Net.JoinLobby());
        await Until("the lobby", () => Net(watcher).InLobby, watcher);

        var a = await ConnectedAsync("ann");
        var b = await ConnectedAsync("bob");
        Net(a).CreateRoom("Blue");
        await Until("Blue ( 1/4 ) in the list", () => seen.Contains("list Blue (1/4)"), watcher, a);
        Net(b).JoinRoom("Blue");
        await Until("Blue ( 2/4 ) in the list", () => seen.Contains("list Blue (2/4)"), watcher, b);
        // The two departures take the occupancy from 2 to 1 to 0: the first is listed as (1/4)
        // again, the second as a removal rather than as (0/4).
        Net(b).LeaveRoom();
        Net(a).LeaveRoom();
        await Until("Blue removed", () => seen.Contains("list Blue (removed)"), watcher, a, b);

        Assert.Equal(["lobby", "list Blue (1/4)", "list Blue (2/4)", "list Blue (1/4)", "list Blue (removed)"], seen);
        Assert.Equal(0, Server.Server.RoomCount);
    }

    [Fact]
    public async Task The_lobby_lists_the_rooms_open_when_it_is_joined_and_not_invisible_ones()
    {
        var a = await ConnectedAsync("ann");
        Net(a).CreateRoom("Open");
        var b = await ConnectedAsync("bob");
        Net(b).CreateRoom("Hidden", new RoomOptions { IsVisible = false });
        // Both rooms must exist before the watcher connects, so that its first list shows what was
        // open at the time of joining. The hidden room counts in RoomCount, which proves it was
        // created and merely left out of the list.
        await Until("both rooms", () => Server.Server.RoomCount == 2, a, b);

        var watcher = await ConnectedAsync("watcher");
        var seen = TestScenes.AddRecorder(watcher).Seen;
        Net(watcher).JoinLobby();
        await Until("the first list", () => seen.Count >= 2, watcher);

        Assert.Equal(["lobby", "list Open (1/4)"], seen);
    }

    [Fact]
    public async Task Two_clients_joining_or_creating_one_name_at_once_meet_in_one_room()
    {
        var a = await ConnectedAsync("ann");
        var b = await ConnectedAsync("bob");

        // Neither request waits for the other, so one of them finds the room already made and has
        // to join it; one room with two players shows that it did.
        Net(a).JoinOrCreateRoom("Green");
        Net(b).JoinOrCreateRoom("Green");
        await Until("both in the room", () => Net(a).InRoom && Net(b).InRoom, a, b);

        Assert.Equal(1, Server.Server.RoomCount);
        Assert.Equal(2, Server.Server.PlayersIn("Green"));
        Assert.Equal(4, Net(a).CurrentRoom!.MaxPlayers);
    }

    /// <summary>
    /// Rows naming "Full" meet a room that exists with all four places taken. Join-or-create then
    /// answers RoomFull, as a join does, while a plain create answers RoomExists. The last two rows
    /// use a good room name, so only the nick name (empty, or 33 characters) can cause the refusal.
    /// </summary>
    public static TheoryData<string, string, string, ErrorCode> Refusals => new()
    {
        // how the refused device asks, its nick name, the room's name, and the code it hears back
        { "join", "eve", "Full", ErrorCode.RoomFull },
        { "join-or-create", "eve", "Full", ErrorCode.RoomFull },
        { "create", "eve", "Full", ErrorCode.RoomExists },
        { "join", "eve", "Nowhere", ErrorCode.NoSuchRoom },
        { "join-or-create", "eve", "", ErrorCode.InvalidName },
        { "create", "eve", "Bad\u0007Name", ErrorCode.InvalidName },
        { "create", "eve", new string('x', 65), ErrorCode.InvalidName },
        { "create", "", "Fine", ErrorCode.InvalidName },
        { "create", new string('n', 33), "Fine", ErrorCode.InvalidName },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_request_comes_back_with_its_code_and_the_device_stays_where_it_was(string how, string nick, string room, ErrorCode code)
    {
        await RoomAsync("Full", 4);
        var eve = await ConnectedAsync("eve");
        var seen = TestScenes.AddRecorder(eve).Seen;
        // The device connects under a good name and takes the row's nick name afterwards, so a bad
        // one is reported as the failure of the room request.
        Net(eve).NickName = nick;

        _ = how switch
        {
            "join" => Net(eve).JoinRoom(room),
            "create" => Net(eve).CreateRoom(room),
            _ => Net(eve).JoinOrCreateRoom(room),
        };
        await Until("the refusal", () => seen.Any(s => s.Contains("failed")), eve);

        // A failed join-or-create is reported through the join callback, so only "create" expects
        // the other wording. Assert.Single also proves that the refusal was the only callback.
        Assert.Equal($"{(how == "create" ? "create" : "join")} failed {code}", Assert.Single(seen));
        Assert.Equal(ClientState.ConnectedToMaster, Net(eve).State);
        Assert.Null(Net(eve).CurrentRoom);
    }

    [Fact]
    public async Task A_nick_name_already_in_the_room_is_refused()
    {
        var devices = await RoomAsync("Red", 2);
        var copy = await ConnectedAsync("P1"); // same nick name as the first player
        var seen = TestScenes.AddRecorder(copy).Seen;

        Net(copy).JoinRoom("Red");
        await Until("the refusal", () => seen.Count > 0, copy);

        Assert.Equal(["join failed NickNameTaken"], seen);
        Assert.Equal(2, Server.Server.PlayersIn("Red"));
        Assert.All(devices, d => Assert.Equal(2, Net(d).CurrentRoom!.PlayerCount));
    }

    [Fact]
    public async Task A_player_leaving_returns_to_the_master_server_and_may_join_the_lobby_again()
    {
        // The "is var d" pattern matches whatever it is given and only names the array inside the
        // expression; the default branch is there because the conditional needs one.
        var (a, _) = (await RoomAsync("Teal", 2)) is var d ? (d[0], d[1]) : default;
        var seen = TestScenes.AddRecorder(a).Seen;

        Net(a).LeaveRoom();
        // The room is gone as soon as LeaveRoom returns; the "connected" callback is waited for
        // afterwards, before the lobby is asked for.
        Assert.Null(Net(a).CurrentRoom);
        await Until("back at the master", () => seen.Contains("connected"), a);
        Net(a).JoinLobby();
        await Until("the lobby and its list", () => seen.Count >= 4, a);

        Assert.Equal(["left room", "connected", "lobby", "list Teal (1/4)"], seen.Take(4));
    }
}
