using System.Collections;
using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// Keeps the playable ground in view: at start it frames ground 2 (the terrain is one view wide),
/// and after a hole-out it glides along to the next ground, then settles to that ground's height
/// and allows shooting again.
/// </summary>
public sealed class CameraFollow : Component
{
    public SceneObject? player;
    public Camera? cam;
    public Vector3 start;
    public float height, width;
    public bool isMoving;

    /// <summary>How near the target height the settling move counts as arrived (world units).</summary>
    public float arriveTolerance = 0.001f;

    /// <summary>The settling move's top speed (world units per second).</summary>
    public float maxSettleSpeed = 30;

    /// <summary>The target height of the settling move now running (read by tests and the follow camera's check).</summary>
    public float targetY { get; private set; }

    /// <summary>Whether the main camera's follower is gliding now (false without one).</summary>
    public static bool IsMovingNow => Camera.Main?.GetComponent<CameraFollow>() is { isMoving: true };

    private static GameManager? Gm => GameManager.Instance;

    protected override void OnCreate()
    {
        player = SceneObject.FindWithTag(TerrainLayers.PlayerTag);
        cam = GetComponent<Camera>();
        if (cam is null || Gm is not { } gm) return;
        height = 2 * cam.OrthographicSize;
        width = height * cam.Aspect;
        gm.width = width;
        // Over ground 2's start pad: its top edge begins len / 2 above the ground object's own height.
        var ground2 = SceneObject.FindWithTag(TerrainLayers.Ground2Tag);
        float groundY = ground2?.Transform.Position.Y ?? 0;
        Transform.Position = new Vector3(ground2?.Transform.Position.X ?? 0, groundY + cam.OrthographicSize * 0.5f + gm.len / 2, Transform.Position.Z);
        start = Transform.Position;
    }

    /// <summary>Glides so that the ball ends up half a start pad right of the view's left edge.</summary>
    public void Move()
    {
        if (Gm is not { } gm || player is null) return;
        float cal = width * 0.5f + (player.Transform.Position.X - Transform.Position.X) - gm.startPointSize * 0.5f;
        // One glide at a time: a second routine would pull the camera towards two targets.
        StopRoutine(_moving);
        _moving = StartRoutine(CRMoving(gm.smoothTime, cal));
    }

    private Routine? _moving;

    public IEnumerator CRMoving(float moveTime, float cal)
    {
        isMoving = true;
        double t0 = Device.Time.TimeAsDouble;
        var from = start;
        while (Device.Time.TimeAsDouble - t0 < moveTime)
        {
            isMoving = true;
            float k = (float)((Device.Time.TimeAsDouble - t0) / moveTime);
            Transform.Position = Vector3.Lerp(from, from + new Vector3(cal, 0, 0), k);
            yield return null;
        }
        Transform.Position = from + new Vector3(cal, 0, 0);

        var grounds = SceneObject.FindWithTag(TerrainLayers.GroundGeneratorTag)?.GetComponent<GroundManager>();
        targetY = grounds is null ? Transform.Position.Y : grounds.GetCenterY(grounds.currentGround) + (Gm?.distanceBottoCam ?? 0);
        while (true)
        {
            var p = Transform.Position;
            // Arrived within a tolerance: an exact float comparison never ends when a step lands just beside the target.
            if (MathF.Abs(p.Y - targetY) <= arriveTolerance)
            {
                p = new Vector3(p.X, targetY, p.Z);
                Transform.Position = p;
                isMoving = false;
                start = p;
                if (player?.GetComponent<PlayerController>() is { } ball) ball.canHit = true;
                yield break;
            }
            float stepY = maxSettleSpeed * Device.Time.DeltaTime;
            float y = MathF.Abs(targetY - p.Y) <= stepY ? targetY : p.Y + MathF.Sign(targetY - p.Y) * stepY;
            Transform.Position = new Vector3(p.X, y, p.Z);
            yield return null;
        }
    }
}
