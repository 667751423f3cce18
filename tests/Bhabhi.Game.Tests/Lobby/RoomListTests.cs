/*
 * Checks the lobby's room list: the text of a row, and how rows appear, change and go as other
 * devices enter and leave rooms on a test server. Rooms are made either by bare devices or by the
 * server helper, while one LobbyDriver watches the list. Changes arrive over the network, so the
 * tests wait for a label or a log line and then step the lobby before they look at the rows.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Lobby;
using Bhabhi.Network;
using Bhabhi.Testing.Lobby;
using Bhabhi.Testing.Network;

namespace Bhabhi.Game.Tests.Lobby;

public class RoomListTests
{
    /// <summary>
    /// A right-to-left name is wrapped in the Unicode isolate characters U+2068 and U+2069, so that
    /// it cannot reorder the brackets and numbers after it. The Latin names here get no wrapping.
    /// </summary>
    [Theory]
    [InlineData("Blue", 2, 4, "Blue ( 2/4 ) ")]
    [InlineData("Blue", 1, 4, "Blue ( 1/4 ) ")]
    [InlineData("Tea Room", 4, 4, "Tea Room ( 4/4 ) ")]
    [InlineData("سلام", 1, 4, "\u2068سلام\u2069 ( 1/4 ) ")] // the name's direction stays inside it
    public void A_row_reads_name_occupancy_and_a_trailing_blank(string name, int players, int max, string label) =>
        Assert.Equal(label, RoomListing.Label(new RoomInfo(name, players, max, false)));

    [Fact]
    public async Task A_room_made_on_another_device_has_one_row_that_follows_its_occupancy_until_it_is_gone()
    {
        await using var server = await TestServer.StartAsync();
        var lobby = LobbyDriver.Start(server, "L").UntilNameScreen().EnterName("Lena");
        Assert.Empty(lobby.RowLabels());
        Assert.True(lobby.Shows(lobby.Listing.EmptyListText));

        var first = server.CreateDevice("P1");
        await NetWait.ConnectAsync(first);
        // The first join by name makes the room, which is why the row starts at 1/4.
        await NetWait.JoinRoomAsync("Blue", loadScene: 0, first);
        lobby.WaitFor("the first row", () => lobby.RowLabels().Count == 1);
        lobby.Step();
        Assert.Equal(["Blue ( 1/4 ) "], lobby.RowLabels());
        Assert.False(lobby.Shows(lobby.Listing.EmptyListText));
        Assert.True(lobby.Device.Log.Contains("Add Room : Blue"));

        var second = server.CreateDevice("P2");
        await NetWait.ConnectAsync(second);
        await NetWait.JoinRoomAsync("Blue", loadScene: null, second);
        // The whole list is compared, not just one label, so a second row for the same room would
        // keep this wait from ending.
        lobby.WaitFor("the row to read 2/4", () => lobby.RowLabels().SequenceEqual(["Blue ( 2/4 ) "]));
        var third = server.CreateDevice("P3");
        await NetWait.ConnectAsync(third);
        await NetWait.JoinRoomAsync("Blue", loadScene: null, third);
        lobby.WaitFor("the row to read 3/4", () => lobby.RowLabels().SequenceEqual(["Blue ( 3/4 ) "]));
        third.Run(() => Net.LeaveRoom());
        lobby.WaitFor("the row to read 2/4 again", () => lobby.RowLabels().SequenceEqual(["Blue ( 2/4 ) "]));
        lobby.Step();
        // After two joins and one leave the grid still has one child: a change in occupancy must
        // not leave extra row objects behind.
        Assert.Equal(1, lobby.Device.Run(() => lobby.Listing.Grid!.ChildCount));

        // The third player has already left, so these two are the last ones, and the room goes
        // with them.
        foreach (var d in new[] { first, second }) d.Run(() => Net.LeaveRoom());
        lobby.WaitFor("the room's removal", () => lobby.Device.Log.Contains("Delete Room : Blue"));
        lobby.Step();
        Assert.Empty(lobby.RowLabels());
        Assert.True(lobby.Device.Run(() => lobby.Listing.Grid!.ChildCount) == 0);
        // One more step before the empty list text is checked, so the lobby has had a frame with
        // no rows in it.
        lobby.Step();
        Assert.True(lobby.Shows(lobby.Listing.EmptyListText));
    }

    [Fact]
    public async Task The_list_shows_every_open_room_and_a_tap_on_a_row_joins_it()
    {
        await using var server = await TestServer.StartAsync();
        await server.CreateRoomAsync("Blue", 2);
        await server.CreateRoomAsync("Green", 1);
        var lobby = LobbyDriver.Start(server, "L").UntilNameScreen().EnterName("Lena");
        lobby.WaitFor("two rows", () => lobby.RowLabels().Count == 2);
        lobby.Step();
        // The labels are sorted first because the order in which rooms are listed is not part of
        // this test.
        Assert.Equal(["Blue ( 2/4 ) ", "Green ( 1/4 ) "], lobby.RowLabels().Order());

        var green = lobby.Device.Run(() => lobby.Listing.Rows().Single(r => r.RoomNameFinal == "Green"));
        lobby.Click(green.SceneObject);
        lobby.UntilTable();
        Assert.Equal("Green", lobby.Client.CurrentRoom!.Name);
        // One player was already in "Green", so the tap brings it to 2 and shows that the existing
        // room was joined.
        Assert.Equal(2, lobby.Client.CurrentRoom.PlayerCount);
    }

    [Fact]
    public async Task Joining_the_lobby_again_starts_the_list_afresh()
    {
        await using var server = await TestServer.StartAsync();
        await server.CreateRoomAsync("Blue", 1);
        var lobby = LobbyDriver.Start(server, "L").UntilNameScreen();
        lobby.WaitFor("one row", () => lobby.RowLabels().Count == 1);

        // Joining again makes the server's list come a second time while the old row is still
        // there.
        lobby.Device.Run(() => Net.JoinLobby());
        // The row's text is the same before and after, so it cannot show that the new list has
        // arrived. The second "Add Room" line in the log can: the first came from the start of the
        // lobby.
        lobby.WaitFor("the list again", () => lobby.Device.Log.Lines.Count(l => l.Contains("Add Room : Blue")) == 2);
        lobby.Step();
        // A row left over from the first list would show here as a second "Blue".
        Assert.Equal(["Blue ( 1/4 ) "], lobby.RowLabels());
    }
}
