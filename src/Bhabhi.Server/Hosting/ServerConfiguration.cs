using Microsoft.Extensions.Configuration;

namespace Bhabhi.Server.Hosting;

/// <summary>Reads <see cref="RoomServerOptions"/> from configuration: command line and environment.</summary>
public static class ServerConfiguration
{
    public const string Section = "RoomServer";

    /// <summary>Environment variables with this prefix configure the server (BHABHI_RoomServer__MaxRooms=100).</summary>
    public const string EnvironmentPrefix = "BHABHI_";

    /// <summary>Short command-line switches for the limits.</summary>
    public static readonly IReadOnlyDictionary<string, string> Switches = new Dictionary<string, string>
    {
        ["--max-connections"] = $"{Section}:{nameof(RoomServerOptions.MaxConnections)}",
        ["--max-rooms"] = $"{Section}:{nameof(RoomServerOptions.MaxRooms)}",
        ["--max-players-per-room"] = $"{Section}:{nameof(RoomServerOptions.MaxPlayersPerRoom)}",
        ["--max-message-bytes"] = $"{Section}:{nameof(RoomServerOptions.MaxMessageBytes)}",
        ["--max-kept-messages"] = $"{Section}:{nameof(RoomServerOptions.MaxKeptMessagesPerRoom)}",
        ["--max-kept-bytes"] = $"{Section}:{nameof(RoomServerOptions.MaxKeptBytesPerRoom)}",
        ["--messages-per-second"] = $"{Section}:{nameof(RoomServerOptions.MessagesPerSecond)}",
        ["--message-burst"] = $"{Section}:{nameof(RoomServerOptions.MessageBurst)}",
        ["--bytes-per-second"] = $"{Section}:{nameof(RoomServerOptions.BytesPerSecond)}",
        ["--byte-burst"] = $"{Section}:{nameof(RoomServerOptions.ByteBurst)}",
        ["--keep-alive-timeout"] = $"{Section}:{nameof(RoomServerOptions.KeepAliveTimeout)}",
        ["--max-pending-connections"] = $"{Section}:{nameof(RoomServerOptions.MaxPendingConnections)}",
        ["--max-tcp-connections"] = $"{Section}:{nameof(RoomServerOptions.MaxTcpConnections)}",
        ["--tcp-share-before-hello"] = $"{Section}:{nameof(RoomServerOptions.TcpShareBeforeHello)}",
        ["--max-connections-per-address"] = $"{Section}:{nameof(RoomServerOptions.MaxConnectionsPerAddress)}",
        ["--max-rooms-per-address"] = $"{Section}:{nameof(RoomServerOptions.MaxRoomsPerAddress)}",
        ["--header-timeout"] = $"{Section}:{nameof(RoomServerOptions.HeaderTimeout)}",
        ["--seat-grace-time"] = $"{Section}:{nameof(RoomServerOptions.SeatGraceTime)}",
        ["--handshake-timeout"] = $"{Section}:{nameof(RoomServerOptions.HandshakeTimeout)}",
        ["--max-kept-bytes-total"] = $"{Section}:{nameof(RoomServerOptions.MaxKeptBytesTotal)}",
        ["--max-property-bytes-per-player"] = $"{Section}:{nameof(RoomServerOptions.MaxPropertyBytesPerPlayer)}",
        ["--max-property-bytes-per-room"] = $"{Section}:{nameof(RoomServerOptions.MaxPropertyBytesPerRoom)}",
        ["--max-queued-bytes"] = $"{Section}:{nameof(RoomServerOptions.MaxQueuedBytesPerClient)}",
        ["--send-timeout"] = $"{Section}:{nameof(RoomServerOptions.SendTimeout)}",
        ["--http-requests-per-second"] = $"{Section}:{nameof(RoomServerOptions.HttpRequestsPerSecond)}",
        ["--http-request-burst"] = $"{Section}:{nameof(RoomServerOptions.HttpRequestBurst)}",
        ["--session-lifetime"] = $"{Section}:{nameof(RoomServerOptions.GameServices)}:{nameof(Services.GameServicesOptions.SessionLifetime)}",
        ["--services-db"] = $"{Section}:{nameof(RoomServerOptions.GameServices)}:{nameof(Services.GameServicesOptions.DatabasePath)}",
        ["--cluster"] = $"{Section}:{nameof(RoomServerOptions.Cluster)}:{nameof(Cluster.ClusterNodeOptions.Mode)}",
        ["--cluster-id"] = $"{Section}:{nameof(RoomServerOptions.Cluster)}:{nameof(Cluster.ClusterNodeOptions.ClusterId)}",
        ["--silo-port"] = $"{Section}:{nameof(RoomServerOptions.Cluster)}:{nameof(Cluster.ClusterNodeOptions.SiloPort)}",
        ["--primary-silo-port"] = $"{Section}:{nameof(RoomServerOptions.Cluster)}:{nameof(Cluster.ClusterNodeOptions.PrimarySiloPort)}",
        ["--advertised-address"] = $"{Section}:{nameof(RoomServerOptions.Cluster)}:{nameof(Cluster.ClusterNodeOptions.AdvertisedAddress)}",
        ["--redis"] = $"{Section}:{nameof(RoomServerOptions.Cluster)}:{nameof(Cluster.ClusterNodeOptions.Redis)}",
        ["--public-address"] = $"{Section}:{nameof(RoomServerOptions.Cluster)}:{nameof(Cluster.ClusterNodeOptions.PublicAddress)}",
        ["--cluster-certificate"] = $"{Section}:{nameof(RoomServerOptions.Cluster)}:{nameof(Cluster.ClusterNodeOptions.Certificate)}",
        ["--cluster-certificate-password"] = $"{Section}:{nameof(RoomServerOptions.Cluster)}:{nameof(Cluster.ClusterNodeOptions.CertificatePassword)}",
        ["--allow-unauthenticated-nodes"] = $"{Section}:{nameof(RoomServerOptions.Cluster)}:{nameof(Cluster.ClusterNodeOptions.AllowUnauthenticatedNodes)}",
        ["--health-shows-nodes"] = $"{Section}:{nameof(RoomServerOptions.Cluster)}:{nameof(Cluster.ClusterNodeOptions.HealthShowsNodes)}",
        ["--drain-timeout"] = $"{Section}:{nameof(RoomServerOptions.Cluster)}:{nameof(Cluster.ClusterNodeOptions.DrainTimeout)}",
        ["--content-dir"] = $"{Section}:{nameof(RoomServerOptions.GameServices)}:{nameof(Services.GameServicesOptions.ContentPath)}",
    };

    /// <summary>The options with the configured values applied; <c>urls</c> (from --urls or ASPNETCORE_URLS) sets the address.</summary>
    public static RoomServerOptions Read(IConfiguration configuration, RoomServerOptions? defaults = null)
    {
        var options = defaults?.Copy() ?? new RoomServerOptions();
        configuration.GetSection(Section).Bind(options);
        if (configuration["urls"] is { Length: > 0 } urls) options.Urls = urls;
        return options;
    }

    public static IConfigurationBuilder AddServerSources(this IConfigurationBuilder builder, string[] args) =>
        builder.AddEnvironmentVariables(EnvironmentPrefix).AddCommandLine(args, Switches.ToDictionary());
}
