using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// One contact between two colliders, as the receiving component sees it. A pair of colliders that
/// touches in several places (a ball on two edges of a ground outline) is one contact: it begins when
/// the first touching place appears and ends when the last one is gone.
/// </summary>
public sealed class Contact2D
{
    /// <summary>The receiving object's collider.</summary>
    public required Collider2D Collider { get; init; }

    /// <summary>The collider it touches.</summary>
    public required Collider2D Other { get; init; }

    public SceneObject OtherObject => Other.SceneObject;

    /// <summary>World point of the first touch (zero when the contact ends).</summary>
    public Vector2 Point { get; init; }

    /// <summary>Unit normal pointing from <see cref="Other"/> towards <see cref="Collider"/> (zero when the contact ends).</summary>
    public Vector2 Normal { get; init; }

    /// <summary>
    /// This collider's body velocity minus the other's when the touch began (zero when the contact ends);
    /// a ball falling onto the ground at 5 units/s reads (0, -5).
    /// </summary>
    public Vector2 RelativeVelocity { get; init; }

    public override string ToString() => $"Contact2D({Collider} with {Other} at {Point})";
}
