namespace Bhabhi.Engine;

/// <summary>
/// What a timed routine can wait for: <c>yield return null</c> waits until the next frame;
/// these wait for game time, the end of the frame, or a condition. Yielding another routine (or
/// an <see cref="System.Collections.IEnumerator"/>) waits until it has finished.
/// </summary>
public abstract class RoutineWait
{
}

/// <summary>Resumes in the first frame at which this many seconds of game time have passed.</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after this frame has been drawn (screenshots wait for this).</summary>
public sealed class WaitEndOfFrame : RoutineWait
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}

public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
