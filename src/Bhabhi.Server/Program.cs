using Bhabhi.Server.Hosting;

namespace Bhabhi.Server;

public static class Program
{
    /// <summary>dotnet run --project src/Bhabhi.Server -- --urls http://0.0.0.0:7350 --max-rooms 500</summary>
    public static async Task<int> Main(string[] args)
    {
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            Console.WriteLine(ServerUsage.Text());
            return 0;
        }
        try
        {
            return await RoomServerHost.RunAsync(args);
        }
        catch (InvalidOperationException e) when (ServerUsage.BadValue(e) is { } problem)
        {
            // The configuration binder's own message is a stack trace away from what the operator typed.
            await Console.Error.WriteLineAsync(problem);
            await Console.Error.WriteLineAsync("Run with --help for the options.");
            return 2;
        }
    }
}
