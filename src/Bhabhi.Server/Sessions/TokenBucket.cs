using System.Diagnostics;

namespace Bhabhi.Server.Sessions;

/// <summary>A rate limit: <c>burst</c> units (messages, bytes) at once, refilled at <c>rate</c> per second. One thread uses it.</summary>
internal sealed class TokenBucket(double ratePerSecond, int burst)
{
    private double _tokens = burst;
    private long _last = Stopwatch.GetTimestamp();

    public bool TryTake(int units = 1)
    {
        long now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(burst, _tokens + (now - _last) * ratePerSecond / Stopwatch.Frequency);
        _last = now;
        if (_tokens < units) return false;
        _tokens -= units;
        return true;
    }
}
