using System.Diagnostics;

namespace Bhabhi.Server.Sessions;

/// <summary>
/// Lets one warning of a kind through per interval and counts the ones held back, so a flood of
/// bad input from one peer costs a few log lines, not one per frame. Thread-safe.
/// </summary>
internal sealed class WarningThrottle(TimeSpan interval)
{
    private readonly long _intervalTicks = Math.Max(1, (long)(interval.TotalSeconds * Stopwatch.Frequency));
    private long _lastTicks = long.MinValue / 2;
    private long _held;

    /// <summary>True when this warning may be logged; <paramref name="heldBack"/> is how many were left out since the last one.</summary>
    public bool TryPass(out long heldBack)
    {
        long now = Stopwatch.GetTimestamp();
        long last = Volatile.Read(ref _lastTicks);
        if (now - last < _intervalTicks || Interlocked.CompareExchange(ref _lastTicks, now, last) != last)
        {
            Interlocked.Increment(ref _held);
            heldBack = 0;
            return false;
        }
        heldBack = Interlocked.Exchange(ref _held, 0);
        return true;
    }

    /// <summary>" (and N more like it)" for a log line, or nothing.</summary>
    public static string More(long heldBack) => heldBack > 0 ? $" ({heldBack} more like it held back since the last one)" : "";
}
