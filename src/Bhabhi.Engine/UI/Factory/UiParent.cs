namespace Bhabhi.Engine;

/// <summary>Where the factory puts a new widget: any object, its transform, or any of its components (another widget).</summary>
public readonly struct UiParent
{
    public UiParent(Transform transform) => Transform = transform;

    public Transform Transform { get; }

    public static implicit operator UiParent(Transform t) => new(t);
    public static implicit operator UiParent(SceneObject o) => new(o.Transform);
    public static implicit operator UiParent(Component c) => new(c.Transform);
}
