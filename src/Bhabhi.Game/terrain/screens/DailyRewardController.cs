using System.Globalization;
using Bhabhi.Engine;

namespace Orrin;

/// <summary>
/// When the next daily reward may be taken, and how many coins it gives. The next time is stored
/// under "ORRIN_NEXT_DAILY_REWARD_TIME" as the decimal text of a 64-bit binary date: UTC ticks
/// marked as UTC. (Stored as local time, the wait moved with the time zone: a flight east gave a
/// second reward the same day.) A stored value marked as local time holds UTC ticks too, so an
/// older file reads the same; a damaged value reads as "a reward is due now", with a log line.
/// </summary>
public sealed class DailyRewardController : Component
{
    public const string NextRewardTimeKey = "ORRIN_NEXT_DAILY_REWARD_TIME";

    private static readonly DeviceLocal<DailyRewardController?> _instance = new(() => null);
    private static readonly DeviceLocal<TimeProvider> _clock = new(() => TimeProvider.System);

    public static DailyRewardController? Instance => _instance.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>The wall clock the rewards are timed by (tests put a fixed one in).</summary>
    public static TimeProvider Clock { get => _clock.Value; set => _clock.Value = value; }

    public int rewardIntervalHours = 6, rewardIntervalMinutes, rewardIntervalSeconds;
    public int minRewardValue = 20, maxRewardValue = 50;

    /// <summary>Draws the reward amounts (scene value: a seeded one makes runs repeatable).</summary>
    public Random random = new();

    public TimeSpan Interval => new(rewardIntervalHours, rewardIntervalMinutes, rewardIntervalSeconds);

    protected override void OnCreate() => _instance.Value = this;

    protected override void OnDestroy()
    {
        if (_instance.Value == this) _instance.Value = null;
    }

    /// <summary>The next reward time in UTC; now when nothing (or nothing readable) is stored.</summary>
    public DateTime NextRewardTimeUtc
    {
        get
        {
            var now = Clock.GetUtcNow().UtcDateTime;
            var s = Device.Settings;
            if (!s.HasKey(NextRewardTimeKey)) return now;
            string text = s.GetString(NextRewardTimeKey, "");
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary) || FromBinaryUtc(binary) is not { } utc)
            {
                Log.Warn($"Stored setting '{NextRewardTimeKey}' holds '{text}', which is not a time; a daily reward is due now.");
                return now;
            }
            return utc;
        }
    }

    /// <summary>The next reward time is not in the future.</summary>
    public bool CanRewardNow() => NextRewardTimeUtc <= Clock.GetUtcNow().UtcDateTime;

    public TimeSpan TimeUntilReward()
    {
        var wait = NextRewardTimeUtc - Clock.GetUtcNow().UtcDateTime;
        return wait > TimeSpan.Zero ? wait : TimeSpan.Zero;
    }

    /// <summary>A whole number from <see cref="minRewardValue"/> to <see cref="maxRewardValue"/>, both included.</summary>
    public int GetRandomReward() => random.Next(minRewardValue, maxRewardValue + 1);

    /// <summary>Next reward time = now + the interval, stored at once.</summary>
    public void ResetNextRewardTime()
    {
        var next = DateTime.SpecifyKind(Clock.GetUtcNow().UtcDateTime + Interval, DateTimeKind.Utc);
        Device.Settings.SetString(NextRewardTimeKey, next.ToBinary().ToString(CultureInfo.InvariantCulture));
        Device.Settings.Save();
    }

    /// <summary>
    /// The UTC time of a 64-bit binary date: marked UTC or local, the low 62 bits are UTC ticks;
    /// unmarked, the ticks are taken as UTC. Null when the ticks are out of range.
    /// </summary>
    public static DateTime? FromBinaryUtc(long binary)
    {
        long ticks = binary & 0x3FFF_FFFF_FFFF_FFFF;
        if (ticks > DateTime.MaxValue.Ticks) return null;
        return new DateTime(ticks, DateTimeKind.Utc);
    }
}
