using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Terrain;
using Bhabhi.Game.Terrain;

namespace Bhabhi.Benchmarks;

/// <summary>
/// The terrain game's two costs that repeat: building a stretch of ground (outline, mesh, grass rim
/// and loop collider, as a hole-out does) and one physics step with the ball flying over and
/// rolling on the ground.
/// </summary>
[MemoryDiagnoser]
public class TerrainBenchmark
{
    private Device _device = null!;
    private PlaneGen1 _ground1 = null!;
    private Rigidbody2D _ball = null!;
    private Vector3 _pad0, _pad1;
    private Vector3[] _outline = null!;
    private TerrainShape _shape;
    private Random _random = null!;
    private int _steps;

    [GlobalSetup]
    public void Setup()
    {
        _device = new Device("terrain-bench", new FixedClock(0.02));
        _device.Scenes.Registry.Add(TerrainScene.Name, (d, s) => TerrainScene.Build(d, s, new TerrainSetup { Seed = 5 }));
        _device.Scenes.LoadSceneNow(TerrainScene.Name);
        _device.Step();
        _device.Run(() =>
        {
            GameManager.Instance!.StartGame();
            _ground1 = SceneObject.FindWithTag(TerrainLayers.Ground1Tag)!.GetComponent<PlaneGen1>()!;
            _ball = GameManager.Instance.playerController!.GetComponent<Rigidbody2D>()!;
            var g2 = SceneObject.FindWithTag(TerrainLayers.Ground2Tag)!.GetComponent<PlaneGen2>()!;
            _pad0 = new Vector3(_ground1.a.X, g2.vertices[g2.startHolePoint].Y, 0);
            _pad1 = _pad0 + new Vector3(GameManager.Instance.holeWidth, 0, 0);
            _shape = TerrainShape.From(GameManager.Instance);
        });
        _outline = new Vector3[_shape.VertexCount];
        _random = new Random(5);
    }

    [GlobalCleanup]
    public void Cleanup() => _device.Dispose();

    /// <summary>The outline alone: random heights, the hole's parabola, the corners, triangles and collider points.</summary>
    [Benchmark]
    public int Outline()
    {
        int s = TerrainGenerator.RollHoleStart(_random, _shape);
        var v0 = new Vector3(0, 0, 0);
        TerrainGenerator.Outline(_outline, _shape, _random, s, v0, v0 + new Vector3(2, 0, 0));
        return TerrainGenerator.Triangles(_shape.EndPoint).Length + TerrainGenerator.ColliderPoints(_outline).Length;
    }

    /// <summary>
    /// A whole stretch as a hole-out builds it: wind, outline, mesh, rim, collider rebuilt in the
    /// physics world, ball placed; then the physics step that takes the new collider in. (Rebuilt
    /// again and again with no step between, the library's queue of moved shapes grows and each
    /// rebuild gets slower; the game steps every frame.)
    /// </summary>
    [Benchmark]
    public void GenerateStretch()
    {
        using var _ = _device.Enter();
        _ground1.Generate(_pad0, _pad1);
        _device.Physics.Advance(0.02f);
    }

    /// <summary>One 20 ms physics step of the terrain world; every 100 steps the ball is thrown again, so it flies, lands and rolls.</summary>
    [Benchmark]
    public void PhysicsStepWithBall()
    {
        using var _ = _device.Enter();
        if (_steps++ % 100 == 0)
        {
            _ball.Transform.Position = new Vector3(-14, 6, 5);
            _ball.Velocity = new Vector2(9, 4);
        }
        _device.Physics.Advance(0.02f);
    }
}
