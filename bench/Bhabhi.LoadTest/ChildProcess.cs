using System.Diagnostics;
using System.Threading.Channels;

namespace Bhabhi.LoadTest;

/// <summary>
/// A process of this run (a target or a generator worker): commands on its standard input, its
/// standard output read line by line, its standard error passed on (or, for a target, counted:
/// the server's log lines).
/// </summary>
internal sealed class ChildProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>();
    private long _errorLines;

    private ChildProcess(Process process) => _process = process;

    public int Pid => _process.Id;
    public string Name { get; private init; } = "";

    /// <summary>Lines the process wrote to standard error (when counted).</summary>
    public long ErrorLines => Interlocked.Read(ref _errorLines);

    /// <summary>
    /// Starts this program again (or another build of it, <paramref name="program"/>) with the
    /// arguments; with <paramref name="cores"/> ("0-6") pinned to those cores from its first
    /// instruction (taskset execs the program in place, so the pid is the program's, and every
    /// thread the runtime makes inherits the mask).
    /// </summary>
    public static ChildProcess Start(string name, string? program, IEnumerable<string> args, bool serverGc, int gcHeaps, bool countErrors, string? cores = null)
    {
        var info = new ProcessStartInfo { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = countErrors, UseShellExecute = false };
        string self = typeof(ChildProcess).Assembly.Location;
        string host = Environment.ProcessPath!;
        var command = new List<string>();
        if (program is not null || Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            command.Add(Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet");
            command.Add(program ?? self);
        }
        else command.Add(host);
        if (cores is not null) command.InsertRange(0, ["taskset", "-c", cores]);
        info.FileName = command[0];
        foreach (var a in command.Skip(1).Concat(args)) info.ArgumentList.Add(a);
        info.Environment["DOTNET_gcServer"] = serverGc ? "1" : "0";
        if (gcHeaps > 0) info.Environment["DOTNET_GCHeapCount"] = gcHeaps.ToString("x");
        else if (serverGc && program is null)
        {
            // A target of this build runs as the room server ships: Server GC with a fixed number of heaps,
            // no dynamic adaptation (its project file), and its executable's runtime settings; the bare relay
            // gets the same. Another build's server (--baseline) runs with its own.
            info.Environment.TryAdd("DOTNET_GCDynamicAdaptationMode", "0");
            foreach (var (variable, value) in Bhabhi.Server.Hosting.RelayRuntime.Variables) info.Environment.TryAdd(variable, value);
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {name}");
        var child = new ChildProcess(process) { Name = name };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) child._lines.Writer.TryComplete();
            else child._lines.Writer.TryWrite(e.Data);
        };
        process.BeginOutputReadLine();
        if (countErrors)
        {
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                if (e.Data.StartsWith(GcTraceListener.Prefix, StringComparison.Ordinal)) Console.Error.WriteLine($"{name}: {e.Data}");
                else Interlocked.Increment(ref child._errorLines);
            };
            process.BeginErrorReadLine();
        }
        return child;
    }

    public void Write(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>The next line that starts with <paramref name="prefix"/> (others are shown), within <paramref name="limit"/>.</summary>
    public async Task<string> ExpectAsync(string prefix, TimeSpan limit)
    {
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            while (true)
            {
                var line = await _lines.Reader.ReadAsync(cancel.Token);
                if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
                Console.WriteLine($"  [{Name}] {line}");
            }
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"{Name} did not say '{prefix}' within {limit.TotalSeconds:0} s.");
        }
        catch (ChannelClosedException)
        {
            throw new InvalidOperationException($"{Name} ended before saying '{prefix}' (exit code {(_process.HasExited ? _process.ExitCode : -1)}).");
        }
    }

    /// <summary>Lines up to "done", bounded in time.</summary>
    public async Task<List<string>> CollectUntilDoneAsync(string prefix, TimeSpan limit)
    {
        var found = new List<string>();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var line = await ExpectAsync("", limit - clock.Elapsed);
            if (line == "done") return found;
            if (line.StartsWith(prefix, StringComparison.Ordinal)) found.Add(line);
            else Console.WriteLine($"  [{Name}] {line}");
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (!_process.HasExited)
            {
                Write("quit");
                _process.StandardInput.Close();
            }
        }
        catch (IOException) { }
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        try { await _process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { _process.Kill(entireProcessTree: true); }
        _process.Dispose();
    }
}
