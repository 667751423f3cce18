using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Bhabhi.Engine;

/// <summary>
/// One library body for one scene object: the object's colliders as fixtures, its
/// <see cref="Rigidbody2D"/> settings, and the two-way sync with the object's transform.
/// </summary>
internal sealed class PhysicsBody
{
    private int _syncedVersion;
    private Vector2 _syncedScale;

    public PhysicsBody(Physics2D world, SceneObject owner, Body body)
    {
        World = world;
        Owner = owner;
        Body = body;
        body.Tag = this;
        body.IgnoreGravity = true; // gravity is applied per body, scaled (see Physics2D.PrepareStep)
        _syncedVersion = owner.Transform.Version;
        _syncedScale = Scale;
    }

    public Physics2D World { get; }
    public SceneObject Owner { get; }
    public Body Body { get; }
    public Rigidbody2D? Rigidbody { get; set; }
    public List<Collider2D> Colliders { get; } = new();

    public bool IsEmpty => Rigidbody is null && Colliders.Count == 0;
    public bool IsDynamic => Body.BodyType == BodyType.Dynamic;
    public bool Simulated => Body.Enabled;
    public bool Awake => Body.Awake;

    public Vector2 Scale
    {
        get
        {
            var s = Owner.Transform.LossyScale;
            return new Vector2(s.X, s.Y);
        }
    }

    public Vector2 Position => Body.Position.ToGame();
    public float RotationDegrees => Body.Rotation * PhysicsMath.RadToDeg;

    public Vector2 Velocity
    {
        get => Body.LinearVelocity.ToGame();
        set => Body.LinearVelocity = value.ToLib();
    }

    public float AngularVelocity
    {
        get => Body.AngularVelocity * PhysicsMath.RadToDeg;
        set => Body.AngularVelocity = value * PhysicsMath.DegToRad;
    }

    public float Mass => Body.Mass;

    public void WakeUp() => World.Apply(() => Body.Awake = true);

    public void Sleep() => World.Apply(() => Body.Awake = false);

    /// <summary>Brings the library body in line with the rigidbody's settings (or makes it static without one).</summary>
    public void ApplySettings() => World.Apply(() =>
    {
        var rb = Rigidbody;
        var type = rb?.BodyType switch
        {
            BodyType2D.Dynamic => BodyType.Dynamic,
            BodyType2D.Kinematic => BodyType.Kinematic,
            _ => BodyType.Static,
        };
        if (Body.BodyType != type)
        {
            // The library ends every contact of a body whose type changes; the ones that still touch begin again next step.
            using (World.Contacts.KeepingTouches()) Body.BodyType = type;
        }
        if (rb is null) return;
        Body.LinearDamping = rb.LinearDamping;
        Body.AngularDamping = rb.AngularDamping;
        Body.FixedRotation = rb.FreezeRotation;
        ApplyMass();
    });

    /// <summary>The library recomputes mass from the fixtures after each change; put a set mass back.</summary>
    public void ApplyMass() => World.Apply(() =>
    {
        if (Rigidbody?.MassOverride is not float mass || !IsDynamic) return;
        Body.ResetMassData();
        float autoMass = Body.Mass, autoInertia = Body.Inertia;
        Body.Mass = mass;
        if (!Body.FixedRotation && autoInertia > 0 && autoMass > 0) Body.Inertia = autoInertia * mass / autoMass;
    });

    public void SetSimulated(bool on) => World.Apply(() =>
    {
        if (Body.Enabled == on) return;
        Body.Enabled = on;
        if (on) PullTransform(force: true);
    });

    public void AddFixtures(Collider2D c)
    {
        var shapes = new List<Shape>();
        c.BuildShapes(Scale, shapes);
        foreach (var shape in shapes)
        {
            var f = Body.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            c.Fixtures.Add(f);
        }
        ApplyMass();
    }

    public void RemoveFixtures(Collider2D c)
    {
        foreach (var f in c.Fixtures) Body.Remove(f);
        c.Fixtures.Clear();
    }

    /// <summary>
    /// Moves the body to where game code put the transform (and rebuilds the shapes for a new scale).
    /// A static or kinematic body that moves wakes the sleeping bodies around its old and new place:
    /// the library leaves a body asleep on ground that has moved away or into it.
    /// </summary>
    public void PullTransform(bool force = false)
    {
        var t = Owner.Transform;
        if (!force && t.Version == _syncedVersion) return;
        _syncedVersion = t.Version;

        var scale = Scale;
        bool rescaled = scale != _syncedScale;
        _syncedScale = scale;
        if (rescaled)
            foreach (var c in Colliders.ToArray()) World.RebuildFixtures(c, keepContacts: true);

        var p = t.Position;
        var position = new AVector2(p.X, p.Y);
        float angle = t.EulerAngles.Z * PhysicsMath.DegToRad;
        if (position == Body.Position && MathF.Abs(angle - Body.Rotation) < 1e-6f) return;

        var before = Bounds();
        Body.SetTransform(position, angle);
        if (IsDynamic)
        {
            Body.Awake = true;
            return;
        }
        World.WakeBodiesIn(Union(before, Bounds()), this);
        foreach (var c in Colliders) World.LiftBodiesOutOf(c);
    }

    /// <summary>After a step: the body's place becomes the transform's (z and the other angles stay).</summary>
    public void PushTransform()
    {
        if (Body.BodyType == BodyType.Static || !Body.Enabled) return;
        var t = Owner.Transform;
        var p = Body.Position;
        var current = t.Position;
        if (current.X != p.X || current.Y != p.Y) t.Position = new Vector3(p.X, p.Y, current.Z);
        float degrees = RotationDegrees;
        var euler = t.EulerAngles;
        if (MathF.Abs(euler.Z - degrees) > 1e-4f) t.EulerAngles = new Vector3(euler.X, euler.Y, degrees);
        _syncedVersion = t.Version;
    }

    /// <summary>The union of the fixtures' boxes (null without fixtures).</summary>
    public AABB? Bounds()
    {
        AABB? all = null;
        Body.GetTransform(out var xf);
        foreach (var f in Body.FixtureList)
        {
            for (int i = 0; i < f.Shape.ChildCount; i++)
            {
                f.Shape.ComputeAABB(out var box, ref xf, i);
                if (all is AABB sofar) box.Combine(ref sofar);
                all = box;
            }
        }
        return all;
    }

    private static AABB? Union(AABB? a, AABB? b)
    {
        if (a is not AABB first) return b;
        if (b is not AABB second) return first;
        first.Combine(ref second);
        return first;
    }

    public override string ToString() => $"PhysicsBody({Owner.Name})";
}
