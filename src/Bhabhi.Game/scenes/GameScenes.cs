using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Terrain;

namespace Bhabhi.Game.Scenes;

/// <summary>
/// The game's scenes in build order. The lobby is build index 0 and the card table 1; the
/// advertising placements tell them apart by these names. The terrain shot game comes after them:
/// only the lobby's solo button and the app's --scene option load it.
/// </summary>
public static class GameScenes
{
    public const int LobbyIndex = Bhabhi.Game.Table.TableConstants.LobbySceneIndex;
    public const int TableIndex = Bhabhi.Game.Table.TableConstants.TableSceneIndex;
    public const string LobbyName = "SampleScene";
    public const string TableName = "Gameplay";
    public const string TerrainName = TerrainScene.Name;

    public static SceneRegistry Register(SceneRegistry registry) => registry
        .Add(LobbyName, LobbyScene.Build)
        .Add(TableName, TableScene.Build)
        .Add(TerrainName, TerrainScene.Build)
        .Add(ReplayName, Replay.ReplayScene.Build);

    /// <summary>The replay viewer: the lobby's Replays list and the app's --replay load it.</summary>
    public const string ReplayName = Replay.ReplayScene.Name;
}
