using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Scenes.Terrain;
using Bhabhi.Game.Terrain;
using Orrin;
using GameState = Cardgame.GameState;

namespace Bhabhi.Game.Tests.Terrain;

/// <summary>
/// The terrain scene on a headless device at a fixed frame rate, with scripted pointer input and
/// helpers to drag, release and wait in game time (every wait has a frame budget).
/// </summary>
internal sealed class TerrainRig : IDisposable
{
    public TerrainRig(int seed = 7, int framesPerSecond = 60, Action<GameManager>? tune = null, StoredSettings? settings = null, bool start = true)
    {
        FramesPerSecond = framesPerSecond;
        Device = new Device("terrain", new FixedClock(1.0 / framesPerSecond), settings ?? StoredSettings.InMemory());
        Device.Input.Source = Input;
        Device.Scenes.Registry.Add(GameScenes.LobbyName, (_, _) => { }); // build index 0, as in the game
        Device.Scenes.Registry.Add(TerrainScene.Name, (d, s) => TerrainScene.Build(d, s, new TerrainSetup { Seed = seed, Tune = tune }));
        Device.Scenes.LoadSceneNow(TerrainScene.Name);
        Device.Step();
        if (start) Run(() => Gm.StartGame());
    }

    public Device Device { get; }
    public ScriptedInput Input { get; } = new();
    public int FramesPerSecond { get; }

    public GameManager Gm => Device.Run(() => GameManager.Instance!);
    public PlayerController Ball => Gm.playerController!;
    public Rigidbody2D Body => Ball.GetComponent<Rigidbody2D>()!;
    public PlaneGen1 Ground1 => Device.Run(() => SceneObject.FindWithTag(TerrainLayers.Ground1Tag)!.GetComponent<PlaneGen1>()!);
    public PlaneGen2 Ground2 => Device.Run(() => SceneObject.FindWithTag(TerrainLayers.Ground2Tag)!.GetComponent<PlaneGen2>()!);
    public PlaneGen3 Ground3 => Device.Run(() => SceneObject.FindWithTag(TerrainLayers.Ground3Tag)!.GetComponent<PlaneGen3>()!);
    public GroundManager Grounds => Device.Run(() => SceneObject.FindWithTag(TerrainLayers.GroundGeneratorTag)!.GetComponent<GroundManager>()!);
    public ScoreManager Score => Device.Run(() => ScoreManager.Instance!);
    public GameState State => Gm.GameState;

    public Vector2 BallAt => new(Ball.Transform.Position.X, Ball.Transform.Position.Y);

    public void Run(Action action) => Device.Run(action);
    public T Run<T>(Func<T> func) => Device.Run(func);

    public int Frames(float seconds) => (int)MathF.Ceiling(seconds * FramesPerSecond);

    public void Step(int frames = 1) => Device.Step(frames);

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="seconds"/> of game time.</summary>
    public bool WaitUntil(Func<bool> condition, float seconds)
    {
        int budget = Frames(seconds);
        for (int i = 0; i < budget; i++)
        {
            if (Device.Run(condition)) return true;
            Device.Step();
        }
        return Device.Run(condition);
    }

    /// <summary>Waits until the ball may be shot (at rest, the camera still, shooting allowed).</summary>
    public bool WaitUntilShootable(float seconds = 10) => WaitUntil(() => Ball.CanShoot && Body.IsSleeping, seconds);

    public Vector2 ToScreen(Vector2 world) => Device.Run(() =>
    {
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    });

    /// <summary>Presses at the ball, drags in steps to the ball + <paramref name="pull"/> (world units), holds a frame there and releases.</summary>
    public void Drag(Vector2 pull, int moveFrames = 6)
    {
        var from = BallAt;
        Input.PointerPosition = ToScreen(from);
        Input.HoldPointer(true);
        Step();
        for (int i = 1; i <= moveFrames; i++)
        {
            Input.PointerPosition = ToScreen(from + pull * i / moveFrames);
            Step();
        }
        Input.HoldPointer(false);
        Step();
    }

    /// <summary>A shot towards <paramref name="direction"/> (the drag goes the other way) with a drag of <paramref name="length"/>.</summary>
    public void Shoot(Vector2 direction, float length) => Drag(-Vector2.Normalize(direction) * length);

    /// <summary>The drag that sends the ball on a flight at <paramref name="degrees"/> to <paramref name="target"/>, ignoring wind and damping.</summary>
    public float DragFor(Vector2 target, float degrees)
    {
        var d = target - BallAt;
        float theta = degrees * MathF.PI / 180, g = 9.81f;
        float denominator = 2 * MathF.Cos(theta) * MathF.Cos(theta) * (d.X * MathF.Tan(theta) - d.Y);
        float speed = MathF.Sqrt(g * d.X * d.X / denominator);
        return speed * Body.Mass / (Gm.force * Device.Time.FixedDeltaTime);
    }

    /// <summary>The current ground's hole: its bottom and its left rim, in world units.</summary>
    public (Vector2 bottom, Vector2 rim) Hole(PlaneGen ground) => Device.Run(() =>
    {
        var at = ground.Transform.Position;
        var m = ground.vertices[ground.middlePoint];
        var s = ground.vertices[ground.startHolePoint];
        return (new Vector2(m.X + at.X, m.Y + at.Y), new Vector2(s.X + at.X, s.Y + at.Y));
    });

    public void Dispose() => Device.Dispose();
}
