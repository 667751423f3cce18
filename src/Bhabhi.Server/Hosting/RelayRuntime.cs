namespace Bhabhi.Server.Hosting;

/// <summary>
/// Process-wide runtime settings for a process whose work is relaying small messages between
/// thousands of sockets. Applied first thing in the server's executable, before any pool thread
/// exists (they are read once, when the pool starts).
/// </summary>
/// <remarks>
/// Each message is a few microseconds of work, so pool threads that ran out of work spun
/// (sched_yield) before sleeping, over and over: with 10,000 clients pinging once a second that
/// was a third of the server's CPU. Completing socket operations on their I/O threads as well
/// (no hop to the pool) halved the latency at table rates but made the server and the bare relay
/// alike collapse under a load near the machine's capacity, so the completions stay on the pool.
/// An operator's own setting wins.
/// </remarks>
public static class RelayRuntime
{
    public const string SpinLimitVariable = "DOTNET_ThreadPool_UnfairSemaphoreSpinLimit";

    /// <summary>The variables and their values, for a process started with them (the load generator's targets).</summary>
    public static IReadOnlyDictionary<string, string> Variables { get; } = new Dictionary<string, string>
    {
        [SpinLimitVariable] = "0",
    };

    public static void Apply()
    {
        foreach (var (name, value) in Variables)
            if (Environment.GetEnvironmentVariable(name) is null) Environment.SetEnvironmentVariable(name, value);
    }
}
