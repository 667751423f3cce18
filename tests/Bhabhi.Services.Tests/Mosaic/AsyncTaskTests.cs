using Bhabhi.Engine;
using Mosaic;

namespace Bhabhi.Services.Tests.Mosaic;

public class AsyncTaskTests
{
    /// <summary>Steps the device until <paramref name="done"/> holds; bounded by a frame count and 10 s of wall clock (a failure guard).</summary>
    private static void StepUntil(Device device, Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 5_000_000 && !done() && watch.Elapsed < TimeSpan.FromSeconds(10); i++)
        {
            device.Step();
            Thread.Yield(); // let the background thread run; nothing waits a fixed time
        }
        Assert.True(done(), "the task did not report back");
    }

    [Fact]
    public void The_result_comes_back_on_the_main_thread_and_the_runner_goes()
    {
        using var device = new Device("tasks", new FixedClock());
        int mainThread = Environment.CurrentManagedThreadId;
        int? taskThread = null, callbackThread = null;
        object? result = null;
        device.Run(() => AsyncTask.Start(20, data => { taskThread = Environment.CurrentManagedThreadId; return (int)data! * 2 + 2; },
            r => { result = r; callbackThread = Environment.CurrentManagedThreadId; }));
        StepUntil(device, () => result is not null);
        Assert.Equal(42, result);
        Assert.Equal(mainThread, callbackThread);
        Assert.NotEqual(mainThread, taskThread);
        device.Step();
        Assert.Null(device.Run(() => SceneObject.Find("AsyncTask")));
    }

    [Fact]
    public void A_failing_task_is_reported_back_and_its_runner_still_goes()
    {
        // mended: an exception used to end the thread silently, the callback never ran and the object stayed
        using var device = new Device("tasks", new FixedClock());
        Exception? error = null;
        bool finished = false;
        device.Run(() => AsyncTask.Start(null, _ => throw new InvalidOperationException("no luck"), _ => finished = true, e => error = e));
        StepUntil(device, () => error is not null);
        Assert.False(finished);
        Assert.Equal("no luck", error!.Message);
        device.Step();
        Assert.Null(device.Run(() => SceneObject.Find("AsyncTask")));

        // Without an error handler the exception is the callback's result, with an error line.
        object? result = null;
        device.Run(() => AsyncTask.Start(null, _ => throw new InvalidOperationException("again"), r => result = r));
        StepUntil(device, () => result is not null);
        Assert.IsType<InvalidOperationException>(result);
        Assert.True(device.Log.Contains("[AsyncTask] The background task failed: again"));
    }
}
