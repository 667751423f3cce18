using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Bhabhi.Game.Avatar;

/// <summary>
/// A shot: a networked object that flies straight left or right. Every device moves its copy;
/// only the shooter's device tests what it touches and decides a hit. The shooter's device removes
/// it after a hit, after <see cref="DestroyTime"/> seconds or past <see cref="MaxDistance"/> units,
/// and the removal makes the room forget the bullet's creation and messages, so missed shots
/// neither pile up on the screen nor in the room's kept log.
/// </summary>
public sealed class Bullete : NetworkComponent
{
    public bool MovingDirection;
    public float MoveSpeed = 8f;
    public float DestroyTime = 2f;

    /// <summary>Farthest a bullet flies from where it was shot (the arena's width).</summary>
    public float MaxDistance = AvatarArena.Right - AvatarArena.Left;

    public float bulleteDamage = global::Bhabhi.Rules.Avatar.AvatarRules.HitDamage;
    public string killerName = "";
    public SceneObject? localPlayerObj;

    /// <summary>Radius of the bullet's touch test.</summary>
    public float Radius = 0.12f;

    private float _age;
    private Vector3 _start;
    private bool _gone;

    public bool IsMine => View?.IsMine ?? false;

    protected override void OnStart()
    {
        _start = Transform.Position;
        if (IsMine && Cardgame.GameManager.instance?.LocalSeat is { } seat) killerName = seat.MyName;
    }

    protected override void OnFrame()
    {
        float dt = Device.Time.DeltaTime;
        Transform.Position += new Vector3((MovingDirection ? -1 : 1) * MoveSpeed * dt, 0, 0);
        if (!IsMine || _gone) return;
        _age += dt;
        if (TestTouch() || _age >= DestroyTime || Vector3.Distance(Transform.Position, _start) > MaxDistance) Remove();
    }

    /// <summary>
    /// On the shooter's device: the networked object the bullet touches, other than the shooter's
    /// own. An avatar takes the damage (in the room's order, so every device applies the same hits
    /// in the same order) and flashes; any networked object stops the bullet. Objects without a
    /// network view (the ground, the walls) and the shooter's own are flown through.
    /// </summary>
    private bool TestTouch()
    {
        var at = new Vector2(Transform.Position.X, Transform.Position.Y);
        int me = View?.OwnerActorNumber ?? 0;
        foreach (var collider in Device.Physics.OverlapCircleAll(at, Radius))
        {
            if (collider.SceneObject == SceneObject || !collider.IsActiveAndEnabled) continue;
            var view = collider.SceneObject.GetComponentInParent<NetworkView>();
            if (view is null || view.OwnerActorNumber == me) continue;
            if (view.SceneObject.CompareTag(AvatarArena.PlayerTag) && view.SceneObject.GetComponent<Health>() is { IsDead: false } health)
            {
                view.Rpc(nameof(Health.HealthUpdate), MessageTarget.AllKeptViaServer, bulleteDamage);
                health.GetComponent<HurtEffect>()?.GotHit();
            }
            return true;
        }
        return false;
    }

    /// <summary>The shooter's device removes the bullet on every device; the room forgets its messages with it.</summary>
    private void Remove()
    {
        _gone = true;
        Net.Destroy(SceneObject);
    }

    /// <summary>The bullet flies left.</summary>
    [TableMessage(Sender = MessageSender.Owner)]
    public void ChangeDirection() => MovingDirection = true;

    /// <summary>The bullet is gone (kept for senders of the message; the shooter's device removes bullets itself).</summary>
    [TableMessage(Sender = MessageSender.Owner)]
    public void Destroy()
    {
        if (IsMine && !_gone) Remove();
        else if (!IsMine) SceneObject.Destroy(SceneObject);
    }
}
