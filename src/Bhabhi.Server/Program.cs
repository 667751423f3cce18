namespace Bhabhi.Server;

public static class Program
{
    /// <summary>dotnet run --project src/Bhabhi.Server -- --urls http://0.0.0.0:7350 --max-rooms 500</summary>
    public static Task<int> Main(string[] args)
    {
        // The executable has the Unicode tables (for names); its log and answers stay in one culture.
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.DefaultThreadCurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
        return RoomServerHost.RunAsync(args);
    }
}
