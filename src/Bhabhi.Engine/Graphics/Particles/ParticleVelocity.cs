using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// A velocity added to every particle for its whole life (a wind, a steady fall), each axis picked
/// per particle when it is born. A scene keeps this object and changes it when the wind changes;
/// particles already in the air keep what they were given.
/// </summary>
public sealed class ParticleVelocity
{
    public bool Enabled { get; set; }
    public FloatRange X { get; set; }
    public FloatRange Y { get; set; }

    internal Vector2 Pick(Random random) => Enabled ? new Vector2(X.Pick(random), Y.Pick(random)) : Vector2.Zero;
}
