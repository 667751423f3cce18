using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Terrain;
using Orrin;

namespace Bhabhi.Game.Scenes.Terrain;

/// <summary>
/// Builds the terrain shot game: the persistent sound, score and coin services, the manager with
/// the scene's tuning values, the camera with its sky, falling particles and wind indicator, the
/// two playable grounds, the backdrop and the ground manager, the hole's flag, the ball with its
/// trail and aiming arrow, the on-screen controls and the way back to the lobby. No code of the
/// card game loads it; the lobby's solo button and the app's --scene Terrain do.
/// </summary>
public static class TerrainScene
{
    public const string Name = "Terrain";

    private const float ViewHalfHeight = 10;
    private const float BallRadius = 0.35f;

    public static void Build(Device device, Scene scene) => Build(device, scene, new TerrainSetup());

    public static void Build(Device device, Scene scene, TerrainSetup setup)
    {
        Services();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        Tune(gm, setup.Seed);

        var camera = CameraWithSky(gm);
        var effect = FallingParticles(camera.Transform);
        gm.fallingEffect = effect;
        gm.velocity = effect.VelocityOverLifetime;
        WindIndicator(camera.Transform);

        var groundMaterial = new Material("ground", TerrainArt.Soil);
        gm.spriteMaterial = groundMaterial;
        var ground1 = Ground<PlaneGen1>("PlaneGen1", TerrainLayers.Ground1Tag, new Vector3(-10 * gm.width, -gm.len / 2, 5));
        var ground2 = Ground<PlaneGen2>("PlaneGen2", TerrainLayers.Ground2Tag, new Vector3(0, -gm.len / 2, 5));
        var ground3 = new SceneObject("PlaneGen3") { Tag = TerrainLayers.Ground3Tag, Layer = TerrainLayers.Ground };
        ground3.Transform.Position = new Vector3(-20 * gm.width, -gm.len / 2, 10);
        ground3.AddComponent<MeshFilter>();
        ground3.AddComponent<MeshRenderer>().Material = groundMaterial;
        ground3.AddComponent<PolygonCollider2D>().IsLoop = true;
        ground3.AddComponent<PlaneGen3>();
        var grounds = new SceneObject("GroundManager") { Tag = TerrainLayers.GroundGeneratorTag }.AddComponent<GroundManager>();
        grounds.groundHolder1 = ground1;
        grounds.groundHolder2 = ground2;
        TerrainCoins.Build(ground1.GetComponent<PlaneGen1>()!, ground2.GetComponent<PlaneGen2>()!);

        var marker = new SceneObject("HoleCheckPoint");
        WavingFlag.Create(marker.Transform.Position, gm.holeHeight + 1.7f, marker.Transform, sortingOrder: 2);
        gm.holeCheckPoint = marker;

        gm.playerController = BallWithArrow(gm);
        TerrainBackdrop.Build(gm, camera, groundMaterial, camera.SceneObject.Transform.Find("Sky")!.SceneObject.GetComponent<SpriteRenderer>()!, gm.playerController.SceneObject);
        TerrainScreens.Build(gm, camera);
        setup.Tune?.Invoke(gm);
    }

    private static void Click()
    {
        if (SoundManager.Instance is { } sound) sound.PlaySound(sound.button);
    }

    /// <summary>The sound, score and coin services; a copy from a later load of this scene removes itself.</summary>
    private static void Services()
    {
        var o = new SceneObject("Orrin");
        var sound = o.AddComponent<SoundManager>();
        sound.bgmSource = SceneObject.CreateChild(o.Transform, "Music").AddComponent<AudioSource>();
        sound.bgmSource.Volume = 0.5f;
        sound.sfxSource = SceneObject.CreateChild(o.Transform, "Effects").AddComponent<AudioSource>();
        sound.specialSfxSource = SceneObject.CreateChild(o.Transform, "Special effects").AddComponent<AudioSource>();
        sound.background = new Sound(TerrainSounds.Music());
        sound.button = new Sound(TerrainSounds.Click());
        sound.coin = new Sound(TerrainSounds.Coin());
        sound.gameOver = new Sound(TerrainSounds.GameOver());
        sound.tick = new Sound(TerrainSounds.Tick());
        sound.rewarded = new Sound(TerrainSounds.Rewarded());
        sound.unlock = new Sound(TerrainSounds.Unlock());
        sound.hit = new Sound(TerrainSounds.Hit());
        sound.win = new Sound(TerrainSounds.Win());
        o.AddComponent<ScoreManager>();
        o.AddComponent<CoinManager>().initialCoins = 0;
        o.AddComponent<CharacterManager>();
        var achievements = o.AddComponent<AchievementUnlocker>();
        achievements.counterKey = PlaneGen.HolesCounterKey;
        achievements.achievements = AchievementUnlocker.LevelThresholds.Take(10)
            .Select(t => new ScoreAchievement($"Sink {t} holes", t)).ToArray();
    }

    /// <summary>
    /// The scene's tuning: the view is 20 units high, so the hills, the pad and the hole are sized
    /// for a ground one view wide; the grounds sit len / 2 below the origin so the course runs
    /// near y = 0, where floats are fine-grained (a top edge at y = 5000 would not be).
    /// </summary>
    private static void Tune(GameManager gm, int seed)
    {
        gm.seed = seed;
        gm.targetFrameRate = 60;
        gm.minSlope = -1.8f; // with the 3-unit hole below, the lowest point stays in view
        gm.maxSlope = 2.4f;
        gm.startPointSize = 3;
        gm.minWindForce = 0.6f;
        gm.maxWindForce = 2.4f;
        gm.bodyXscale = 1.2f;
        gm.distanceBottoCam = 5;
        gm.minFallingSpeed = -4;
        gm.maxFallingSpeed = -1;
        gm.checkPointBelow = 0;
        gm.checkGroundRadius = BallRadius + 0.08f;
        gm.isMoving = TerrainArt.AimReady;
        gm.isNotMoving = TerrainArt.AimBlocked;
    }

    private static Camera CameraWithSky(GameManager gm)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = ViewHalfHeight;
        camera.BackgroundColor = TerrainArt.SkyBottom;
        o.Transform.Position = new Vector3(0, 0, -10);
        gm.width = camera.ViewWidth; // the terrain is one view wide (the follower sets it again when it wakes)
        o.AddComponent<CameraFollow>();

        var sky = SceneObject.CreateChild(o.Transform, "Sky", new Vector3(0, 0, 70));
        var r = sky.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteFactory.Gradient(8, 256, TerrainArt.SkyTop, TerrainArt.SkyBottom);
        r.DrawMode = SpriteDrawMode.Sliced; // no borders: the strip stretches over the whole view
        r.Size = new Vector2(camera.ViewWidth + 2, 2 * ViewHalfHeight + 2);
        r.SortingOrder = -100;
        var sun = SceneObject.CreateChild(o.Transform, "Sun", new Vector3(camera.ViewWidth * 0.32f, ViewHalfHeight * 0.55f, 60));
        var s = sun.AddComponent<SpriteRenderer>();
        s.Sprite = TerrainArt.Sun();
        s.SortingOrder = -90;
        return camera;
    }

    /// <summary>Light flakes falling over the view; the manager turns their drift with the wind.</summary>
    private static ParticleEmitter FallingParticles(Transform camera)
    {
        var o = SceneObject.CreateChild(camera, "FallingEffect", new Vector3(0, ViewHalfHeight + 0.5f, 20));
        var fall = o.AddComponent<ParticleEmitter>();
        fall.EmitArea = new Vector2(2 * ViewHalfHeight * 16 / 9f + 16, 0);
        fall.Direction = new Vector2(0, -1);
        fall.SpreadAngle = 10;
        fall.StartSpeed = new FloatRange(0.1f, 0.4f);
        fall.StartSize = new FloatRange(0.08f, 0.18f);
        fall.StartColor = Color.White.WithAlpha(0.8f);
        fall.Lifetime = 9;
        fall.RateOverTime = 26;
        fall.MaxParticles = 400;
        fall.VelocityOverLifetime = new ParticleVelocity { Enabled = true, X = 0, Y = new FloatRange(-4, -1) };
        fall.SortingOrder = 15;
        return fall;
    }

    /// <summary>The wind indicator under the top bar: a shaft as long as the wind is strong, its tip the way it blows.</summary>
    private static void WindIndicator(Transform camera)
    {
        var root = SceneObject.CreateChild(camera, "WindArrow", new Vector3(0, ViewHalfHeight - 2.4f, 15));
        var body = SceneObject.CreateChild(root.Transform, "Body");
        var shaft = body.AddComponent<SpriteRenderer>();
        shaft.Sprite = TerrainArt.Shaft(0.16f, new Vector2(1, 0.5f)); // grows away from the tip
        shaft.SortingOrder = 30;
        var head = SceneObject.CreateChild(root.Transform, "Head");
        var tip = head.AddComponent<SpriteRenderer>();
        tip.Sprite = TerrainArt.Tip(0.5f, 0.5f);
        tip.SortingOrder = 30;
        var anim = root.AddComponent<Animator>();
        anim.AddState("WindRight").Motion = (o, _) => o.Transform.LocalEulerAngles = Vector3.Zero;
        anim.AddState("WindLeft").Motion = (o, _) => o.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        var wind = root.AddComponent<WindArrow>();
        wind.body = body;
        wind.head = head;
    }

    private static SceneObject Ground<T>(string name, string tag, Vector3 position) where T : PlaneGen, new()
    {
        var o = new SceneObject(name) { Tag = tag, Layer = TerrainLayers.Ground };
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        o.AddComponent<PolygonCollider2D>().IsLoop = true;
        var ground = o.AddComponent<T>();
        ground.grassColor = TerrainArt.Grass;
        ground.holeColor = TerrainArt.Hole;
        return o;
    }

    private static PlayerController BallWithArrow(GameManager gm)
    {
        var o = new SceneObject("Ball") { Tag = TerrainLayers.PlayerTag, Layer = TerrainLayers.Player };
        o.Transform.Position = new Vector3(0, 0, 5);
        var sprite = o.AddComponent<SpriteRenderer>();
        // The ball the player chose on the carousel.
        var chosen = TerrainCharacters.Chosen(Device.Current.Settings.GetInt(CharacterManager.CURRENT_CHARACTER_KEY, 0));
        sprite.Sprite = TerrainCharacters.Picture(chosen, 128 / (2 * BallRadius));
        sprite.SortingOrder = 10;
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.StartWidth = BallRadius * 1.3f;
        trail.StartColor = Color.White.WithAlpha(0.6f);
        trail.EndColor = Color.White.WithAlpha(0);
        trail.SortingOrder = 9;
        o.AddComponent<CircleCollider2D>().Radius = BallRadius;
        var body = o.AddComponent<Rigidbody2D>();
        body.Mass = 1;
        // Little air drag (the flight stays a throw); the spin dies down fast, so a roll ends soon.
        body.LinearDamping = 0.05f;
        body.AngularDamping = 3f;
        o.AddComponent<BallSounds>().Bounce = TerrainSounds.Bounce();
        gm.checkGround = o.Transform;

        // The aim: an invisible pointer on the ball turned along the drag, with the shot's target
        // behind it (the shot goes against the drag), and the arrow drawn from the ball that way.
        var invisible = new SceneObject("InvisibleArrow");
        var targetIn = SceneObject.CreateChild(invisible.Transform, "TargetInArrow", new Vector3(-1, 0, 0));
        var arrow = new SceneObject("DragArrow");
        var shaftHolder = SceneObject.CreateChild(arrow.Transform, "Body");
        var shaft = shaftHolder.AddComponent<SpriteRenderer>();
        shaft.Sprite = TerrainArt.Shaft(0.14f, new Vector2(0, 0.5f));
        shaft.SortingOrder = 20;
        var target = SceneObject.CreateChild(shaftHolder.Transform, "TargetArrow", new Vector3(1, 0, 0));
        var head = SceneObject.CreateChild(arrow.Transform, "Head");
        var tip = head.AddComponent<SpriteRenderer>();
        tip.Sprite = TerrainArt.Tip(0.55f, 0.55f);
        tip.SortingOrder = 20;
        gm.inviArrow = invisible;
        gm.targetInArrow = targetIn;
        gm.dragArrow = arrow;
        gm.targetArrow = target;
        return o.AddComponent<PlayerController>();
    }
}
