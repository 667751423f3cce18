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
    private double _due;

    public RealClock(int targetFramesPerSecond = 60) => TargetFramesPerSecond = targetFramesPerSecond;

    public int TargetFramesPerSecond { get; set; }

    /// <summary>Longest frame the game sees; a stall (debugger, window drag) must not fling objects.</summary>
    public double MaxFrameSeconds { get; set; } = 0.1;

    public double Elapsed => _watch.Elapsed.TotalSeconds;

    public double NextFrame()
    {
        if (TargetFramesPerSecond > 0)
        {
            // Sleep through the wait, in whole milliseconds (the smallest sleep there is; a
            // shorter one only yields, and spinning for the last part of every frame burned a
            // tenth of a core on an idle screen). Frames fall due on a fixed grid, so waking up to
            // a millisecond late does not lower the rate; after a stall the grid restarts instead
            // of rushing frames to catch up.
            double period = 1.0 / TargetFramesPerSecond;
            _due = Math.Max(_due + period, Elapsed - period);
            double wait = _due - Elapsed;
            if (wait > 0) Thread.Sleep((int)Math.Ceiling(wait * 1000));
        }
        double now = Elapsed;
        double dt = Math.Min(now - _last, MaxFrameSeconds);
        _last = now;
        return dt;
    }
}

/// <summary>
/// Another clock's frames, each counted <see cref="Scale"/> times as long: game time runs faster
/// than the wall (a window test that plays a whole game in a fraction of the time).
/// </summary>
public sealed class ScaledClock(IClock inner, double scale) : IClock
{
    public double Scale { get; } = scale > 0 ? scale : throw new ArgumentOutOfRangeException(nameof(scale), "The scale must be positive.");

    public double Elapsed => inner.Elapsed * Scale;

    public double NextFrame() => inner.NextFrame() * Scale;
}
