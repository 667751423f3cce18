/*
 * Goes from the lobby's name screen into the solo terrain game and back by clicking the two
 * buttons. No nick is entered on the way.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Terrain;
using Bhabhi.Testing.Lobby;
using Bhabhi.Testing.Network;

namespace Bhabhi.Game.Tests.Lobby;

public class SoloGameTests
{
    [Fact]
    public async Task The_solo_button_under_the_name_panel_opens_the_terrain_game_and_its_lobby_button_comes_back()
    {
        await using var server = await TestServer.StartAsync();
        var lobby = LobbyDriver.Start(server, "Solo");
        lobby.UntilNameScreen();
        var button = lobby.Device.Run(() => SceneObject.Find("PlaySoloButton"))!;
        lobby.Click(button);
        lobby.Step(3);
        Assert.Equal(GameScenes.TerrainName, lobby.Device.Scenes.ActiveName);
        Assert.NotNull(lobby.Device.Run(() => GameManager.Instance));

        // Looked up only now, after the scene change, so the button found belongs to the scene
        // being shown.
        lobby.Click(lobby.Device.Run(() => SceneObject.Find("LobbyButton"))!);
        lobby.Step(3);
        Assert.Equal(GameScenes.LobbyIndex, lobby.Device.Scenes.ActiveIndex);
        // Returning must end at a usable name screen, not merely in the lobby scene.
        lobby.UntilNameScreen();
    }
}
