using Bhabhi.Engine;

namespace Mosaic;

/// <summary>The function a background task runs: input in, result out.</summary>
public delegate object? Task(object? data);

/// <summary>
/// Runs one function on a background thread and hands its result back on the main thread: the
/// callback runs in the first frame after the function has finished, and the runner's object is
/// then destroyed. A function that throws is handed back too (to the error callback, or as the
/// result when there is none), so the caller always hears back and the object always goes.
/// The function must not touch scene objects.
/// </summary>
public sealed class AsyncTask : Component
{
    /// <summary>The outcome, published under its own lock: the result or error first, then the done flag.</summary>
    public sealed class TaskInfo
    {
        public readonly object Lock = new();
        public object? OutData;
        public Exception? Error;
        public bool IsDone;
    }

    public TaskInfo? taskInfo;
    public Action<object?>? onFinishedCallback;
    public Action<Exception>? onFailedCallback;

    /// <summary>A scene object "AsyncTask" that runs <paramref name="task"/> and reports back.</summary>
    public static AsyncTask Start(object? inData, Task task, Action<object?> onFinishedCallback, Action<Exception>? onFailedCallback = null)
    {
        var runner = new SceneObject("AsyncTask").AddComponent<AsyncTask>();
        runner.Run(inData, task, onFinishedCallback, onFailedCallback);
        return runner;
    }

    public void Run(object? data, Task task, Action<object?> onFinishedCallback, Action<Exception>? onFailedCallback = null)
    {
        this.onFinishedCallback = onFinishedCallback;
        this.onFailedCallback = onFailedCallback;
        var info = taskInfo = new TaskInfo();
        var thread = new Thread(() =>
        {
            object? result = null;
            Exception? error = null;
            try { result = task(data); }
            catch (Exception e) { error = e; }
            lock (info.Lock)
            {
                info.OutData = result;
                info.Error = error;
                info.IsDone = true;
            }
        })
        {
            IsBackground = true,
            Name = "AsyncTask",
        };
        thread.Start();
    }

    protected override void OnFrame()
    {
        if (taskInfo is not { } info) return;
        object? result;
        Exception? error;
        lock (info.Lock)
        {
            if (!info.IsDone) return;
            result = info.OutData;
            error = info.Error;
        }
        taskInfo = null;
        try
        {
            if (error is null) onFinishedCallback?.Invoke(result);
            else if (onFailedCallback is not null) onFailedCallback(error);
            else
            {
                Log.Error($"[AsyncTask] The background task failed: {error.Message}");
                onFinishedCallback?.Invoke(error);
            }
        }
        finally
        {
            Destroy(SceneObject);
        }
    }
}
