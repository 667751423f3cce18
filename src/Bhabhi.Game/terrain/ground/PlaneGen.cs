using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// One of the two playable grounds that take turns: a closed outline drawn as a triangle mesh (with
/// a grass rim) and given to a loop collider. The ground the ball is on probes its hole; when the
/// ball lies still in it, the hole is scored and the other ground jumps ahead to start exactly at
/// this hole, with a new outline, a new hole and a new wind.
/// </summary>
public abstract class PlaneGen : Component
{
    /// <summary>Thickness of the grass along the top edge, in world units.</summary>
    public const float RimDepth = 0.35f;

    public float ratio;
    public Vector3 playerStartPos;
    public bool isCheck;
    public int middlePoint, startHolePoint, endHolePoint, endPoint;
    public SceneObject? player;
    public PolygonCollider2D? pCollider;
    public Mesh? mesh;
    public Vector3[] vertices = [];
    public GroundManager? gManager;
    public PlaneGen3? g3;

    /// <summary>Where the outline starts in local space (ground 2: the left edge of the view; ground 1: 0).</summary>
    public Vector3 a;

    /// <summary>The hole probe's end points and its last result.</summary>
    public Vector3 w, e;
    public RaycastHit2D hit;

    /// <summary>The grass along the top edge, a child mesh.</summary>
    public Mesh? rim;

    /// <summary>Colours of the rim; the hole is shaded darker.</summary>
    public Color grassColor = Color.FromHex("#5DBB4A");
    public Color holeColor = Color.FromHex("#3B2A1E");

    /// <summary>The probe cleared the ball's canHit; it gives it back when the ball rolls out again.</summary>
    private bool _probeBlocksShots;

    /// <summary>1 or 2: the index <see cref="GroundManager.currentGround"/> uses for this ground.</summary>
    public abstract int GroundIndex { get; }

    /// <summary>The other playable ground.</summary>
    public abstract PlaneGen? Other { get; }

    protected abstract void RaiseResetPositionPlayer();

    private static readonly DeviceEvent<Action> _ballLeftTheCourse = new(() => { });

    /// <summary>The ball has left the screen sideways; it is put back on the start <see cref="OutOfViewSeconds"/> later.</summary>
    public static event Action BallLeftTheCourse { add => _ballLeftTheCourse.Add(value); remove => _ballLeftTheCourse.Remove(value); }

    /// <summary>How long a ball that left the screen stays gone before it is back on the start (time to read why).</summary>
    public float OutOfViewSeconds = 1f;

    private float _outOfViewFor = -1;

    protected static GameManager Gm => GameManager.Instance ?? throw new InvalidOperationException("The terrain scene has no GameManager.");

    protected PlayerController? Ball => player?.GetComponent<PlayerController>();

    public bool IsCurrent => gManager is { } g && g.currentGround == GroundIndex;

    protected override void OnCreate()
    {
        FindPartners();
        g3 = SceneObject.FindWithTag(TerrainLayers.Ground3Tag)?.GetComponent<PlaneGen3>();
        player = SceneObject.FindWithTag(TerrainLayers.PlayerTag);
        gManager = SceneObject.FindWithTag(TerrainLayers.GroundGeneratorTag)?.GetComponent<GroundManager>();
        var shape = TerrainShape.From(Gm);
        if (shape.Problem() is { } problem) Log.Error($"{this}: the terrain's tuning cannot make a ground: {problem}.");
        ratio = shape.Ratio;
        vertices = new Vector3[shape.VertexCount];

        mesh = (GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>()).Mesh;
        if (GetComponent<MeshRenderer>() is null) SceneObject.AddComponent<MeshRenderer>();
        pCollider = GetComponent<PolygonCollider2D>() ?? SceneObject.AddComponent<PolygonCollider2D>();
        pCollider.IsLoop = true;
        var rimObject = Transform.Find("Rim")?.SceneObject ?? SceneObject.CreateChild(Transform, "Rim");
        rim = (rimObject.GetComponent<MeshFilter>() ?? rimObject.AddComponent<MeshFilter>()).Mesh;
        if (rimObject.GetComponent<MeshRenderer>() is null) rimObject.AddComponent<MeshRenderer>().SortingOrder = 1;
        StartOutline();
    }

    protected abstract void FindPartners();

    /// <summary>The first outline, made when the ground is created.</summary>
    protected abstract void StartOutline();

    /// <summary>A new outline from vertex 0 and 1 (the pad the ball starts on), continuing the ground behind, with the ball put on the pad.</summary>
    public void Generate(Vector3 vertices0, Vector3 vertices1)
    {
        if (this is PlaneGen1) mesh?.MarkDynamic();
        GetPlayerPosition(vertices0, vertices1); // first too: the ball waits on the pad, not inside the outline being built
        Build(vertices0, vertices1, rollWind: true, behindToo: true);
        GetPlayerPosition(vertices0, vertices1);
        ApplyMaterial();
    }

    /// <summary>Rolls the wind and the hole, fills the outline and hands it to the mesh, the rim and the collider.</summary>
    protected void Build(Vector3 vertices0, Vector3 vertices1, bool rollWind, bool behindToo)
    {
        var gm = Gm;
        var shape = TerrainShape.From(gm);
        if (vertices.Length != shape.VertexCount) vertices = new Vector3[shape.VertexCount];
        if (rollWind) gm.windForce = TerrainGenerator.RollWind(gm.random, gm.minWindForce, gm.maxWindForce);
        SetHole(TerrainGenerator.RollHoleStart(gm.random, shape), shape);
        TerrainGenerator.Behind? behind = behindToo && Other is { vertices.Length: > 0 } o && o.vertices.Length == vertices.Length
            ? new TerrainGenerator.Behind(o.vertices, o.endPoint, o.endHolePoint)
            : null;
        var fresh = new Vector3[vertices.Length]; // a new array each time: the backdrop may hold the old one
        TerrainGenerator.Outline(fresh, shape, gm.random, startHolePoint, vertices0, vertices1, behind, walls: true);
        vertices = fresh;
        ApplyOutline();
        MoveHoleMarker(gm);
        OutlineBuilt?.Invoke(this);
    }

    /// <summary>The keyed counter of holes sunk over all runs (the achievements count it).</summary>
    public const string HolesCounterKey = "level";

    /// <summary>A new outline was built (the coins of the stretch are laid on it).</summary>
    public event Action<PlaneGen>? OutlineBuilt;

    protected void SetHole(int start, TerrainShape shape)
    {
        startHolePoint = start;
        middlePoint = start + shape.complicatedOfHole;
        endHolePoint = start + 2 * shape.complicatedOfHole;
        endPoint = shape.EndPoint;
    }

    /// <summary>Mesh, rim and collider from <see cref="vertices"/>.</summary>
    protected void ApplyOutline(bool collider = true)
    {
        if (mesh is not null)
        {
            mesh.Vertices = (Vector3[])vertices.Clone();
            mesh.Triangles = TerrainGenerator.Triangles(endPoint);
            mesh.RecalculateBounds();
        }
        UpdateRim();
        if (collider) pCollider?.SetPath(TerrainGenerator.ColliderPoints(vertices));
    }

    private void UpdateRim()
    {
        if (rim is null || vertices.Length < endPoint + 1) return;
        var top = new Vector2[endPoint + 1];
        for (int i = 0; i <= endPoint; i++) top[i] = new Vector2(vertices[i].X, vertices[i].Y);
        bool InHole(int i) => i > startHolePoint && i < endHolePoint && vertices[i].Y < vertices[startHolePoint].Y - 1e-4f;
        new MeshBands().Band(top, p => p, p => p - new Vector2(0, RimDepth),
                i => InHole(i) ? holeColor : grassColor,
                i => InHole(i) ? holeColor : SpriteFactory.Shade(grassColor, 0.3f))
            .Into(rim);
    }

    protected void MoveHoleMarker(GameManager gm)
    {
        if (gm.holeCheckPoint is not { } marker || vertices.Length <= middlePoint) return;
        var h = Vector3.Transform(vertices[middlePoint], Transform.LocalToWorld);
        marker.Transform.Position = new Vector3(h.X, h.Y - gm.checkPointBelow, 5);
    }

    protected void ApplyMaterial()
    {
        if (Gm.spriteMaterial is { } material && GetComponent<MeshRenderer>() is { } renderer) renderer.Material = material;
    }

    /// <summary>
    /// Puts the ball on the pad between the two points: halfway along, resting on it. (Centred at
    /// the pad's height, half the ball would be inside the ground, which a hollow outline lets fall through.)
    /// </summary>
    public void GetPlayerPosition(Vector3 start, Vector3 end)
    {
        var toWorld = Transform.LocalToWorld;
        var s = Vector3.Transform(start, toWorld);
        var t = Vector3.Transform(end, toWorld);
        float lift = player?.GetComponent<CircleCollider2D>() is { } ball ? ball.Radius + 0.02f : 0f;
        playerStartPos = new Vector3((s.X + t.X) / 2, s.Y + lift, 5);
        if (player is not null) player.Transform.Position = playerStartPos;
    }

    /// <summary>Flattens the drawing of the hole once it is scored; the collider keeps the hole.</summary>
    public void ChangeVertex()
    {
        for (int i = startHolePoint; i <= endHolePoint && i < vertices.Length; i++)
            vertices[i] = new Vector3(vertices[i].X, vertices[startHolePoint].Y, 0);
        ApplyOutline(collider: false);
    }

    public void GenerateG3() => g3?.Generate();

    protected override void OnFrame()
    {
        var ball = Ball;
        if (IsCurrent && player is not null && Camera.Main is { } cam)
        {
            float vx = cam.WorldToViewportPoint(player.Transform.Position).X;
            if (vx >= 1 || vx <= 0)
            {
                // The player is told first; the ball reappears on the start a moment later.
                if (_outOfViewFor < 0)
                {
                    _outOfViewFor = 0;
                    _ballLeftTheCourse.Handler();
                }
                _outOfViewFor += Device.Time.DeltaTime;
                if (_outOfViewFor >= OutOfViewSeconds)
                {
                    _outOfViewFor = -1;
                    RaiseResetPositionPlayer();
                    player.Transform.Position = playerStartPos;
                    if (player.GetComponent<Rigidbody2D>() is { } body)
                    {
                        body.Velocity = Vector2.Zero;
                        body.AngularVelocity = 0;
                    }
                }
            }
            else _outOfViewFor = -1;
        }

        if (ProbeActive())
        {
            var at = Transform.Position;
            var v = vertices;
            w = new Vector3(v[middlePoint - 2].X + at.X, v[middlePoint - 2].Y + at.Y, 5);
            e = new Vector3(v[middlePoint + 2].X + at.X, v[middlePoint + 2].Y + at.Y, 5);
        }
        else w = e = Vector3.Zero;
        hit = Device.Physics.Linecast(new Vector2(w.X, w.Y), new Vector2(e.X, e.Y), LayerMask.GetMask(TerrainLayers.Player));
        if (ball is null) return;

        if (hit)
        {
            ball.canHit = false;
            _probeBlocksShots = true;
        }
        else if (_probeBlocksShots && !CameraFollow.IsMovingNow)
        {
            // The ball rolled through the hole without stopping: it may be shot again.
            _probeBlocksShots = false;
            ball.canHit = true;
        }

        if (hit && ball.canDrag && !isCheck) HoleOut(ball);
    }

    protected virtual bool ProbeActive() => IsCurrent && vertices.Length > middlePoint + 2 && middlePoint >= 2;

    /// <summary>The ball lies still in this ground's hole: score it and build the next stretch from it.</summary>
    private void HoleOut(PlayerController ball)
    {
        var gm = Gm;
        var other = Other;
        if (other is null || gManager is null) return;
        var follow = Camera.Main?.GetComponent<CameraFollow>();
        if (follow is not null) follow.isMoving = true;
        isCheck = true;
        _probeBlocksShots = false;
        if (Orrin.SoundManager.Instance is { } sound) sound.PlaySound(sound.win, false, true, 1);
        Orrin.ScoreManager.Instance?.AddScore(1);
        // Every hole sunk counts towards the hole achievements ("25 LEVEL", ...).
        Orrin.ScoreManager.Instance?.AddScore(1, HolesCounterKey);
        Log.Info($"Hole {startHolePoint} of ground {GroundIndex} scored; the next stretch starts here.");

        var shape = TerrainShape.From(gm);
        var at = Transform.Position;
        float x = at.X + shape.Step * (startHolePoint - 1) + (GroundIndex == 1 ? shape.width / 2 : -shape.width / 2);
        other.Transform.Position = new Vector3(x, at.Y, 5);
        var p0 = new Vector3(other.a.X, vertices[startHolePoint].Y, 0);
        other.Generate(p0, p0 + new Vector3(shape.holeWidth, 0, 0));
        follow?.Move();
        ChangeVertex();
        other.isCheck = false;
        gManager.currentGround = other.GroundIndex;
        ball.hitcount += gm.strokeAdd;
        Invoke(nameof(GenerateG3), gm.smoothTime * 0.5f);
    }
}
