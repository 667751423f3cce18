using System.Collections;
using Bhabhi.Engine;
using Orrin;
using GameState = Cardgame.GameState;

// The terrain game's manager lives in a namespace of its own: a GameManager in the root namespace
// would silently replace Cardgame.GameManager in every file of the card table that imports Cardgame.
namespace Bhabhi.Game.Terrain;

/// <summary>
/// The terrain game's manager: the state of a run, every tuning value of the terrain game (read
/// by the grounds, the ball and the camera when they use them), the start, end and restart of a
/// run, and the falling particles that drift with the wind.
/// </summary>
public sealed class GameManager : Component
{
    private static readonly DeviceLocal<GameManager?> _instance = new(() => null);
    private static readonly DeviceEvent<Action<GameState, GameState>> _gameStateChanged = new((_, _) => { });
    private static readonly DeviceLocal<bool> _isRestart = new(() => false);

    public static GameManager? Instance
    {
        get => _instance.Value is { IsDestroyed: false } live ? live : null;
        private set => _instance.Value = value;
    }

    /// <summary>Raised with (new state, previous state) on every change.</summary>
    public static event Action<GameState, GameState> GameStateChanged { add => _gameStateChanged.Add(value); remove => _gameStateChanged.Remove(value); }

    /// <summary>The next start-up of the scene skips the start screen and plays at once (kept across the reload).</summary>
    public static bool isRestart { get => _isRestart.Value; set => _isRestart.Value = value; }

    public GameState _gameState = GameState.Prepare;

    // ----- tuning (constructor defaults; the scene overrides them) -----

    /// <summary>Frames per second asked of the clock while the terrain game runs (the card table keeps its own).</summary>
    public int targetFrameRate = 30;

    public int len = 10000;
    public float width = 100;
    public int levelComplicated = 10;
    public float minSlope = -5, maxSlope = 5;
    public float holeWidth = 2, holeHeight = 3;
    public int complicatedOfHole = 5;
    public float startPointSize = 5;

    public Material? spriteMaterial;
    public SceneObject? holeCheckPoint;
    public float checkPointBelow;

    public Color isNotMoving = new(0.75f, 0.75f, 0.75f, 0.6f), isMoving = Color.White;

    /// <summary>Push per world unit of drag.</summary>
    public float force = 200;

    /// <summary>The longest drag that counts, in world units: the physics moves nothing faster than 2 units a step.</summary>
    public float maxDrag = 6;

    /// <summary>Seconds between two rest checks of the ball.</summary>
    public float checkRate = 0.2f;

    public SceneObject? dragArrow, targetArrow, inviArrow, targetInArrow;

    public Transform? checkGround;
    public float checkGroundRadius = 0.1f;
    public int groundLayer = LayerMask.GetMask(TerrainLayers.Ground);

    public float friction = 0.03f, bounciness = 0.2f;

    /// <summary>Shots at the start of a run, and shots added with each hole-out.</summary>
    public int numberOfStroke = 5, strokeAdd = 3;

    public float minWindForce, maxWindForce;
    public float bodyXscale = 0.2f;

    /// <summary>The current wind: a positive value pushes the ball to the left.</summary>
    public float windForce;

    /// <summary>The camera's move time after a hole-out; the backdrop is rebuilt after half of it.</summary>
    public float smoothTime = 2;

    /// <summary>Height of the camera above a ground's centre height.</summary>
    public float distanceBottoCam = 15;

    public float minFallingSpeed = -20, maxFallingSpeed = 5, ratioWithWindForce = 1;

    public PlayerController? playerController;
    public ParticleEmitter? fallingEffect;
    public ParticleVelocity? velocity;
    public float curWindForce;

    /// <summary>Seed of the course: the same seed builds the same hills, holes and winds. 0 picks one (and logs it).</summary>
    public int seed;

    /// <summary>Every random number of the course comes from here, in a fixed order.</summary>
    public Random random = new(1);

    private RealClock? _pacedClock;
    private int _clockRateBefore;

    public GameState GameState
    {
        get => _gameState;
        set
        {
            if (_gameState == value) return;
            var old = _gameState;
            _gameState = value;
            _gameStateChanged.Handler(value, old);
        }
    }

    protected override void OnCreate()
    {
        if (Instance is { } older && older != this) SceneObject.DestroyImmediate(older.SceneObject);
        Instance = this;
        velocity = fallingEffect?.VelocityOverLifetime;
        if (seed == 0) seed = Random.Shared.Next(1, int.MaxValue);
        random = new Random(seed);
        Log.Info($"Terrain course seed {seed}");
    }

    protected override void OnDestroy()
    {
        if (_pacedClock is not null) _pacedClock.TargetFramesPerSecond = _clockRateBefore;
        if (_instance.Value == this) Instance = null;
    }

    protected override void OnEnable() => PlayerController.PlayerDied += GameOver;

    protected override void OnDisable() => PlayerController.PlayerDied -= GameOver;

    protected override void OnStart()
    {
        if (Device.Clock is RealClock paced)
        {
            _pacedClock = paced;
            _clockRateBefore = paced.TargetFramesPerSecond;
            paced.TargetFramesPerSecond = targetFrameRate;
        }
        ScoreManager.Instance?.Reset();
        PrepareGame();
        if (velocity is not null) velocity.Y = new FloatRange(minFallingSpeed, maxFallingSpeed);
        PrewarmEffect();
    }

    /// <summary>The sky is already full of flakes when a run starts, as if they had been falling a while.</summary>
    private void PrewarmEffect()
    {
        if (fallingEffect is null) return;
        fallingEffect.Play();
        for (int i = 0; i < 6 * 30; i++) fallingEffect.Simulate(1 / 30f);
    }

    private PlayerController? Ball => playerController ?? SceneObject.FindWithTag(TerrainLayers.PlayerTag)?.GetComponent<PlayerController>();

    public void PrepareGame()
    {
        GameState = GameState.Prepare;
        if (Ball is { } ball) ball.Enabled = false;
        dragArrow?.SetActive(false);
        if (isRestart)
        {
            isRestart = false;
            StartGame();
        }
    }

    public void StartGame()
    {
        GameState = GameState.Playing;
        if (SoundManager.Instance is { background.clip: not null } sound) sound.PlayMusic(sound.background, true);
        if (Ball is { } ball) ball.Enabled = true;
    }

    public void GameOver()
    {
        var sound = SoundManager.Instance;
        if (sound is { background.clip: not null }) sound.StopMusic();
        if (sound is not null) sound.PlaySound(sound.gameOver, true, true, 1);
        GameState = GameState.GameOver;
        if (Ball is { } ball) ball.Enabled = false;
        dragArrow?.SetActive(false);
    }

    /// <summary>Loads the scene again after <paramref name="delay"/> seconds; the new run starts without the start screen.</summary>
    public void RestartGame(float delay)
    {
        isRestart = true;
        StartRoutine(ReloadAfter(delay));
    }

    private IEnumerator ReloadAfter(float delay)
    {
        yield return new WaitSeconds(delay);
        Device.Scenes.LoadScene(Device.Scenes.ActiveName);
    }

    protected override void OnFrame() => UpdateEffect();

    /// <summary>When the wind has changed: particles fall straight without wind, drift against it with one.</summary>
    public void UpdateEffect()
    {
        if (curWindForce == windForce) return;
        float wind = windForce * ratioWithWindForce;
        if (velocity is not null)
        {
            velocity.Y = wind != 0
                ? new FloatRange(minFallingSpeed, maxFallingSpeed)
                : new FloatRange(minFallingSpeed, minFallingSpeed * 0.5f);
            velocity.X = -wind;
        }
        curWindForce = windForce;
    }
}
