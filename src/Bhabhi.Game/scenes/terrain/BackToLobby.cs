using Bhabhi.Engine;
using Orrin;

namespace Bhabhi.Game.Scenes.Terrain;

/// <summary>The menu's "Lobby" button: leaves the terrain game for the lobby; the music stops with it.</summary>
public static class BackToLobby
{
    public static void Leave()
    {
        SoundManager.Instance?.StopMusic();
        Device.Current.Scenes.LoadScene(GameScenes.LobbyIndex);
    }
}
