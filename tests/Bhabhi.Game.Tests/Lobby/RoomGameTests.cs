/*
 * Checks that a room's card family travels with the room: from the maker's choice, through the
 * room's properties, to the list row and to every table that opens on it. The row text is tested
 * as a pure function first. The server test then lets one device create the room and two others
 * enter it, one by typing its name and one by tapping its row. After each arrival AssertTablePlays
 * compares the room, the table and the name on show.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Lobby;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Bhabhi.Testing.Lobby;
using Bhabhi.Testing.Network;
using Cardgame;

namespace Bhabhi.Game.Tests.Lobby;

/// <summary>The room's card family: chosen at creation, listed with the room, read by every table, kept by the room.</summary>
public class RoomGameTests
{
    /// <summary>
    /// A room without properties counts as Bhabhi. The label already ends in a blank and the family
    /// adds its own, hence the two blanks in "Blue ( 2/4 )  Bhabhi".
    /// </summary>
    [Theory]
    [InlineData("callbreak", "Blue ( 2/4 )  CallBreak")]
    [InlineData("uno", "Blue ( 2/4 )  Colour Match")]
    [InlineData(null, "Blue ( 2/4 )  Bhabhi")]
    public void A_row_shows_the_rooms_family_after_its_label(string? game, string text)
    {
        var properties = game is null ? null : new Dictionary<string, object?> { [TableFamilies.RoomPropertyKey] = game };
        Assert.Equal(text, RoomListing.RowText(new RoomInfo("Blue", 2, 4, false, properties)));
    }

    [Theory]
    [InlineData("bhabhi", "Bhabhi")]
    [InlineData("duel", "Duel")]
    public async Task A_room_made_with_a_family_is_listed_with_it_and_every_joiner_plays_it_whatever_it_chose(string game, string name)
    {
        await using var server = await TestServer.StartAsync();
        var maker = LobbyDriver.Start(server, "Ann").UntilNameScreen().EnterName("Ann");
        maker.ChooseGame(game);
        var watcher = LobbyDriver.Start(server, "Ben").UntilNameScreen().EnterName("Ben");
        maker.Create("Blue");
        maker.UntilTable();
        AssertTablePlays(maker.Device, game, name);

        // The room list comes from the server, so the row appears on the watcher some time after
        // the maker is at the table.
        watcher.WaitFor("the room's row", () => watcher.RowLabels().Count == 1);
        watcher.Step();
        Assert.Equal(["Blue ( 1/4 ) "], watcher.RowLabels());
        Assert.Equal([name], watcher.RowGames());

        // Join-or-create by name with the other family chosen: the room keeps its own.
        watcher.ChooseGame(game == "duel" ? "bhabhi" : "duel");
        // The choice just made is the opposite of the room's family, so a table that followed the
        // local chooser would fail the check below.
        watcher.Join("Blue");
        watcher.UntilTable();
        AssertTablePlays(watcher.Device, game, name);

        // A tap on the row joins the same way.
        var third = LobbyDriver.Start(server, "Cem").UntilNameScreen().EnterName("Cem");
        third.WaitFor("the room's row", () => third.Listing.Rows().Any());
        third.Step();
        third.Click(third.Listing.Rows().Last().SceneObject);
        third.UntilTable();
        AssertTablePlays(third.Device, game, name);
    }

    /// <summary>
    /// Net.CurrentRoom and GameManager.instance are static, so they are read inside device.Run to
    /// get the values of this device and not those of another one in the same test.
    /// </summary>
    private static void AssertTablePlays(Device device, string game, string name) => device.Run(() =>
    {
        Assert.Equal(game, TableFamilies.KeyOfRoom(Net.CurrentRoom));
        var table = GameManager.instance!;
        Assert.Equal(game, table.Family.Key);
        Assert.Equal(name, table.GameNameText!.Value);
    });
}
