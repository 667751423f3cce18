using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Game.Avatar;

/// <summary>
/// Carries an avatar's position and velocity in its seat's per-tick stream: the owner's copy
/// writes them with its clock on every tick; every other copy keeps them in a
/// <see cref="StateBuffer"/> and shows the avatar there each frame, a little behind and smoothly.
/// </summary>
public sealed class AvatarStream : NetworkComponent, IStreamObserver
{
    private Vector3 _lastPosition;
    private bool _hasLast;

    /// <summary>The other copies' states; empty on the owner's copy.</summary>
    public StateBuffer Buffer { get; } = new();

    /// <summary>The owner's velocity as last written (walking by position, falling and jumping by the body).</summary>
    public Vector2 Velocity { get; private set; }

    protected override void OnCreate()
    {
        if (View is { } view && !view.Observed.Contains(this)) view.Observed.Add(this);
    }

    protected override void OnFrame()
    {
        if (View is not { } view) return;
        if (view.IsMine)
        {
            var p = Transform.Position;
            float dt = Device.Time.DeltaTime;
            if (_hasLast && dt > 0) Velocity = new Vector2((p.X - _lastPosition.X) / dt, (p.Y - _lastPosition.Y) / dt);
            _lastPosition = p;
            _hasLast = true;
            return;
        }
        if (Buffer.PositionAt(Device.Time.TimeAsDouble) is { } at)
            Transform.Position = new Vector3(at.X, at.Y, Transform.Position.Z);
    }

    /// <summary>The owner moved its avatar at once (a respawn): the others jump there instead of sliding.</summary>
    public void Teleported() => Buffer.Clear();

    public void OnStreamTick(NetStream stream, NetworkView view, bool isWriting)
    {
        if (isWriting)
        {
            var p = Transform.Position;
            stream.SendNext(new Vector2(p.X, p.Y));
            stream.SendNext(Velocity);
            stream.SendNext((float)Device.Time.TimeAsDouble);
            return;
        }
        var position = stream.ReceiveNext<Vector2>();
        var velocity = stream.ReceiveNext<Vector2>();
        float time = stream.ReceiveNext(float.NaN);
        if (!float.IsFinite(time) || !float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y)) velocity = Vector2.Zero;
        if (Buffer.Newest is { } newest && time + 1 < newest.Time) Buffer.Clear(); // the owner's clock started again
        Buffer.Add(new AvatarState(time, position, velocity), Device.Time.TimeAsDouble);
    }
}
