using System.Collections;
using System.Numerics;
using Bhabhi.Engine;
using GameState = Cardgame.GameState;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// A free follow camera: trails <see cref="playerTransform"/> with a critically damped spring
/// while the game is Playing, can shake, and can veil the view (the window's stand-in for blur).
/// One camera is driven by one script: on a camera that a <see cref="CameraFollow"/> drives, this
/// controller switches itself off with a log line (both would move it every frame, and the
/// follower's glide to the next ground would never settle).
/// </summary>
public sealed class CameraController : Component
{
    public Transform? playerTransform;
    public Vector3 velocity;
    public Vector3 originalDistance;
    public float smoothTime = 0.1f;
    public float shakeDuration = 0.1f;
    public float shakeAmount = 0.2f;
    public float decreaseFactor = 0.3f;
    public Vector3 originalPos;
    public CameraBlur? blurComp;
    public float currentShakeDuration;

    private readonly Random _shakeRandom = new(11);

    protected override void OnStart()
    {
        if (GetComponent<CameraFollow>() is { Enabled: true })
        {
            Log.Warn("CameraController switched off: this camera is driven by its CameraFollow.");
            Enabled = false;
            return;
        }
        blurComp = GetComponent<CameraBlur>();
        if (blurComp is not null) blurComp.Enabled = false;
        if (playerTransform is not null) originalDistance = Transform.Position - playerTransform.Position;
    }

    protected override void OnFrame()
    {
        if (playerTransform is null || GameManager.Instance is not { GameState: GameState.Playing }) return;
        Transform.Position = SmoothDamp(Transform.Position, playerTransform.Position + originalDistance, ref velocity, smoothTime, Device.Time.DeltaTime);
    }

    public void FixPosition()
    {
        if (playerTransform is not null) Transform.Position = playerTransform.Position + originalDistance;
    }

    public void EnableBlur()
    {
        if (blurComp is not null) blurComp.Enabled = true;
    }

    public void DisableBlur()
    {
        if (blurComp is not null) blurComp.Enabled = false;
    }

    public void ShakeCamera() => StartRoutine(Shake());

    public IEnumerator Shake()
    {
        originalPos = Transform.Position;
        currentShakeDuration = shakeDuration;
        while (currentShakeDuration > 0)
        {
            Transform.Position = originalPos + InsideUnitSphere() * shakeAmount;
            currentShakeDuration -= Device.Time.DeltaTime * decreaseFactor;
            yield return null;
        }
        Transform.Position = originalPos;
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(_shakeRandom.NextSingle() * 2 - 1, _shakeRandom.NextSingle() * 2 - 1, _shakeRandom.NextSingle() * 2 - 1);
            if (p.LengthSquared() <= 1) return p;
        }
    }

    /// <summary>A critically damped spring towards <paramref name="target"/>; a zero smoothing time jumps there.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 speed, float smooth, float dt)
    {
        if (smooth <= 0 || dt <= 0)
        {
            if (smooth <= 0) { speed = Vector3.Zero; return target; }
            return current;
        }
        float omega = 2 / smooth, x = omega * dt;
        float exp = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
