using System.Collections;
using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Terrain;

/// <summary>Records which playable ground the ball is on and answers the camera's height queries.</summary>
public sealed class GroundManager : Component
{
    public SceneObject? groundHolder1, groundHolder2;

    /// <summary>1 or 2: the playable ground the ball is on.</summary>
    public int currentGround = 2;

    public PolygonCollider2D? holderCollider1, holderCollider2;

    protected override void OnStart()
    {
        currentGround = 2;
        StartRoutine(GetPolygonCollder_IEmun());
    }

    public IEnumerator GetPolygonCollder_IEmun()
    {
        yield return new WaitSeconds(0.1f);
        holderCollider1 = groundHolder1?.GetComponent<PolygonCollider2D>();
        holderCollider2 = groundHolder2?.GetComponent<PolygonCollider2D>();
        if (holderCollider1 is null) Log.Warn("missing collider1");
        if (holderCollider2 is null) Log.Warn("missing collider2");
    }

    /// <summary>
    /// The height halfway between the highest and the lowest point of a ground's top outline, in
    /// world units (the collider's points are local to its ground, which need not sit at y = 0);
    /// −1 for an index other than 1 or 2.
    /// </summary>
    public float GetCenterY(int groundIndex)
    {
        var collider = groundIndex switch { 1 => holderCollider1, 2 => holderCollider2, _ => null };
        if (groundIndex is not (1 or 2)) return -1;
        collider ??= (groundIndex == 1 ? groundHolder1 : groundHolder2)?.GetComponent<PolygonCollider2D>();
        if (collider is null) return -1;
        var points = collider.Points;
        return (FindYMax(points) + FindYMin(points)) * 0.5f + collider.Transform.Position.Y;
    }

    /// <summary>The largest y of points 0 … length − 3 (the bottom corners are left out); point 0's y for two points or fewer.</summary>
    public static float FindYMax(Vector2[] vector2Array)
    {
        if (vector2Array.Length == 0) return 0;
        float max = vector2Array[0].Y;
        for (int i = 0; i < vector2Array.Length - 2; i++) max = MathF.Max(max, vector2Array[i].Y);
        return max;
    }

    public static float FindYMin(Vector2[] vector2Array)
    {
        if (vector2Array.Length == 0) return 0;
        float min = vector2Array[0].Y;
        for (int i = 0; i < vector2Array.Length - 2; i++) min = MathF.Min(min, vector2Array[i].Y);
        return min;
    }
}
