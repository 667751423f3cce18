using System.Numerics;
using Bhabhi.Engine;
using Orrin;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// Lays coins over the hills of every stretch as it is built: a few per ground, over the columns
/// between the start pad and the hole and after it, a little above the ground where a lob can
/// reach them. Coins are reused: a collected or left-behind coin goes back under the coin service
/// and is laid again. Placement draws from its own random numbers, seeded from the course seed,
/// so the course itself (hills, holes, winds) is the same with or without coins.
/// </summary>
public sealed class CoinPlacer : Component
{
    private static readonly DeviceLocal<CoinPlacer?> _instance = new(() => null);

    public static CoinPlacer? Instance => _instance.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>The coin every laid coin is copied from (scene value).</summary>
    public Func<SceneObject>? makeCoin;

    public int coinsPerGround = 3;
    public float minLift = 1.4f, maxLift = 3.2f;

    public List<PlaneGen> grounds = new();

    private readonly Dictionary<PlaneGen, List<CoinController>> _laid = new();
    private Random _random = new(1);

    protected override void OnCreate() => _instance.Value = this;

    protected override void OnDestroy()
    {
        if (_instance.Value == this) _instance.Value = null;
    }

    protected override void OnEnable()
    {
        foreach (var g in grounds) g.OutlineBuilt += Lay;
    }

    protected override void OnDisable()
    {
        foreach (var g in grounds) g.OutlineBuilt -= Lay;
    }

    protected override void OnStart()
    {
        _random = new Random((GameManager.Instance?.seed ?? 1) ^ 0x0C01);
        foreach (var g in grounds) if (g.vertices.Length > 0) Lay(g);
    }

    /// <summary>The coins laid on <paramref name="ground"/> now (for tests and the screens).</summary>
    public IReadOnlyList<CoinController> On(PlaneGen ground) => _laid.TryGetValue(ground, out var l) ? l : [];

    /// <summary>Takes the ground's coins back and lays new ones over its new outline.</summary>
    public void Lay(PlaneGen ground)
    {
        if (!_laid.TryGetValue(ground, out var list)) _laid[ground] = list = new();
        foreach (var c in list) if (!c.IsDestroyed && c.Transform.Parent == ground.Transform) c.PutAway();
        list.Clear();

        var v = ground.vertices;
        var columns = new List<int>();
        for (int i = 2; i < ground.startHolePoint - 1 && i < v.Length; i++) columns.Add(i);
        for (int i = ground.endHolePoint + 2; i < ground.endPoint - 1 && i < v.Length; i++) columns.Add(i);
        for (int n = 0; n < coinsPerGround && columns.Count > 0; n++)
        {
            int pick = _random.Next(columns.Count);
            int column = columns[pick];
            columns.RemoveAt(pick);
            float lift = minLift + (float)_random.NextDouble() * (maxLift - minLift);
            if (Take() is not { } coin) return;
            coin.Lay(ground.Transform, new Vector3(v[column].X, v[column].Y + lift, -0.5f));
            list.Add(coin);
        }
    }

    /// <summary>A put-away coin under the coin service, or a new one.</summary>
    private CoinController? Take()
    {
        var home = CoinManager.Instance?.Transform ?? Transform;
        for (int i = 0; i < home.ChildCount; i++)
            if (home.GetChild(i).SceneObject is { ActiveSelf: false } o && o.GetComponent<CoinController>() is { } reuse) return reuse;
        return makeCoin?.Invoke().GetComponent<CoinController>();
    }
}
