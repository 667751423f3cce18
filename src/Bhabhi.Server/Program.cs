using Bhabhi.Server.Hosting;

namespace Bhabhi.Server;

public static class Program
{
    /// <summary>
    /// dotnet run --project src/Bhabhi.Server -- --urls http://0.0.0.0:7350 --max-rooms 500. A
    /// command line (or BHABHI_ variable) the options refuse, or an address it cannot listen on,
    /// ends the program with one line saying why and exit code 2.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        RelayRuntime.Apply();
        // The executable has the Unicode tables (for names); its log and answers stay in one culture.
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.DefaultThreadCurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
        var line = ServerCommandLine.Parse(args);
        switch (line.Command)
        {
            case ServerCommand.Help:
                Console.WriteLine(ServerUsage.Text());
                return 0;
            case ServerCommand.Version:
                Console.WriteLine($"Bhabhi.Server {ServerUsage.Version()}");
                return 0;
            case ServerCommand.Refused:
                return await RefuseAsync(line.Problem!.TrimEnd('.') + " (see --help).");
        }
        try
        {
            return await RoomServerHost.RunAsync(line);
        }
        catch (InvalidOperationException e) when (ServerUsage.BadValue(e) is { } problem)
        {
            return await RefuseAsync(problem); // a variable of the environment the table does not check
        }
        catch (ArgumentException e) when (e.Message.StartsWith("Room server options:", StringComparison.Ordinal))
        {
            return await RefuseAsync(e.Message); // limits that contradict each other (RoomServerOptions.Validate)
        }
        catch (IOException e)
        {
            // Kestrel's bind failure ("address already in use", "permission denied") names the address.
            return await RefuseAsync($"Cannot listen where --urls says: {e.Message}");
        }
    }

    private static async Task<int> RefuseAsync(string problem)
    {
        await Console.Error.WriteLineAsync(problem);
        return 2;
    }
}
