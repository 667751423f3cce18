namespace Bhabhi.Game.Terrain;

/// <summary>The physics layers of the terrain scene and the tags its objects find each other by.</summary>
public static class TerrainLayers
{
    /// <summary>The ball ("Player"): the hole probes look for it.</summary>
    public const int Player = 8;

    /// <summary>The grounds: the ball's ground-contact test looks for them.</summary>
    public const int Ground = 9;

    public const string PlayerTag = "Player";
    public const string Ground1Tag = "Ground1";
    public const string Ground2Tag = "Ground2";
    public const string Ground3Tag = "Ground3";
    public const string GroundGeneratorTag = "GroundGenerator";
}
