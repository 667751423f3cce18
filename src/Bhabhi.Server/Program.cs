namespace Bhabhi.Server;

public static class Program
{
    /// <summary>dotnet run --project src/Bhabhi.Server -- --urls http://0.0.0.0:7350 --max-rooms 500</summary>
    public static Task<int> Main(string[] args) => RoomServerHost.RunAsync(args);
}
