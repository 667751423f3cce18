/*
 * Runs an iterator step by step, with nested iterators on a stack so that the innermost advances
 * first. The scheduler calls Advance once at start, then again in a later pass when Ready holds,
 * or in the end-of-frame pass when AtEndOfFrame is set. Advance records each unfinished wait in
 * Waiting, which both checks read.
 */
using System.Collections;

namespace Bhabhi.Engine;

/// <summary>A running timed routine: a sequence of steps with waits between them.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    internal object? Waiting { get; private set; }
    /// <summary>
    /// Only meaningful while Waiting is a WaitSeconds; other waits leave the old value behind.
    /// </summary>
    internal double ResumeAt { get; private set; }
    /// <summary>
    /// Frame of the last Advance. Ready demands a later one, so a zero-second wait begun in frame
    /// 10 resumes in frame 11 at the earliest.
    /// </summary>
    internal long WaitFrame { get; private set; }
    internal bool AtEndOfFrame => Waiting is WaitEndOfFrame;

    /// <summary>
    /// Only sets the flag: a step already executing runs on to its next yield.
    /// </summary>
    public void Stop() => IsDone = true;

    /// <summary>Whether the current wait is over at time <paramref name="now"/>.</summary>
    internal bool Ready(double now, long frame) => frame > WaitFrame && Waiting switch
    {
        null => true,
        WaitSeconds => now >= ResumeAt - 1e-7,
        WaitUntil u => u.Condition(),
        Routine r => r.IsDone,
        WaitEndOfFrame => false,
        _ => true,
    };

    /// <summary>Runs steps until the next real wait (or the end).</summary>
    internal void Advance(double now, long frame)
    {
        WaitFrame = frame;
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of {Owner} failed: {e}");
                IsDone = true;
                return;
            }
            // The step may have stopped its own routine, so its yielded value must not become a
            // new wait.
            if (IsDone) return;
            if (!more)
            {
                // The outer iterator carries on within this same call, without losing a frame.
                _stack.Pop();
                if (_stack.Count == 0) { IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitSeconds s:
                    Waiting = s;
                    ResumeAt = now + s.Seconds;
                    return;
                case WaitUntil u when u.Condition():
                    continue;
                case Routine r when r.IsDone:
                    continue;
                default:
                    Waiting = top.Current; // null (next frame), end of frame, a condition, another routine
                    return;
            }
        }
    }
}
