using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Bhabhi.Engine;

/// <summary>
/// The log every part of the game writes to. Lines go to the current device's log, which forwards
/// them to its <see cref="ILogger"/> and keeps the most recent ones for tests and on-screen use.
/// </summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Information, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var device = Device.CurrentOrNull;
        if (device is not null) device.Log.Write(level, message);
        else NullLogger.Instance.Log(level, message);
    }
}

/// <summary>A device's own log.</summary>
public sealed class DeviceLog
{
    private readonly Queue<string> _recent = new();
    private readonly List<string> _errors = new();

    /// <summary>Error lines kept for <see cref="ErrorLines"/> (the count goes on past it).</summary>
    public const int KeptErrors = 200;
    private readonly object _gate = new();

    public DeviceLog(ILogger? logger = null, int keep = 500)
    {
        Logger = logger ?? NullLogger.Instance;
        Keep = keep;
    }

    public ILogger Logger { get; set; }
    public int Keep { get; }

    /// <summary>Raised for every line (after it is stored); the on-screen writer listens here.</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>Error lines written so far; fixtures assert a clean run with it.</summary>
    public int ErrorCount { get; private set; }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (level >= LogLevel.Error)
            {
                ErrorCount++;
                if (_errors.Count < KeptErrors) _errors.Add(message);
            }
            _recent.Enqueue(message);
            while (_recent.Count > Keep) _recent.Dequeue();
        }
        Logger.Log(level, "{Message}", message);
        LineWritten?.Invoke(level, message);
    }

    /// <summary>The first error lines written, oldest first.</summary>
    public IReadOnlyList<string> ErrorLines
    {
        get { lock (_gate) return _errors.ToArray(); }
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    public bool Contains(string part) => Lines.Any(l => l.Contains(part, StringComparison.Ordinal));
}
