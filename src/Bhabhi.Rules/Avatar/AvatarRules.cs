namespace Bhabhi.Rules.Avatar;

/// <summary>
/// The avatars' fight as the game defines it, which the devices and the referee both go by: a hit
/// takes a fixed share of the bar, a shooter fires at most once per <see cref="ShotInterval"/>, an
/// avatar whose bar is empty is dead and comes back after <see cref="RespawnSeconds"/>.
/// </summary>
public static class AvatarRules
{
    /// <summary>Health a hit takes: four hits empty a full bar (1, 0.7, 0.4, 0.1, gone).</summary>
    public const float HitDamage = 0.3f;

    /// <summary>Seconds between two shots of one avatar.</summary>
    public const float ShotInterval = 0.25f;

    /// <summary>Seconds a dead avatar waits before it comes back.</summary>
    public const float RespawnSeconds = 5f;

    /// <summary>Whether <paramref name="damage"/> is a hit as the game deals one.</summary>
    public static bool IsHit(float damage) => MathF.Abs(damage - HitDamage) < 1e-4f;

    /// <summary>The bar after a hit (never below 0).</summary>
    public static float AfterHit(float health) => MathF.Max(0, health - HitDamage);

    public static bool IsEmpty(float health) => health <= 1e-4f;
}
