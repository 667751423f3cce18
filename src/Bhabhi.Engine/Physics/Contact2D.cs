namespace Bhabhi.Engine;

/// <summary>A collider attached to a body (filled in by the physics layer).</summary>
public abstract class Collider2D : Component
{
}

/// <summary>One contact between two colliders, as the receiving component sees it.</summary>
public sealed class Contact2D
{
    public required Collider2D Collider { get; init; }
    public required Collider2D Other { get; init; }
    public SceneObject OtherObject => Other.SceneObject;
}
