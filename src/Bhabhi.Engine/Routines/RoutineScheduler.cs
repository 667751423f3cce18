using System.Collections;

namespace Bhabhi.Engine;

/// <summary>Every timed routine of a device; resumes them at frame steps 6 and 8.</summary>
public sealed class RoutineScheduler
{
    private readonly Device _device;
    private readonly List<Routine> _running = new();

    internal RoutineScheduler(Device device) => _device = device;

    public int Count => _running.Count(r => !r.IsDone);

    internal Routine Start(Component owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warn($"Routine not started: {owner} is inactive.");
            r.Stop();
            return r;
        }
        _running.Add(r);
        r.Advance(_device.Time.TimeAsDouble, _device.Time.FrameCount);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running) if (r.Owner == owner) r.Stop();
    }

    /// <summary>Frame step 6: routines whose wait is over (next frame, seconds, conditions).</summary>
    internal void ResumeFrame() => Resume(endOfFrame: false);

    /// <summary>Frame step 8: routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        double now = _device.Time.TimeAsDouble;
        long frame = _device.Time.FrameCount;
        // Routines started during this pass begin waiting from now on; they are not resumed again here.
        var list = _running.ToArray();
        foreach (var r in list)
        {
            if (r.IsDone || r.AtEndOfFrame != endOfFrame) continue;
            if (!endOfFrame && !r.Ready(now, frame)) continue;
            r.Advance(now, frame);
        }
        _running.RemoveAll(r => r.IsDone);
    }
}
