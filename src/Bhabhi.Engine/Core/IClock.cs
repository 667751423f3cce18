namespace Bhabhi.Engine;

/// <summary>Where a device's frame time comes from.</summary>
public interface IClock
{
    /// <summary>Waits (if it must) for the next frame and returns the seconds it covers.</summary>
    double NextFrame();

    /// <summary>Seconds since the clock started, as this clock counts them.</summary>
    double Elapsed { get; }
}

/// <summary>
/// A clock that never waits: every frame is exactly <see cref="FrameSeconds"/> long.
/// Time is derived from the frame count so that long runs do not drift
/// (frame 1500 at 60 per second is exactly 25 seconds).
/// </summary>
public sealed class FixedClock(double frameSeconds = 1.0 / 60.0) : IClock
{
    private long _frames;

    public double FrameSeconds { get; } = frameSeconds;

    public double Elapsed => _frames * FrameSeconds;

    public double NextFrame()
    {
        _frames++;
        return FrameSeconds;
    }
}

/// <summary>The wall clock, paced to a target frame rate (0 = as fast as possible).</summary>
public sealed class RealClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    private double _last;

    public RealClock(int targetFramesPerSecond = 60) => TargetFramesPerSecond = targetFramesPerSecond;

    public int TargetFramesPerSecond { get; set; }

    /// <summary>Longest frame the game sees; a stall (debugger, window drag) must not fling objects.</summary>
    public double MaxFrameSeconds { get; set; } = 0.1;

    public double Elapsed => _watch.Elapsed.TotalSeconds;

    public double NextFrame()
    {
        if (TargetFramesPerSecond > 0)
        {
            double target = _last + 1.0 / TargetFramesPerSecond;
            double wait = target - Elapsed;
            if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
            while (Elapsed < target) Thread.SpinWait(50);
        }
        double now = Elapsed;
        double dt = Math.Min(now - _last, MaxFrameSeconds);
        _last = now;
        return dt;
    }
}
