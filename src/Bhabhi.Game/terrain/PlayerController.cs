using System.Collections;
using System.Numerics;
using Bhabhi.Engine;
using Orrin;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// The ball: the player presses, drags and releases to shoot it; the drag's length sets the push
/// (up to <see cref="GameManager.maxDrag"/>) and the arrow shows direction and strength. Each push
/// uses up a shot. The wind pushes the ball while it is in the air. When the ball has no shots
/// left and lies still for a second, it reports its death, which ends the run.
/// <para>The flight does not depend on the frame rate: the push is an impulse (the velocity a force
/// of force × drag gives over one physics step), and the wind and the ground-contact test run on
/// every physics step, not every frame.</para>
/// </summary>
public sealed class PlayerController : Component
{
    private static readonly DeviceEvent<Action> _playerDied = new(() => { });

    /// <summary>Raised once when the ball is out of shots and at rest.</summary>
    public static event Action PlayerDied { add => _playerDied.Add(value); remove => _playerDied.Remove(value); }

    /// <summary>Movement between two rest checks below which the ball counts as lying still.</summary>
    public const float RestDistance = 0.0008f;

    /// <summary>A ball on the ground slower than this (units/s) for <see cref="SettleSteps"/> physics steps is brought to rest.</summary>
    public const float SettleSpeed = 0.25f;

    /// <summary>Physics steps of crawling on the ground before the ball is brought to rest (0.4 s at 50 steps a second).</summary>
    public const int SettleSteps = 20;

    /// <summary>A drag shorter than this (world units) is a click, not a shot.</summary>
    public const float DeadZone = 0.1f;

    public Vector3 lastPosition, newPosition;
    public bool trackMouse;
    public float force;
    public float maxDrag;
    public SceneObject? invisibleArrow, arrow, targetInArrow, targetArrow;
    public Rigidbody2D? myRB;
    public bool canDrag = true;
    public int hitcount;
    public Color isNotMoving, isMoving;
    public float checkRate = 0.2f;
    public float startTime;
    public Vector3 currentPlayerPosition;
    public Transform? checkGround;
    public float checkGroundRadius;
    public int layer;
    public bool isGrounded;
    public CircleCollider2D? cCollider;
    public bool checkTwo;
    public bool canHit = true;
    public bool isHoldingMouse;
    public TrailRenderer? trailRender;
    public float timeTrail;

    /// <summary>Shots taken this run (the flight tests and the screens read it).</summary>
    public int ShotsTaken { get; private set; }

    private Routine? _hitCountCheck;
    private int _slowSteps;
    private long _enabledFrame = -1;

    private static GameManager? Gm => GameManager.Instance;

    protected override void OnCreate()
    {
        if (Gm is { } gm)
        {
            checkGround = gm.checkGround;
            checkGroundRadius = gm.checkGroundRadius;
            layer = gm.groundLayer;
            invisibleArrow = gm.inviArrow;
            arrow = gm.dragArrow;
            targetArrow = gm.targetArrow;
            targetInArrow = gm.targetInArrow;
            hitcount = gm.numberOfStroke;
            force = gm.force;
            maxDrag = gm.maxDrag;
            isMoving = gm.isMoving;
            isNotMoving = gm.isNotMoving;
            checkRate = gm.checkRate;
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, 5);
        startTime = Device.Time.Time;
        myRB = GetComponent<Rigidbody2D>();
        arrow?.SetActive(false);
        cCollider = GetComponent<CircleCollider2D>();
        if (cCollider is not null && Gm is { } g) cCollider.Material = new PhysicsMaterial2D(g.friction, g.bounciness);
    }

    protected override void OnEnable()
    {
        trailRender = GetComponent<TrailRenderer>();
        if (trailRender is not null && trailRender.Time > 0) timeTrail = trailRender.Time;
        PlaneGen1.ResetPositionPlayer += DisableTrail;
        PlaneGen2.ResetPositionPlayer += DisableTrail;
        _enabledFrame = Device.Time.FrameCount;
    }

    protected override void OnDisable()
    {
        PlaneGen1.ResetPositionPlayer -= DisableTrail;
        PlaneGen2.ResetPositionPlayer -= DisableTrail;
        trackMouse = false;
        arrow?.SetActive(false);
    }

    /// <summary>Every physics step: the ground-contact test, and the wind while the ball is in the air.</summary>
    protected override void OnPhysicsStep()
    {
        var at = checkGround?.Position ?? Transform.Position;
        isGrounded = Device.Physics.OverlapCircle(new Vector2(at.X, at.Y), checkGroundRadius, layer) is not null;
        float wind = Gm?.windForce ?? 0;
        if (!isGrounded && wind != 0) myRB?.AddForce(new Vector2(-wind, 0));
        Settle();
    }

    /// <summary>
    /// A ball that only crawls along the ground for a while is brought to rest, so a shot ends in
    /// a second or two instead of the ball rocking in a dip until the physics gives up. A turning
    /// point of a swing is slow for a moment only, so a rolling ball is never stopped by this.
    /// </summary>
    private void Settle()
    {
        if (myRB is null || myRB.IsAtRest) { _slowSteps = 0; return; }
        bool crawling = isGrounded && myRB.Velocity.Length() < SettleSpeed && MathF.Abs(myRB.AngularVelocity) < 45;
        _slowSteps = crawling ? _slowSteps + 1 : 0;
        if (_slowSteps < SettleSteps) return;
        _slowSteps = 0;
        myRB.Velocity = Vector2.Zero;
        myRB.AngularVelocity = 0;
        myRB.Sleep();
    }

    protected override void OnFrame()
    {
        CheckObjectMoving();
        if (canDrag && hitcount == 0 && _hitCountCheck is not { IsDone: false }) _hitCountCheck = StartRoutine(CheckHitCount());
        MouseInput();
        if (isHoldingMouse && Device.Input.GetButtonUp("Fire1")) isHoldingMouse = false;
        if (CameraFollow.IsMovingNow) arrow?.SetActive(false);
    }

    /// <summary>
    /// Every <see cref="checkRate"/> seconds: the ball is at rest when its body sleeps or it has
    /// moved less than <see cref="RestDistance"/> since the last check (the distance between the two
    /// points; comparing their distances from the origin would call a ball circling it still).
    /// </summary>
    public void CheckObjectMoving()
    {
        float now = Device.Time.Time;
        if (!(now > startTime)) return;
        var position = Transform.Position;
        bool atRest = LiesStill(myRB?.IsAtRest ?? false, currentPlayerPosition, position);
        bool cameraMoving = CameraFollow.IsMovingNow;
        canDrag = atRest && !cameraMoving;
        if (atRest && cameraMoving && Device.Input.GetButton("Fire1")) isHoldingMouse = true;
        currentPlayerPosition = position;
        startTime = now + checkRate;
    }

    /// <summary>The rest rule: the body sleeps, or it moved less than <see cref="RestDistance"/> between the two samples.</summary>
    public static bool LiesStill(bool sleeping, Vector3 before, Vector3 now) =>
        sleeping || Vector2.Distance(Flat(before), Flat(now)) < RestDistance;

    public void MouseInput()
    {
        if (isHoldingMouse) return;
        var input = Device.Input;
        bool down = input.GetButtonDown("Fire1") && !input.PointerConsumed && Device.Time.FrameCount != _enabledFrame;
        if (down)
        {
            trackMouse = true;
            arrow?.SetActive(true);
            lastPosition = PointerWorld();
            newPosition = lastPosition; // a press and release in one frame measure nothing, not the previous drag
            if (invisibleArrow is not null) invisibleArrow.Transform.Position = Transform.Position;
            if (arrow is not null) arrow.Transform.Position = Transform.Position;
        }
        if (input.GetButtonUp("Fire1"))
        {
            if (!trackMouse) return; // a release whose press this ball never saw
            newPosition = PointerWorld();
            Aim();
            trackMouse = false;
            Release();
            arrow?.SetActive(false);
            return;
        }
        if (trackMouse)
        {
            newPosition = PointerWorld();
            Aim();
        }
    }

    /// <summary>The drag from the press point, as long as it counts (at most <see cref="maxDrag"/>).</summary>
    public float DragLength => MathF.Min(Vector2.Distance(Flat(newPosition), Flat(lastPosition)), maxDrag > 0 ? maxDrag : float.MaxValue);

    /// <summary>Whether a release now would shoot.</summary>
    public bool CanShoot => canDrag && hitcount >= 1 && canHit;

    private void Aim()
    {
        var v = Flat(newPosition) - Flat(lastPosition);
        float angle = MathF.Atan2(v.Y, v.X) * 57.29578f;
        var ball = Transform.Position;
        if (invisibleArrow is not null)
        {
            invisibleArrow.Transform.EulerAngles = new Vector3(0, 0, angle);
            invisibleArrow.Transform.Position = ball;
        }
        if (arrow is null) return;
        // The arrow hangs from the ball and points where the shot goes: against the drag.
        arrow.Transform.Position = ball;
        arrow.Transform.EulerAngles = new Vector3(0, 0, angle + 180);
        var body = arrow.Transform.Find("Body");
        var head = arrow.Transform.Find("Head");
        if (body is not null) body.LocalScale = new Vector3(DragLength, body.LocalScale.Y, 1);
        if (head is not null && targetArrow is not null) head.Position = targetArrow.Transform.Position;
        var color = canDrag && hitcount >= 1 && canHit ? isMoving : isNotMoving;
        foreach (var t in new[] { body, head })
            if (t is not null)
                foreach (var sprite in t.SceneObject.GetComponentsInChildren<SpriteRenderer>(true)) sprite.Color = color;
    }

    private void Release()
    {
        float drag = DragLength;
        if (!CanShoot || drag < DeadZone || myRB is null) return;
        var ball = Transform.Position;
        var target = targetInArrow?.Transform.Position ?? ball - (newPosition - lastPosition);
        var dir = Flat(target) - Flat(ball);
        if (dir == Vector2.Zero) return;
        dir = Vector2.Normalize(dir);
        // The push the force would give over one physics step, given at once.
        var impulse = dir * force * drag * Device.Time.FixedDeltaTime;
        myRB.WakeUp();
        myRB.AddForce(impulse, ForceMode2D.Impulse);
        hitcount -= 1;
        ShotsTaken++;
        // The ball is moving now: no second shot until a rest check finds it still again.
        canDrag = false;
        currentPlayerPosition = ball;
        startTime = Device.Time.Time + checkRate;
        if (SoundManager.Instance is { } sound) sound.StartRoutine(sound.CRPlaySound(sound.hit, false, true, 1));
        Log.Info($"Shot {ShotsTaken}: drag {drag:0.##}, {hitcount} left");
    }

    public IEnumerator CheckHitCount()
    {
        yield return new WaitSeconds(0.5f);
        if (!canDrag) yield break;
        yield return new WaitSeconds(0.5f);
        if (hitcount == 0 && !checkTwo && canDrag)
        {
            checkTwo = true;
            Die();
        }
    }

    public void Die()
    {
        Log.Info("Out of shots and at rest: the run is over.");
        _playerDied.Handler();
    }

    public void DisableTrail()
    {
        trailRender?.Clear();
        StartRoutine(DisableTrail_IEnum());
    }

    public IEnumerator DisableTrail_IEnum()
    {
        if (trailRender is null) yield break;
        trailRender.Time = 0;
        yield return new WaitSeconds(timeTrail + 0.03f);
        trailRender.Time = timeTrail;
    }

    private Vector3 PointerWorld() => Camera.Main?.ScreenToWorldPoint(Device.Input.PointerPosition) ?? Vector3.Zero;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
