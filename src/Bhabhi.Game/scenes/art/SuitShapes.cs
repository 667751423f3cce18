namespace Bhabhi.Game.Scenes.Art;

/// <summary>
/// The four suit symbols as inside-tests in unit coordinates: u and v run from -1 to 1 across
/// the symbol's box, v pointing down as on screen.
/// </summary>
public static class SuitShapes
{
    /// <summary>The test for a suit value 0..3: hearts, clubs, diamonds, spades.</summary>
    public static Func<float, float, bool> For(int suit) => suit switch
    {
        0 => Heart,
        1 => Club,
        2 => Diamond,
        _ => Spade,
    };

    public static bool Heart(float u, float v) =>
        InCircle(u, v, -0.48f, -0.35f, 0.52f) || InCircle(u, v, 0.48f, -0.35f, 0.52f)
        || (v >= -0.35f && v <= 0.95f && MathF.Abs(u) <= (0.95f - v) / 1.3f);

    public static bool Diamond(float u, float v) => MathF.Abs(u) / 0.78f + MathF.Abs(v) <= 1f;

    public static bool Spade(float u, float v) =>
        InCircle(u, v, -0.48f, 0.12f, 0.5f) || InCircle(u, v, 0.48f, 0.12f, 0.5f)
        || (v >= -0.95f && v <= 0.12f && MathF.Abs(u) <= (v + 0.95f) / 1.07f)
        || Stem(u, v);

    public static bool Club(float u, float v) =>
        InCircle(u, v, 0f, -0.5f, 0.42f) || InCircle(u, v, -0.48f, 0.1f, 0.42f) || InCircle(u, v, 0.48f, 0.1f, 0.42f)
        || InCircle(u, v, 0f, 0f, 0.28f) || Stem(u, v);

    private static bool Stem(float u, float v) => v >= 0.1f && v <= 1f && MathF.Abs(u) <= 0.07f + (v - 0.1f) * 0.33f;

    private static bool InCircle(float u, float v, float cu, float cv, float r) =>
        (u - cu) * (u - cu) + (v - cv) * (v - cv) <= r * r;
}
