using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Terrain;

/// <summary>Ground 1: waits off the course until ground 2's first hole is scored, then takes turns with it.</summary>
public sealed class PlaneGen1 : PlaneGen
{
    private static readonly DeviceEvent<Action> _resetPositionPlayer = new(() => { });

    /// <summary>The ball was put back on this ground's start after leaving the screen.</summary>
    public static event Action ResetPositionPlayer { add => _resetPositionPlayer.Add(value); remove => _resetPositionPlayer.Remove(value); }

    public SceneObject? ground2;
    public PlaneGen2? g2;

    public override int GroundIndex => 1;
    public override PlaneGen? Other => g2;

    protected override void RaiseResetPositionPlayer() => _resetPositionPlayer.Handler();

    protected override void FindPartners()
    {
        ground2 = SceneObject.FindWithTag(TerrainLayers.Ground2Tag);
        g2 = ground2?.GetComponent<PlaneGen2>();
    }

    protected override void StartOutline()
    {
        var v = new Vector3(-Gm.width / 2, Gm.len / 2, 0);
        GenerateFirst(v, v);
    }

    /// <summary>
    /// A placeholder outline by a simpler recipe (no wind, no marker, no ball, a hole without walls):
    /// ground 1 is always built again by <see cref="PlaneGen.Generate"/> before the ball reaches it.
    /// </summary>
    public void GenerateFirst(Vector3 vertices0, Vector3 vertices1)
    {
        var gm = Gm;
        var shape = TerrainShape.From(gm);
        SetHole(TerrainGenerator.RollHoleStart(gm.random, shape, firstOfGround1: true), shape);
        var fresh = new Vector3[shape.VertexCount];
        TerrainGenerator.Outline(fresh, shape, gm.random, startHolePoint, vertices0, vertices1, walls: false);
        vertices = fresh;
        ApplyOutline();
        ApplyMaterial();
    }

    /// <summary>Ground 1 probes only once ground 2's hole has been scored (always so once it is the current ground).</summary>
    protected override bool ProbeActive() => base.ProbeActive() && g2 is { isCheck: true };
}
