namespace Bhabhi.Engine;

/// <summary>The time of the device's current frame.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time since the device started (double: long sessions must not drift).</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    /// <summary>Frames completed since the device started; the frame being stepped has this number.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The fixed physics step: 50 per second.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    internal void Advance(double seconds)
    {
        FrameCount++;
        DeltaTime = (float)seconds;
        TimeAsDouble += seconds;
    }
}
