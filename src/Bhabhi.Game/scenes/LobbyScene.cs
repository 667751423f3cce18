using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes;

/// <summary>Builds the lobby: connection, nick name, room screen and room list.</summary>
public static class LobbyScene
{
    public static void Build(Device device, Scene scene)
    {
    }
}
