namespace Bhabhi.Server.Hosting;

/// <summary>
/// Process-wide runtime settings for a process whose work is relaying small messages between
/// thousands of sockets. Applied first thing in the server's executable, before any socket or
/// pool thread exists (they are read once, when those start).
/// </summary>
/// <remarks>
/// Each message is a few microseconds of work, so the runtime's defaults cost more than the work:
/// pool threads that ran out of work spun (sched_yield) before sleeping, and every socket
/// completion hopped from the I/O thread to the pool. With 10,000 clients pinging once a second,
/// these two took the server from 114% to 70% of a core, the same as a bare echo over the same
/// stack. An operator's own setting of either variable wins.
/// </remarks>
public static class RelayRuntime
{
    public const string InlineCompletionsVariable = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";
    public const string SpinLimitVariable = "DOTNET_ThreadPool_UnfairSemaphoreSpinLimit";

    /// <summary>The variables and their values, for a process started with them (the load generator's targets).</summary>
    public static IReadOnlyDictionary<string, string> Variables { get; } = new Dictionary<string, string>
    {
        [InlineCompletionsVariable] = "1",
        [SpinLimitVariable] = "0",
    };

    public static void Apply()
    {
        foreach (var (name, value) in Variables)
            if (Environment.GetEnvironmentVariable(name) is null) Environment.SetEnvironmentVariable(name, value);
        if (AppContext.GetData("System.Threading.ThreadPool.UnfairSemaphoreSpinLimit") is null)
            AppContext.SetData("System.Threading.ThreadPool.UnfairSemaphoreSpinLimit", 0);
    }
}
