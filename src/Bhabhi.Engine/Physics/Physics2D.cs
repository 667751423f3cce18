using Microsoft.Extensions.Logging;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using LibSettings = nkast.Aether.Physics2D.Settings;
using Vector2 = System.Numerics.Vector2;

namespace Bhabhi.Engine;

/// <summary>
/// The device's 2D physics world, stepped at a fixed 50 Hz from the frame time.
/// <para>Each fixed step: transforms that game code moved are pushed to their bodies; every started
/// component's OnPhysicsStep runs; forces, scaled gravity and <see cref="Rigidbody2D.MovePosition"/>
/// are applied; the library steps; bodies write their positions back to the transforms; then the
/// contact and trigger hooks run (never inside the library's step).</para>
/// <para>Speed cap: the library moves a body at most 2 units per step, i.e. <see cref="MaxSpeed"/>
/// (100 units/s at 50 Hz). Faster velocities are clamped here, with one warning per body.</para>
/// <para>Contacts and triggers need at least one dynamic body in the pair.</para>
/// </summary>
public sealed partial class Physics2D
{
    /// <summary>
    /// The library keeps scratch shapes in statics (chain edges), so two worlds must not step or cast
    /// at the same time; devices on different threads take turns here.
    /// </summary>
    private static readonly object LibraryGate = new();

    private readonly Device _device;
    private readonly World _world;
    private readonly Dictionary<SceneObject, PhysicsBody> _byObject = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Action> _whenUnlocked = new();
    private double _accumulator;

    internal Physics2D(Device device)
    {
        _device = device;
        _world = new World(AVector2.Zero); // gravity is applied per body, times its gravity scale
        Contacts = new ContactTracker();
        _world.ContactManager.BeginContact = Contacts.OnBegin;
        _world.ContactManager.EndContact = Contacts.OnEnd;
    }

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Whether casts and overlap tests report trigger colliders (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Fastest a body can move: the library's 2 units per step over the step time.</summary>
    public float MaxSpeed => LibSettings.MaxTranslation / _device.Time.FixedDeltaTime;

    /// <summary>Fixed steps taken since the device started.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => _bodies.Count;

    internal ContactTracker Contacts { get; }

    // ----- stepping -----

    /// <summary>Frame step 3: as many fixed steps as the frame time covers, each with its hooks and contacts.</summary>
    internal void Advance(float frameSeconds)
    {
        float step = _device.Time.FixedDeltaTime;
        _accumulator += frameSeconds;
        int budget = 8; // a long stall must not spiral into ever more steps
        while (_accumulator >= step - 1e-9 && budget-- > 0)
        {
            _accumulator -= step;
            Step(step);
        }
        if (budget <= 0) _accumulator = 0;
        // Ends from removals made outside a step (a destroyed or disabled collider).
        Contacts.Deliver(afterStep: false);
    }

    private void Step(float dt)
    {
        SyncTransforms();
        _device.RunHooks(Device.Hook.PhysicsStep);
        SyncTransforms();

        var bodies = _bodies.ToArray();
        foreach (var b in bodies) PrepareStep(b, dt);
        lock (LibraryGate) _world.Step(dt);
        StepCount++;
        RunUnlocked();
        foreach (var b in bodies) FinishStep(b);
        Contacts.Deliver(afterStep: true);
    }

    /// <summary>
    /// Pushes every transform that game code changed to its body. Moving bodies go first: ground
    /// that moved lifts the bodies inside it, and it must see where game code put them this frame
    /// (a ball teleported onto a new ground), not where they were.
    /// </summary>
    internal void SyncTransforms()
    {
        var all = _bodies.ToArray();
        foreach (var b in all) if (b.IsDynamic) b.PullTransform();
        foreach (var b in all) if (!b.IsDynamic) b.PullTransform();
    }

    private void PrepareStep(PhysicsBody b, float dt)
    {
        if (b.Rigidbody is not { } rb || !b.Simulated) return;
        var body = b.Body;
        if (rb.MoveTarget is { } target && body.BodyType != BodyType.Static)
        {
            rb.MoveVelocityBefore = b.Velocity;
            body.LinearVelocity = ClampSpeed(rb, (target - b.Position) / dt).ToLib();
        }
        if (!b.IsDynamic) return;
        if (rb.PendingForce != Vector2.Zero)
        {
            body.ApplyForce(rb.PendingForce.ToLib(), body.WorldCenter); // at the centre of mass: no spin
            rb.PendingForce = Vector2.Zero;
        }
        // A sleeping body stays asleep: the library's own gravity skips it too.
        if (body.Awake && rb.GravityScale != 0)
            body.ApplyForce((Gravity * (rb.GravityScale * body.Mass)).ToLib(), body.WorldCenter);
        var v = b.Velocity;
        var clamped = ClampSpeed(rb, v);
        if (clamped != v) b.Velocity = clamped;
    }

    private static void FinishStep(PhysicsBody b)
    {
        if (b.Rigidbody is { MoveTarget: not null } rb)
        {
            rb.MoveTarget = null;
            if (rb.MoveVelocityBefore is { } before) b.Velocity = before;
            rb.MoveVelocityBefore = null;
        }
        b.PushTransform();
    }

    /// <summary>Velocities beyond <see cref="MaxSpeed"/> are clamped; the first time per body, with a warning.</summary>
    internal Vector2 ClampSpeed(Rigidbody2D rb, Vector2 v)
    {
        float max = MaxSpeed, speed = v.Length();
        if (!(speed > max)) return v;
        if (!rb.SpeedWarned)
        {
            rb.SpeedWarned = true;
            _device.Log.Write(LogLevel.Warning,
                $"{rb}: speed {speed:0.#} units/s is over the physics cap of {max:0.#} units/s (2 units per step); clamped.");
        }
        return v * (max / speed);
    }

    // ----- the library is locked during its step: changes wait until it ends -----

    internal void Apply(Action change)
    {
        if (_world.IsLocked) _whenUnlocked.Add(change);
        else change();
    }

    private void RunUnlocked()
    {
        for (int i = 0; i < _whenUnlocked.Count; i++) _whenUnlocked[i]();
        _whenUnlocked.Clear();
    }
}
