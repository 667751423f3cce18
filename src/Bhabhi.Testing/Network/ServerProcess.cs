using System.Diagnostics;

namespace Bhabhi.Testing.Network;

/// <summary>
/// The room server executable (Bhabhi.Server.dll beside the tests) run as an operator runs it,
/// with the test process's environment (whose data folders are temporary ones): what it printed and how it ended.
/// </summary>
public sealed record ServerProcess(int ExitCode, IReadOnlyList<string> Output, IReadOnlyList<string> Errors)
{
    /// <summary>Longer than any start on a starved machine; a run past it is killed and fails the test.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(90);

    /// <summary>Runs the server with <paramref name="args"/> until it exits by itself.</summary>
    public static async Task<ServerProcess> RunToExitAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var process = Start(args, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(Bound);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The server did not exit within {Bound}: {await output}");
        }
        return new ServerProcess(process.ExitCode, Lines(await output), Lines(await errors));
    }

    /// <summary>Starts the server and reads its output until <paramref name="until"/> has appeared, then stops it.</summary>
    public static async Task<IReadOnlyList<string>> RunUntilAsync(IEnumerable<string> args, string until)
    {
        using var process = Start(args, null);
        var lines = new List<string>();
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(string? line)
        {
            if (line is null) return;
            lock (lines) lines.Add(line);
            if (line.Contains(until, StringComparison.Ordinal)) seen.TrySetResult();
        }
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var first = await Task.WhenAny(seen.Task, process.WaitForExitAsync(), Task.Delay(Bound));
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        lock (lines)
            return first == seen.Task ? lines.ToArray() : throw new InvalidOperationException($"'{until}' never came: {string.Join(" | ", lines)}");
    }

    private static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Bhabhi.Server.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["Logging__Console__FormatterName"] = "simple";
        start.Environment["Logging__Console__FormatterOptions__SingleLine"] = "true";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
