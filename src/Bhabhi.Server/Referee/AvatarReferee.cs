using Bhabhi.Rules.Avatar;

namespace Bhabhi.Server.Referee;

/// <summary>
/// The referee of the avatars' fight at one table: a hit counts only as the game defines one (its
/// fixed damage, from another seated player, at most once per shot interval of that shooter, on an
/// avatar that is alive); the death is the referee's own conclusion, announced once by its owner;
/// the return only once the respawn time has passed. What the devices derive from a hit (the bar,
/// the death, the kill lines) then follows from hits nobody could invent.
/// </summary>
internal sealed class AvatarReferee(TimeProvider time)
{
    /// <summary>A shot's flight and the network's jitter can bring two hits closer than the shooter fired them.</summary>
    private static readonly TimeSpan ShotSlack = TimeSpan.FromSeconds(AvatarRules.ShotInterval * 0.4);
    private static readonly TimeSpan RespawnSlack = TimeSpan.FromSeconds(0.75);

    private sealed class Life
    {
        public float Health = 1f;
        public bool Dead, DeathAnnounced;
        public DateTimeOffset DiedAt;
    }

    private readonly Dictionary<int, Life> _lives = new();
    private readonly Dictionary<int, DateTimeOffset> _lastHitBy = new();

    private Life LifeOf(int seatView) => _lives.TryGetValue(seatView, out var l) ? l : _lives[seatView] = new Life();

    /// <summary>Why this hit does not count; null when it does (and it is counted).</summary>
    public string? Hit(int shooter, int shooterSeatView, int victimSeatView, object?[] args)
    {
        if (args is not [float damage] || !AvatarRules.IsHit(damage)) return $"A hit takes {AvatarRules.HitDamage} of the bar.";
        if (shooterSeatView == victimSeatView) return "An avatar does not hit itself.";
        var life = LifeOf(victimSeatView);
        if (life.Dead) return "That avatar is dead.";
        var now = time.GetUtcNow();
        if (_lastHitBy.TryGetValue(shooter, out var last) && now - last < TimeSpan.FromSeconds(AvatarRules.ShotInterval) - ShotSlack)
            return "Hits come at most once per shot.";
        _lastHitBy[shooter] = now;
        life.Health = AvatarRules.AfterHit(life.Health);
        if (AvatarRules.IsEmpty(life.Health))
        {
            life.Dead = true;
            life.DiedAt = now;
        }
        return null;
    }

    /// <summary>Why the owner may not announce its avatar's death now; null when it may (once per death).</summary>
    public string? Death(int seatView)
    {
        var life = LifeOf(seatView);
        if (!life.Dead) return "That avatar is alive.";
        if (life.DeathAnnounced) return "That death was announced.";
        life.DeathAnnounced = true;
        return null;
    }

    /// <summary>Why the owner's avatar may not come back now; null when it may (its bar is full again).</summary>
    public string? Revive(int seatView)
    {
        var life = LifeOf(seatView);
        if (!life.Dead) return "That avatar is alive.";
        if (time.GetUtcNow() - life.DiedAt < TimeSpan.FromSeconds(AvatarRules.RespawnSeconds) - RespawnSlack)
            return $"An avatar comes back {AvatarRules.RespawnSeconds} seconds after its death.";
        _lives[seatView] = new Life();
        return null;
    }
}
