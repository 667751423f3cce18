using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>How a body moves: by forces and contacts, only by its velocity, or not at all.</summary>
public enum BodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}

public enum ForceMode2D
{
    /// <summary>Applied over the next physics step only: dv = F × step / mass.</summary>
    Force,

    /// <summary>Changes the velocity at once: dv = impulse / mass.</summary>
    Impulse,
}

/// <summary>Surface values of a collider; friction mixes as √(a·b), bounciness as max(a, b).</summary>
public readonly record struct PhysicsMaterial2D(float Friction, float Bounciness)
{
    /// <summary>What a new collider has: friction 0.4, no bounce.</summary>
    public static PhysicsMaterial2D Default { get; } = new(0.4f, 0f);
}

/// <summary>The nearest collider a cast touched, or none (<see cref="Hit"/> false, also readable as a bool).</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Fraction, float Distance)
{
    public static RaycastHit2D None => default;

    public bool Hit => Collider is not null;

    public SceneObject? SceneObject => Collider?.SceneObject;

    public static implicit operator bool(RaycastHit2D hit) => hit.Hit;
}

/// <summary>Layer masks for casts and overlap tests: bit n stands for <see cref="SceneObject.Layer"/> n.</summary>
public static class LayerMask
{
    public const int Everything = ~0;

    public static int GetMask(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "Layers are 0..31.");
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}
