using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Terrain;

/// <summary>Ground 2: the ground the ball starts on, with a flat pad at the left edge of the view.</summary>
public sealed class PlaneGen2 : PlaneGen
{
    private static readonly DeviceEvent<Action> _resetPositionPlayer = new(() => { });

    /// <summary>The ball was put back on this ground's start after leaving the screen.</summary>
    public static event Action ResetPositionPlayer { add => _resetPositionPlayer.Add(value); remove => _resetPositionPlayer.Remove(value); }

    public SceneObject? ground1;
    public PlaneGen1? g1;

    /// <summary>The end of the start pad.</summary>
    public Vector3 b;

    public override int GroundIndex => 2;
    public override PlaneGen? Other => g1;

    protected override void RaiseResetPositionPlayer() => _resetPositionPlayer.Handler();

    protected override void FindPartners()
    {
        ground1 = SceneObject.FindWithTag(TerrainLayers.Ground1Tag);
        g1 = ground1?.GetComponent<PlaneGen1>();
    }

    protected override void StartOutline()
    {
        a = new Vector3(-Gm.width / 2, Gm.len / 2, 0);
        b = a + new Vector3(Gm.startPointSize, 0, 0);
        GenerateFirst(a, b);
        GetPlayerPosition(a, b);
    }

    /// <summary>The first outline: the wind and the hole are rolled, nothing behind to continue, the ball placed by the caller.</summary>
    public void GenerateFirst(Vector3 vertices0, Vector3 vertices1)
    {
        Build(vertices0, vertices1, rollWind: true, behindToo: false);
        ApplyMaterial();
    }
}
