using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Avatar;

/// <summary>
/// A camera that follows its target on each physics step, ahead of it by <see cref="offset"/>
/// (the way the avatar faces), eased by a quarter of the way each step, and kept within the
/// bounds on x and y.
/// </summary>
public sealed class CameraFollow2D : Component
{
    public float Speed = 25f;
    public SceneObject? target;
    public Vector3 offset;
    public Vector2 MinBoundary, MaxBoundary;
    public float interpVelocity;
    public Vector3 targetPos;

    protected override void OnStart() => targetPos = Transform.Position;

    protected override void OnPhysicsStep() => Follow(Device.Time.FixedDeltaTime);

    /// <summary>One follow step of <paramref name="dt"/> seconds; nothing without a target.</summary>
    public void Follow(float dt)
    {
        if (target is not { IsDestroyed: false } t) return;
        var p = Transform.Position;
        var q = t.Transform.Position;
        var d = q - new Vector3(p.X, p.Y, q.Z);
        float length = d.Length();
        interpVelocity = length * Speed;
        var unit = length > 0 ? d / length : Vector3.Zero;
        targetPos = p + unit * interpVelocity * dt;
        var next = Vector3.Lerp(p, targetPos + offset, 0.25f);
        next.X = Math.Clamp(next.X, MinBoundary.X, Math.Max(MinBoundary.X, MaxBoundary.X));
        next.Y = Math.Clamp(next.Y, MinBoundary.Y, Math.Max(MinBoundary.Y, MaxBoundary.Y));
        next.Z = p.Z;
        Transform.Position = next;
    }
}
