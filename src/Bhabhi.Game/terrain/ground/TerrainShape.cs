namespace Bhabhi.Game.Terrain;

/// <summary>
/// The tuning values that shape one ground, as the manager holds them at the moment of use, and
/// the values derived from them: the outline's length and named indices, the column step, the
/// spacing of the hole's points and the curvature of its parabola.
/// </summary>
public readonly record struct TerrainShape(
    int len, float width, int levelComplicated, float minSlope, float maxSlope,
    float holeWidth, float holeHeight, int complicatedOfHole, float startPointSize)
{
    public static TerrainShape From(GameManager gm) => new(gm.len, gm.width, gm.levelComplicated, gm.minSlope, gm.maxSlope,
        gm.holeWidth, gm.holeHeight, gm.complicatedOfHole, gm.startPointSize);

    /// <summary>Top edge (L + 2H + 1 points) and the two bottom corners.</summary>
    public int VertexCount => levelComplicated + 2 * complicatedOfHole + 3;

    /// <summary>N: the top-right corner.</summary>
    public int EndPoint => levelComplicated + 2 * complicatedOfHole;

    /// <summary>Horizontal distance between two terrain columns.</summary>
    public float Step => width / (levelComplicated - 1);

    /// <summary>o: horizontal spacing of the hole's parabola points.</summary>
    public float HoleStep => holeWidth / (2 * complicatedOfHole);

    /// <summary>The hole's parabola y = bottom + ratio × dx², half the depth at dx = ±holeWidth / 2.</summary>
    public float Ratio => holeHeight / 2 / (holeWidth / 2 * (holeWidth / 2));

    /// <summary>Why a shape cannot make a sound outline, or null when it can.</summary>
    public string? Problem()
    {
        if (levelComplicated < 3) return $"levelComplicated {levelComplicated} is below 3";
        if (complicatedOfHole < 2) return $"complicatedOfHole {complicatedOfHole} is below 2";
        if (!(width > 0) || len <= 0) return "width and len must be positive";
        if (!(holeWidth > 0) || !(holeHeight > 0)) return "the hole must have a size";
        if (holeWidth >= Step) return $"the hole ({holeWidth}) does not fit between two columns ({Step:0.##} apart)";
        if (startPointSize >= Step) return $"the start pad ({startPointSize}) is not shorter than a column step ({Step:0.##})";
        if (minSlope > maxSlope) return "minSlope is above maxSlope";
        return null;
    }
}
