using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Bhabhi.Testing.Network;

/// <summary>
/// A redis-server of a test's own on 127.0.0.1 and a free port, keeping nothing on disk; tests that
/// need one are skipped where the program is not installed (<see cref="Available"/>).
/// </summary>
public sealed class RedisServer : IAsyncDisposable
{
    private Process? _process;

    private RedisServer(int port) => Port = port;

    public int Port { get; }

    /// <summary>The connection string for the room server's --redis.</summary>
    public string ConnectionString => $"127.0.0.1:{Port}";

    /// <summary>Why a test that needs Redis is skipped here, or null when redis-server is on the PATH.</summary>
    public static string? Missing { get; } = Find() is null ? "redis-server is not installed (Debian: apt-get install redis-server)" : null;

    public static bool Available => Missing is null;

    public static async Task<RedisServer> StartAsync()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var redis = new RedisServer(port);
        await redis.StartAgainAsync();
        return redis;
    }

    /// <summary>Starts it (again, after <see cref="Stop"/>) on the same port, and waits until it answers.</summary>
    public async Task StartAgainAsync()
    {
        var start = new ProcessStartInfo(Find() ?? throw new InvalidOperationException(Missing))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "yes" })
            start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start.");
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        while (!await AnswersAsync())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20) || _process.HasExited) throw new InvalidOperationException("redis-server did not answer.");
            await Task.Delay(50);
        }
    }

    /// <summary>Stops the server answering, its data kept (SIGSTOP: a Redis that hangs, or a network between that fails).</summary>
    public void Pause() => Signal("STOP");

    /// <summary>Lets a paused server answer again.</summary>
    public void Resume() => Signal("CONT");

    private void Signal(string name)
    {
        if (_process is null) return;
        using var kill = Process.Start(new ProcessStartInfo("kill", [$"-{name}", _process.Id.ToString()]) { UseShellExecute = false });
        kill?.WaitForExit(5_000);
    }

    /// <summary>Ends the server at once, as a crash would (what it held is gone: it keeps nothing on disk).</summary>
    public void Stop()
    {
        if (_process is null) return;
        try { _process.Kill(); } catch (InvalidOperationException) { }
        _process.WaitForExit(10_000);
        _process.Dispose();
        _process = null;
    }

    private async Task<bool> AnswersAsync()
    {
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync(IPAddress.Loopback, Port);
            var stream = client.GetStream();
            await stream.WriteAsync("PING\r\n"u8.ToArray());
            var buffer = new byte[16];
            int n = await stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(2));
            return n > 0 && buffer[0] == (byte)'+';
        }
        catch (Exception e) when (e is SocketException or IOException or TimeoutException) { return false; }
    }

    private static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "redis-server")).FirstOrDefault(File.Exists);

    public ValueTask DisposeAsync()
    {
        Resume();
        Stop();
        return ValueTask.CompletedTask;
    }
}
