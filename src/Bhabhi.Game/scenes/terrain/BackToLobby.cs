using Bhabhi.Engine;
using Orrin;

namespace Bhabhi.Game.Scenes.Terrain;

/// <summary>Escape leaves the terrain game for the lobby; the music stops with it.</summary>
public sealed class BackToLobby : Component
{
    protected override void OnFrame()
    {
        if (Device.Input.GetKeyDown(Key.Escape)) Leave();
    }

    public static void Leave()
    {
        SoundManager.Instance?.StopMusic();
        Device.Current.Scenes.LoadScene(GameScenes.LobbyIndex);
    }
}
