using System.Diagnostics;

namespace Bhabhi.Server.Sessions;

/// <summary>A message-rate limit: <c>burst</c> messages at once, refilled at <c>rate</c> per second. One thread uses it.</summary>
internal sealed class TokenBucket(double ratePerSecond, int burst)
{
    private double _tokens = burst;
    private long _last = Stopwatch.GetTimestamp();

    public bool TryTake()
    {
        long now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(burst, _tokens + (now - _last) * ratePerSecond / Stopwatch.Frequency);
        _last = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}
