using System.Collections.Concurrent;
using Bhabhi.Engine;

namespace Bhabhi.Game.Services;

/// <summary>
/// Hands work from background threads (HTTP answers, downloads) back to one device's main thread:
/// what is posted runs at the start of that device's next frame, in the order it was posted.
/// </summary>
public sealed class MainThreadQueue : IDeviceSystem
{
    private readonly ConcurrentQueue<Action> _work = new();

    /// <summary>The queue of <paramref name="device"/>, added on first use (call on the device's thread).</summary>
    public static MainThreadQueue Of(Device device) => device.GetSystem<MainThreadQueue>() ?? device.AddSystem(new MainThreadQueue());

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action) => _work.Enqueue(action);

    /// <summary>
    /// Runs <paramref name="onMainThread"/> with the finished task on the main thread, in the first
    /// frame after it finishes (the next one for a task that has already finished).
    /// </summary>
    public void Then<TTask>(TTask task, Action<TTask> onMainThread) where TTask : Task =>
        task.ContinueWith(_ => Post(() => onMainThread(task)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    public void BeforeFrame(Device device)
    {
        // Only what was there when the frame began, so work that posts more cannot hold up the frame.
        for (int n = _work.Count; n > 0 && _work.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Work handed back to the main thread failed: {e}"); }
        }
    }
}
