using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Bhabhi.Server.Sessions;

/// <summary>
/// One <see cref="WarningThrottle"/> per owner (a room) and reason: a condition that every member
/// of a room meets at once, many times a second (its kept log is full), costs one log line per
/// room and reason per interval, with the count of those held back, not one per member. An
/// owner's throttles go with it (they hang on the owner weakly), so nothing has to forget a room.
/// Thread-safe.
/// </summary>
internal sealed class KeyedWarningThrottle<TOwner>(TimeSpan interval) where TOwner : class
{
    private readonly ConditionalWeakTable<TOwner, ConcurrentDictionary<string, WarningThrottle>> _byOwner = new();

    /// <summary>True when this owner's warning of <paramref name="reason"/> may be logged; <paramref name="heldBack"/> as <see cref="WarningThrottle.TryPass"/>.</summary>
    public bool TryPass(TOwner owner, string reason, out long heldBack) =>
        _byOwner.GetValue(owner, _ => new ConcurrentDictionary<string, WarningThrottle>())
            .GetOrAdd(reason, _ => new WarningThrottle(interval))
            .TryPass(out heldBack);
}
