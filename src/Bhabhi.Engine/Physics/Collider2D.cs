using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Bhabhi.Engine;

/// <summary>
/// A shape that collides, or (as a trigger) only reports overlaps. It belongs to the
/// <see cref="Rigidbody2D"/> on its own object; without one it is static. Sizes follow the
/// transform's scale. Disabling the collider, or its object, takes it out of the world; contacts it
/// had end (reported after the next physics step).
/// </summary>
public abstract class Collider2D : Component
{
    private static long _nextId;

    private bool _isTrigger;
    private float _friction = PhysicsMaterial2D.Default.Friction;
    private float _bounciness = PhysicsMaterial2D.Default.Bounciness;
    private Vector2 _offset;

    /// <summary>Orders collider pairs in the contact counts.</summary>
    internal long Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>The body the collider's fixtures are on; null while it is out of the world.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>The library's fixtures made from this collider (a decomposed polygon has several).</summary>
    internal List<Fixture> Fixtures { get; } = new();

    /// <summary>A trigger reports OnTriggerBegin / OnTriggerEnd and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // A touching pair changes kind (contact to trigger): end it and let it begin anew.
            Body?.World.RebuildFixtures(this, keepContacts: false);
        }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value; Body?.World.ApplyMaterial(this); }
    }

    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = value; Body?.World.ApplyMaterial(this); }
    }

    /// <summary>Friction and bounciness together.</summary>
    public PhysicsMaterial2D Material
    {
        get => new(_friction, _bounciness);
        set
        {
            _friction = value.Friction;
            _bounciness = value.Bounciness;
            Body?.World.ApplyMaterial(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space (before scale).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    public Rigidbody2D? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>True while the collider takes part in the world.</summary>
    public bool IsInWorld => Body is not null;

    /// <summary>Is the world point inside this collider's solid area? (Loop outlines are hollow: never.)</summary>
    public bool OverlapPoint(Vector2 point) => Body?.World.ColliderContains(this, point) ?? false;

    protected internal sealed override void OnEnable() => Device.Physics.Attach(this);

    protected internal sealed override void OnDisable() => Device.Physics.Detach(this);

    /// <summary>The library shapes of this collider, in its body's frame, with the transform's scale applied.</summary>
    internal abstract void BuildShapes(Vector2 scale, List<Shape> shapes);

    /// <summary>An outline that keeps bodies outside it after a rebuild or a move (loop grounds), in the body's frame.</summary>
    internal virtual IReadOnlyList<Vector2>? SolidOutline(Vector2 scale) => null;

    /// <summary>Size or outline changed: rebuild the fixtures, keeping the contacts that still touch.</summary>
    protected void ShapeChanged() => Body?.World.RebuildFixtures(this, keepContacts: true);

    /// <summary>Smallest extent the library handles without degenerate shapes.</summary>
    internal static float AtLeastSlop(float v) => MathF.Max(MathF.Abs(v), PhysicsMath.MinPointSpacing);
}
