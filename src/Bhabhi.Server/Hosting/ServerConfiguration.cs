using Microsoft.Extensions.Configuration;

namespace Bhabhi.Server.Hosting;

/// <summary>Reads <see cref="RoomServerOptions"/> from configuration: the environment, then the checked command line.</summary>
public static class ServerConfiguration
{
    /// <summary>
    /// Root of the keys in Switches and the section Read binds. It is also part of the environment
    /// variable names, so changing it renames those for operators, while the short switches follow
    /// along.
    /// </summary>
    public const string Section = "RoomServer";

    /// <summary>Environment variables with this prefix configure the server (BHABHI_RoomServer__MaxRooms=100).</summary>
    public const string EnvironmentPrefix = "BHABHI_";

    /// <summary>Each flag and the configuration key it sets (from <see cref="ServerOptionTable"/>).</summary>
    public static IReadOnlyDictionary<string, string> Switches { get; } =
        ServerOptionTable.All.ToDictionary(o => o.Flag, o => $"{Section}:{o.Key}");

    /// <summary>The options with the configured values applied; <c>urls</c> (ASPNETCORE_URLS) sets the address when --urls does not.</summary>
    public static RoomServerOptions Read(IConfiguration configuration, RoomServerOptions? defaults = null)
    {
        var options = defaults?.Copy() ?? new RoomServerOptions();
        configuration.GetSection(Section).Bind(options);
        if (configuration[$"{Section}:{nameof(RoomServerOptions.Urls)}"] is not { Length: > 0 } && configuration["urls"] is { Length: > 0 } urls)
            options.Urls = urls;
        return options;
    }

    /// <summary>The environment's BHABHI_ variables, then the command line's checked values over them.</summary>
    public static IConfigurationBuilder AddServerSources(this IConfigurationBuilder builder, ServerCommandLine line) =>
        builder.AddEnvironmentVariables(EnvironmentPrefix).AddInMemoryCollection(line.Settings);
}
