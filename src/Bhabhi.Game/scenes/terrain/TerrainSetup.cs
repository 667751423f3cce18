using Bhabhi.Game.Terrain;

namespace Bhabhi.Game.Scenes.Terrain;

/// <summary>What a caller may change about the terrain scene it builds: the course's seed and any tuning value.</summary>
public sealed record TerrainSetup
{
    /// <summary>0 picks a new course each run (the seed is logged); any other value rebuilds the same one.</summary>
    public int Seed { get; init; }

    /// <summary>Runs after the scene has set its values, before any object wakes up.</summary>
    public Action<GameManager>? Tune { get; init; }
}
