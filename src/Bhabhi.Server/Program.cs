using Bhabhi.Server.Hosting;

namespace Bhabhi.Server;

public static class Program
{
    /// <summary>dotnet run --project src/Bhabhi.Server -- --urls http://0.0.0.0:7350 --max-rooms 500</summary>
    public static async Task<int> Main(string[] args)
    {
        RelayRuntime.Apply();
        // The executable has the Unicode tables (for names); its log and answers stay in one culture.
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.DefaultThreadCurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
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
        catch (ArgumentException e) when (e.Message.StartsWith("Room server options:", StringComparison.Ordinal))
        {
            await Console.Error.WriteLineAsync(e.Message); // limits that contradict each other (RoomServerOptions.Validate)
            return 2;
        }
    }
}
