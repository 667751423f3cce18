/*
 * Covers values given before the lobby is used: a server address that may lack its path, and a
 * nick and room that replace typing. The device tests hand both values to EnterAutomatically
 * against a running test server, once with a nick that passes the length rule and once with one
 * that is too short.
 */
using Bhabhi.Testing.Lobby;
using Bhabhi.Testing.Network;

namespace Bhabhi.Game.Tests.Lobby;

public class GameSetupTests
{
    /// <summary>
    /// A lone slash already counts as a path, so the second row stays as given while the first
    /// gains "/bhabhi".
    /// </summary>
    [Theory]
    [InlineData("ws://10.0.0.5:7350", "ws://10.0.0.5:7350/bhabhi")]
    [InlineData("ws://10.0.0.5:7350/", "ws://10.0.0.5:7350/")]
    [InlineData("wss://cards.example:443/bhabhi", "wss://cards.example:443/bhabhi")]
    [InlineData("ws://host:1/other", "ws://host:1/other")]
    public void A_server_without_a_path_gets_the_room_servers_path(string given, string used) =>
        Assert.Equal(used, GameBootstrap.WithDefaultPath(given));

    [Fact]
    public async Task A_nick_and_room_given_up_front_take_the_device_to_the_table_without_typing()
    {
        await using var server = await TestServer.StartAsync();
        var lobby = LobbyDriver.Start(server, "A");
        lobby.Device.Run(() => lobby.Menu.EnterAutomatically("Asha", "Blue"));
        lobby.UntilTable();
        Assert.Equal(("Asha", "Blue"), (lobby.Client.NickName, lobby.Client.CurrentRoom!.Name));
    }

    [Fact]
    public async Task A_nick_given_up_front_still_follows_the_name_rule()
    {
        await using var server = await TestServer.StartAsync();
        var lobby = LobbyDriver.Start(server, "A");
        lobby.Device.Run(() => lobby.Menu.EnterAutomatically("A", "Blue"));
        lobby.UntilNameScreen();
        // Three more frames leave room for a wrong automatic entry to show itself before the
        // checks.
        lobby.Step(3);
        Assert.True(lobby.Shows(lobby.Menu.UserNameScreen));
        Assert.False(lobby.Client.InRoom);
    }
}
