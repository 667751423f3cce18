using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// Makes its object a body of the physics world: the colliders on the same object move with it.
/// The body and the object's transform stay in step both ways: a game edit of the transform moves
/// (teleports) the body before the next step or cast, and each step writes the body's position and
/// rotation back to the transform. Values set before the body exists are applied when it does.
/// Disabling the component stops simulating the body and its colliders.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private BodyType2D _bodyType = BodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _gravityScale = 1f;
    private float? _mass;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _freezeRotation;

    /// <summary>The glue to the library body; null before the component is first enabled.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>Force to apply over the next step (cleared by it).</summary>
    internal Vector2 PendingForce { get; set; }

    /// <summary>Where <see cref="MovePosition"/> wants the body after the next step.</summary>
    internal Vector2? MoveTarget { get; set; }

    /// <summary>The velocity to restore after the step that carried out a <see cref="MovePosition"/>.</summary>
    internal Vector2? MoveVelocityBefore { get; set; }

    internal bool SpeedWarned { get; set; }

    public BodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>Units per second; clamped to <see cref="Physics2D.MaxSpeed"/> with a warning.</summary>
    public Vector2 Velocity
    {
        get => Body?.Velocity ?? _velocity;
        set
        {
            _velocity = Device.Physics.ClampSpeed(this, value);
            if (Body is not null) Body.Velocity = _velocity;
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null) Body.AngularVelocity = value;
        }
    }

    /// <summary>Multiplies the world's gravity for this body: 0 floats, 2 falls twice as fast.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = value;
    }

    /// <summary>From the colliders' areas (density 1) unless set; setting it keeps the shape of the inertia.</summary>
    public float Mass
    {
        get => Body?.Mass ?? _mass ?? 1f;
        set
        {
            _mass = value > 0 ? value : null;
            Body?.ApplyMass();
        }
    }

    internal float? MassOverride => _mass;

    /// <summary>Slows the velocity by this fraction per second (roughly).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; Body?.ApplySettings(); }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; Body?.ApplySettings(); }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; Body?.ApplySettings(); }
    }

    /// <summary>World position of the body (the object's position, as of the last step or edit).</summary>
    public Vector2 Position => Body?.Position ?? new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation => Body?.RotationDegrees ?? Transform.EulerAngles.Z;

    /// <summary>The library put the body to sleep: it has lain still for half a second.</summary>
    public bool IsSleeping => Body is { } b && b.Simulated && !b.Awake;

    /// <summary>Not moving and not about to: asleep, static, or not simulated. Read rest here, not from one position sample.</summary>
    public bool IsAtRest => Body is not { Simulated: true } || _bodyType == BodyType2D.Static || !Body.Awake;

    public void WakeUp() => Body?.WakeUp();

    public void Sleep() => Body?.Sleep();

    /// <summary>
    /// Pushes the body. <see cref="ForceMode2D.Force"/> lasts one physics step only (dv = F × 0.02 / mass):
    /// a steady push such as wind must be added again before every step (in OnPhysicsStep). Forces added
    /// during several frames without a step in between add up. <see cref="ForceMode2D.Impulse"/> changes
    /// the velocity at once. Only dynamic bodies are pushed; a zero force does nothing (not even wake).
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (force == Vector2.Zero || _bodyType != BodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) PendingForce += force;
        else Velocity += force / Mass;
    }

    /// <summary>Moves the body to the point during the next step (through its velocity, so it pushes what is in the way).</summary>
    public void MovePosition(Vector2 position) => MoveTarget = position;

    protected internal override void OnEnable() => Device.Physics.Attach(this);

    protected internal override void OnDisable() => Body?.SetSimulated(false);

    protected internal override void OnDestroy() => Device.Physics.Detach(this);
}
