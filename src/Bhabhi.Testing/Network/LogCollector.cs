using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Testing.Network;

/// <summary>Keeps a server's log lines in memory so a test can look for one (and print them on failure).</summary>
public sealed class LogCollector : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    /// <summary>Lines below this level are not kept.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Information;

    public IReadOnlyList<string> Lines => _lines.ToArray();

    /// <summary>Lines of level Error or above since the start, kept or not.</summary>
    public int ErrorCount => Volatile.Read(ref _errors);

    private int _errors;

    public bool Contains(string part) => _lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    public int Count(string part) => _lines.Count(l => l.Contains(part, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose() { }

    private sealed class Sink(LogCollector owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= owner.MinimumLevel && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            if (logLevel >= LogLevel.Error) Interlocked.Increment(ref owner._errors);
            var line = $"{logLevel}: {category}: {formatter(state, exception)}";
            owner._lines.Enqueue(exception is null ? line : line + " " + exception.Message);
            while (owner._lines.Count > 5_000) owner._lines.TryDequeue(out _);
        }
    }
}
