/*
 * Builds the showcase's scenery and keeps hold of the few objects the panel changes later. Build
 * works in order of need: the near hills come before whatever stands on them, and the effects
 * source before the ball that plays through it. The ground's mesh, its collider and the heights
 * used for placing things come from one Hills object, so they agree. After Build, DropBall and
 * SetWind act on the stored objects.
 */
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Terrain;
using Bhabhi.Game.Terrain;

namespace Bhabhi.App.Showcase;

/// <summary>The world half of the showcase; the panel's controls act on these objects.</summary>
internal sealed class ShowcaseWorld
{
    /// <summary>
    /// The panel takes its first X from here, while each drop reuses the Y as its height.
    /// </summary>
    public static readonly Vector2 BallStart = new(-1.2f, 4.2f);

    public required Camera Camera { get; init; }
    public required Rigidbody2D Ball { get; init; }
    public required TrailRenderer Trail { get; init; }
    public required ParticleEmitter Snow { get; init; }
    public required AudioSource Effects { get; init; }
    public required AudioClip Click { get; init; }

    /// <summary>Puts the ball back up in the sky, a little to the side each time.</summary>
    public void DropBall(float x)
    {
        Ball.Transform.Position = new Vector3(x, BallStart.Y, 0);
        // Moving the body does not stop it, so both speeds are zeroed; otherwise the new drop
        // would start with the motion of the last one.
        Ball.Velocity = Vector2.Zero;
        Ball.AngularVelocity = 0;
        // Cleared after the move, so that no streak joins the old place to the new one.
        Trail.Clear();
    }

    /// <summary>
    /// Touches the sideways part alone; the falling speed set in SnowFall stays as it was.
    /// </summary>
    public void SetWind(float wind) => Snow.VelocityOverLifetime.X = wind;

    public static ShowcaseWorld Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.OrthographicSize = 5;
        camera.BackgroundColor = Color.FromHex("#7EC8F0");

        Sky();
        // The two sines can add at most 1.25 to either side of -0.6, so this edge stays between
        // -1.85 and 0.65, well above the bottom at -6. Its 56 columns over 28 units are 0.5 wide;
        // the near strip's are 0.25.
        var far = new Hills(-14, 14, -6, 56, x => -0.6f + 0.9f * MathF.Sin(0.45f * x + 2f) + 0.35f * MathF.Sin(1.3f * x));
        Ground("Far hills", far, Color.FromHex("#8FC79A"), Color.FromHex("#7DB58C"), Color.FromHex("#6FA27E"), z: 8, order: -20);
        var near = new Hills(-11, 11, -6, 88, x => -2.6f + 0.85f * MathF.Sin(0.55f * x + 0.3f) + 0.3f * MathF.Sin(1.9f * x + 1f));
        // Only the near strip gets a collider; the far one is a backdrop.
        var ground = Ground("Ground", near, Color.FromHex("#5DBB4A"), Color.FromHex("#8A5A36"), Color.FromHex("#5A3A24"), z: 0, order: 0)
            .AddComponent<PolygonCollider2D>();
        ground.IsLoop = true;
        ground.SetPath(near.Outline());
        ground.Material = new PhysicsMaterial2D(0.6f, 0.35f);

        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.Clip = TerrainSounds.Music();
        music.Loop = true;
        music.Volume = 0.6f;
        music.PlayOnStart = true;
        // One source is shared by the ball's bounces and the panel's click and beep.
        var effects = new SceneObject("Effects").AddComponent<AudioSource>();

        var (ball, trail) = BallWithTrail(effects);
        Figure(near);
        Coin(new Vector3(3.6f, near.HeightAt(3.6f) + 1.3f, 0));
        WavingFlag.Create(new Vector3(7.2f, near.HeightAt(7.2f), 0));

        return new ShowcaseWorld
        {
            Camera = camera,
            Ball = ball,
            Trail = trail,
            Snow = SnowFall(),
            Effects = effects,
            Click = TerrainSounds.Click(),
        };
    }

    private static void Sky()
    {
        var sky = new SceneObject("Sky");
        sky.Transform.Position = new Vector3(0, 0.5f, 50);
        var r = sky.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteFactory.Gradient(8, 256, Color.FromHex("#3F7CC4"), Color.FromHex("#CDEBFA"));
        r.DrawMode = SpriteDrawMode.Sliced; // no borders: the strip stretches over the whole view
        r.Size = new Vector2(30, 11);
        // Sorting orders in this class run from back to front: sky -100, sun -90, far hills -20,
        // ground 0, coin 7, figure 8, trail 9, ball 10, snow 20. A new object needs a number that
        // fits between its neighbours.
        r.SortingOrder = -100;

        var sun = new SceneObject("Sun");
        sun.Transform.Position = new Vector3(5.8f, 3.2f, 40);
        var s = sun.AddComponent<SpriteRenderer>();
        var paint = new Paint(128, 128, "sun");
        paint.RadialGradient(new Vector2(64), 64, Color.FromHex("#FFF6C8"), Color.FromHex("#FFE07A00"));
        // Painted after the gradient so that the disc lies on top of the glow.
        paint.FillCircle(new Vector2(64), 30, Color.FromHex("#FFE27A"));
        s.Sprite = paint.ToSprite(80);
        s.SortingOrder = -90;
    }

    private static SceneObject Ground(string name, Hills hills, Color grass, Color soilTop, Color soilBottom, float z, int order)
    {
        var o = new SceneObject(name) { Tag = "Ground" };
        // X and Y must stay 0: the collider's path is given in the hills' own coordinates, while
        // the figure, coin and flag use the same heights as world positions.
        o.Transform.Position = new Vector3(0, 0, z);
        o.AddComponent<MeshFilter>().Mesh = hills.BuildMesh(grass, soilTop, soilBottom);
        o.AddComponent<MeshRenderer>().SortingOrder = order;
        return o;
    }

    private static (Rigidbody2D, TrailRenderer) BallWithTrail(AudioSource effects)
    {
        const float radius = 0.3f;
        var o = new SceneObject("Ball") { Tag = "Player" };
        o.Transform.Position = new Vector3(BallStart, 0);
        var sprite = o.AddComponent<SpriteRenderer>();
        // The last argument is pixels per unit: 96 pixels over a width of 0.6 gives 160, so the
        // picture is as wide as the collider and follows any change of radius.
        sprite.Sprite = SpriteFactory.Ball(96, Color.FromHex("#F25C54"), 96 / (2 * radius));
        sprite.SortingOrder = 10;

        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = radius * 1.4f;
        trail.StartColor = Color.White.WithAlpha(0.55f);
        trail.EndColor = Color.White.WithAlpha(0);
        trail.SortingOrder = 9;

        var collider = o.AddComponent<CircleCollider2D>();
        collider.Radius = radius;
        collider.Material = new PhysicsMaterial2D(0.6f, 0.35f);
        var body = o.AddComponent<Rigidbody2D>();
        var sounds = o.AddComponent<BallSounds>();
        sounds.Speaker = effects;
        sounds.Bounce = TerrainSounds.Bounce();
        return (body, trail);
    }

    private static void Figure(Hills ground)
    {
        var frames = SpriteFactory.Figure(FigureLook.Default, 128, 100);
        var o = new SceneObject("Figure");
        // The 0.62 lifts the centre so that the feet touch the ground, and must match
        // FeetBelowCentre below, or the figure jumps on its first frame.
        o.Transform.Position = new Vector3(1.5f, ground.HeightAt(1.5f) + 0.62f, -1);
        o.AddComponent<SpriteRenderer>().SortingOrder = 8;
        var anim = o.AddComponent<Animator>();
        anim.AddState("Idle", new[] { frames.Idle });
        anim.AddState("Walk", frames.Walk, frameRate: 8);
        // Both states have to exist before they are linked, and the parameter name must match the
        // one Walker sets while it moves or pauses.
        anim.GetState("Idle")!.AddTransition("Walk").When("IsMove", true);
        anim.GetState("Walk")!.AddTransition("Idle").When("IsMove", false);
        var walker = o.AddComponent<Walker>();
        walker.Ground = ground;
        walker.MinX = 0.5f;
        walker.MaxX = 5.5f;
        walker.FeetBelowCentre = 0.62f;
    }

    private static void Coin(Vector3 at)
    {
        var o = new SceneObject("Coin");
        o.Transform.Position = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteFactory.Coin(72, 150);
        r.SortingOrder = 7;
        var anim = o.AddComponent<Animator>();
        anim.AddState("Spin").Motion = (coin, t) =>
        {
            // Computed from the fixed starting point rather than the current position, so the
            // bobbing cannot drift away over time.
            coin.Transform.Position = at + new Vector3(0, 0.18f * MathF.Sin(t * 3f), 0);
            // The cosine narrows the coin to look like a turn, about 1.96 seconds from one full
            // face to the next; the floor of 0.08 keeps it from vanishing edge-on.
            coin.Transform.LocalScale = new Vector3(MathF.Max(0.08f, MathF.Abs(MathF.Cos(t * 1.6f))), 1, 1);
        };
    }

    private static ParticleEmitter SnowFall()
    {
        var o = new SceneObject("Snow");
        o.Transform.Position = new Vector3(0, 5.6f, -2);
        var snow = o.AddComponent<ParticleEmitter>();
        snow.EmitArea = new Vector2(22, 0);
        snow.Direction = new Vector2(0, -1);
        snow.SpreadAngle = 20;
        snow.StartSpeed = new FloatRange(0.2f, 0.6f);
        snow.StartSize = new FloatRange(0.05f, 0.12f);
        snow.StartColor = Color.White.WithAlpha(0.85f);
        snow.Lifetime = 12;
        snow.RateOverTime = 22;
        // 22 flakes a second living 12 seconds make about 264 at once, so the cap leaves room;
        // raising the rate or lifetime may need a higher one.
        snow.MaxParticles = 400;
        snow.VelocityOverLifetime = new ParticleVelocity { Enabled = true, X = 0, Y = new FloatRange(-1.1f, -0.5f) };
        snow.SortingOrder = 20;
        // A fixed seed, set before the first step, gives the same snowfall on each run.
        snow.Seed(3);
        // Start with the sky already full, as if it had been snowing for a while.
        snow.Play();
        // 240 steps of 1/30 second make 8 seconds of snow, about 176 flakes, before the first
        // frame is shown.
        for (int i = 0; i < 8 * 30; i++) snow.Simulate(1 / 30f);
        return snow;
    }
}
