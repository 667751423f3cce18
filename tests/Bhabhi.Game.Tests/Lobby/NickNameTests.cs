/*
 * Takes the lobby's nick name step from a bare length check up to a full run against a test
 * server. The async tests start their own server, drive a LobbyDriver to the name screen, then
 * type and click as a player would and read the result from the visible screens and the network
 * client. UntilNameScreen has to come before any typing, because the lobby opens on the connecting
 * screen. The restart test also shares one settings file between two devices, which is how the
 * name reaches the second one.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Lobby;
using Bhabhi.Testing.Lobby;
using Bhabhi.Testing.Network;

namespace Bhabhi.Game.Tests.Lobby;

public class NickNameTests
{
    /// <summary>
    /// The check counts characters and trims nothing: "a " and two blanks have length 2 and pass,
    /// while "a" and a single blank have length 1 and fail.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("a", false)]
    [InlineData(" ", false)]
    [InlineData("ab", true)]
    [InlineData("a ", true)]
    [InlineData("  ", true)]
    public void A_nick_name_needs_two_characters_counting_spaces(string name, bool enough) =>
        Assert.Equal(enough, MenuManager.IsNickNameLongEnough(name));

    [Fact]
    public async Task The_confirm_button_follows_the_length_while_typing_and_the_name_goes_in_as_typed()
    {
        await using var server = await TestServer.StartAsync();
        var lobby = LobbyDriver.Start(server, "D1");
        var menu = lobby.Menu;
        Assert.True(lobby.Shows(menu.ConnectingScreen));
        Assert.False(lobby.Shows(menu.UserNameScreen));

        lobby.UntilNameScreen();
        Assert.False(lobby.Shows(menu.ConnectingScreen));
        Assert.True(lobby.Device.Run(() => menu.UserNameInput!.IsFocused), "the name field has the focus on arrival");
        Assert.False(lobby.Shows(menu.CreateUserNameButton));

        lobby.Type("A");
        Assert.False(lobby.Shows(menu.CreateUserNameButton));
        lobby.Type(" ");
        Assert.True(lobby.Shows(menu.CreateUserNameButton));
        lobby.Type("\b");
        Assert.False(lobby.Shows(menu.CreateUserNameButton));
        // The backspace left "A" in the field, so this makes "A b ". The client must later report
        // exactly that text, trailing blank included; trimming on confirm would break the test.
        lobby.Type(" b ");
        Assert.True(lobby.Shows(menu.CreateUserNameButton));

        lobby.Click(menu.CreateUserNameButton!);
        Assert.Equal("A b ", lobby.Client.NickName);
        Assert.False(lobby.Shows(menu.UserNameScreen));
        Assert.True(lobby.Shows(menu.ConnectScreen));
    }

    [Fact]
    public async Task The_confirmed_nick_name_is_offered_again_after_a_restart()
    {
        await using var server = await TestServer.StartAsync();
        string folder = Directory.CreateTempSubdirectory("bhabhi-nick-").FullName;
        try
        {
            string file = Path.Combine(folder, "settings.json");
            var first = LobbyDriver.Start(server, "D1", settings: StoredSettings.Open(file)).UntilNameScreen().EnterName("Mira K");
            first.Step(90); // the settings are written a second after the change
            // The first device is shut down before the same file is opened again, so the second
            // one can only learn the name from what was written to disk.
            first.Device.Dispose();

            // A different device name with the same file shows that the name belongs to the
            // settings and not to the device.
            var again = LobbyDriver.Start(server, "D2", settings: StoredSettings.Open(file)).UntilNameScreen();
            Assert.Equal("Mira K", again.Menu.UserNameInput!.Text);
            Assert.True(again.Shows(again.Menu.CreateUserNameButton));
            again.Device.Dispose();
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public async Task Enter_confirms_the_name_and_Tab_moves_between_the_room_fields()
    {
        await using var server = await TestServer.StartAsync();
        var lobby = LobbyDriver.Start(server, "D1").UntilNameScreen();
        var menu = lobby.Menu;

        lobby.Type("x\n"); // too short: Enter does nothing
        Assert.True(lobby.Shows(menu.UserNameScreen));
        // The refused Enter left "x" in the field with the focus still there, so "y" completes
        // "xy", which is two characters and passes.
        lobby.Type("y\n");
        Assert.True(lobby.Shows(menu.ConnectScreen));
        Assert.Equal("xy", lobby.Client.NickName);
        Assert.True(lobby.Device.Run(() => menu.CreateRoomInput!.IsFocused));

        // Tab goes from the create field over its button to the join field.
        lobby.Press(Key.Tab);
        lobby.Press(Key.Tab);
        Assert.True(lobby.Device.Run(() => menu.JoinRoomInput!.IsFocused));
        // The line break submits the join field. The new server has no room "Blue" yet, so joining
        // by name also creates it.
        lobby.Type("Blue\n");
        lobby.UntilTable();
        Assert.Equal("Blue", lobby.Client.CurrentRoom!.Name);
    }

    [Fact]
    public async Task A_nick_name_already_in_the_room_is_refused_with_a_clear_text()
    {
        await using var server = await TestServer.StartAsync();
        // A bare device without a lobby occupies the nick name "Sam" in the room. It has to be
        // connected before it can join, and it has to be inside before the lobby player tries the
        // same name.
        var sam = server.CreateDevice("Sam");
        await NetWait.ConnectAsync(sam);
        await NetWait.JoinRoomAsync("Blue", loadScene: 0, sam);

        var lobby = LobbyDriver.Start(server, "D2").UntilNameScreen().EnterName("Sam");
        lobby.Join("Blue");
        string reason = lobby.UntilRefused();

        Assert.Contains("Sam", reason);
        Assert.Contains("already used", reason);
        Assert.True(lobby.Device.Run(() => lobby.Menu.JoinRoomInput!.IsFocused), "the join field is ready for another try");
        Assert.Contains(lobby.Device.Log.Lines, l => l.Contains("Could not join the room"));
    }
}
