/*
 * Keeps a tree in which only local position, Euler angles and scale are stored; world values are
 * computed through the parent chain on read, so moving an ancestor needs no refresh of its
 * descendants' values. Writes to the local values end in Touch, which raises Version here and
 * through the subtree, so a cached result is stale once the number differs. SetParent changes
 * Parent and both child lists together and refuses cycles, on which the recursive world getters
 * would not end.
 */
using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// Position, rotation (Euler angles in degrees, applied Z last as 2D games expect) and scale of a
/// scene object, relative to its parent.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change of this transform or an ancestor; renderers and physics cache by it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Vector3 LocalEulerAngles { get => _localEuler; set { _localEuler = value; Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale)
        * Matrix4x4.CreateRotationX(Deg(_localEuler.X))
        * Matrix4x4.CreateRotationY(Deg(_localEuler.Y))
        * Matrix4x4.CreateRotationZ(Deg(_localEuler.Z))
        * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    /// <summary>
    /// A matrix that cannot be inverted, such as one with a zero scale on an axis, gives the
    /// identity.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        // The object's own rotation and scale do not move its origin, so only the parent's matrix
        // is applied.
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    /// <summary>World rotation as Euler angles; exact for the rotations about Z that 2D scenes use.</summary>
    public Vector3 EulerAngles
    {
        // Angles are summed axis by axis and not wrapped: a parent at Z 300 and a local Z of 100
        // read as 400.
        get => Parent is null ? _localEuler : Parent.EulerAngles + _localEuler;
        set => LocalEulerAngles = Parent is null ? value : value - Parent.EulerAngles;
    }

    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>The object's local right (X) axis in world space.</summary>
    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, LocalToWorld));
    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(new Vector3(0, 1, 0), LocalToWorld));

    public void Translate(Vector3 delta) => LocalPosition += delta;

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so parenting to this is refused too, and runs before
        // any change, so a throw leaves the tree as it was.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");

        // World values must be read before the relinking, because they are computed through the
        // old Parent.
        Vector3 world = Position, euler = EulerAngles, scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // Runs with the new Parent in place but the local values not yet rewritten.
        SceneObject.ParentChanged();
        if (worldPositionStays)
        {
            _localPosition = parent is null ? world : Vector3.Transform(world, parent.WorldToLocal);
            _localEuler = parent is null ? euler : euler - parent.EulerAngles;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of 4 gives local 0.5.
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Touch();
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? SceneObject.RootIndex;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        // The count is taken after the removal: with three children it is 2, so int.MaxValue
        // clamps to 2, the last place.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        Parent.Touch();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            t = t._children.FirstOrDefault(c => c.SceneObject.Name == part);
            if (t is null) return null;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent) if (p == other) return true;
        return false;
    }

    /// <summary>This transform and every descendant, depth first, parents before children.</summary>
    public IEnumerable<Transform> SelfAndDescendants()
    {
        yield return this;
        // Indexing, unlike foreach over the list, does not throw when children are added or
        // removed during the walk.
        for (int i = 0; i < _children.Count; i++)
            foreach (var d in _children[i].SelfAndDescendants()) yield return d;
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    private void Touch()
    {
        Version++;
        foreach (var c in _children) c.Touch();
    }

    private static float Deg(float d) => d * MathF.PI / 180f;
    /// <summary>
    /// A zero divisor has no usable quotient, so the world scale is kept as the local one.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
