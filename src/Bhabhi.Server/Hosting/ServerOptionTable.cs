/*
 * Maps each command-line flag to a property of the nested options classes by reflection, so flags,
 * configuration keys and environment names all come from one list. Building the list creates each
 * row, and each row at once resolves its key through PropertyAt, so a key that names no property
 * fails when the table is first used rather than when its flag is. ServerCommandLine turns the
 * rows into parser options and looks environment names up with ByKey; ServerConfiguration derives
 * its switch map from the same rows. The rows hold no values: ValueIn walks a given options
 * instance along the key.
 */
using System.Reflection;
using Bhabhi.Server.Cluster;
using Bhabhi.Server.Services;

namespace Bhabhi.Server.Hosting;

/// <summary>The headings of --help and of the start-up log.</summary>
public enum OptionGroup { Listening, Limits, Services, Content, Cluster, Monitoring }

/// <summary>
/// One option of the server's command line: its flag, the configuration key it sets under
/// <see cref="ServerConfiguration.Section"/> ("MaxRooms", "GameServices:DatabasePath"), where it is
/// listed, what its value is, and what it does. Its default is the options class's own.
/// </summary>
public sealed record ServerOption(string Flag, string Key, OptionGroup Group, OptionUnit Unit, string Description)
{
    /// <summary>The options property the key names (resolved through the nested options classes).</summary>
    public PropertyInfo Property { get; } = ServerOptionTable.PropertyAt(Key);

    /// <summary>
    /// The declared type at the end of the key's path, not the type of a current value.
    /// ServerCommandLine hands it to OptionUnits together with Unit for the help placeholder and
    /// for checking the text, so a row's unit has to suit the type of the property it names.
    /// </summary>
    public Type Type => Property.PropertyType;

    /// <summary>The environment variable that sets it: BHABHI_RoomServer__MaxRooms.</summary>
    public string EnvironmentName => ServerConfiguration.EnvironmentPrefix + ServerConfiguration.Section + "__" + Key.Replace(":", "__");

    /// <summary>The value in <paramref name="options"/>; an empty path stands for the one its owner works out (Resolved...).</summary>
    public object? ValueIn(RoomServerOptions options)
    {
        // The two move down the key together: value is what the path has reached so far, owner the
        // object it was read from. The owner is kept because the fallback after the loop reads a
        // second property from that same object.
        object? owner = null, value = options;
        // Ends as the key's final part, for example "DatabasePath" for
        // "GameServices:DatabasePath", from which the name of the fallback property is made.
        string last = "";
        // For "GameServices:DatabasePath" the first pass reads the GameServices object from the
        // options and the second reads DatabasePath from that object. Property alone would not do
        // here: it describes only the last step and needs the nested object, which this walk
        // finds.
        foreach (var part in Key.Split(':'))
        {
            // Must come before value is overwritten, or owner would end up as the setting itself
            // instead of the object that holds it.
            owner = value;
            last = part;
            // Looks the part up on the object's runtime type. If a nested options object is null,
            // the null passes through the remaining parts and the result is null instead of an
            // exception.
            value = owner?.GetType().GetProperty(part)?.GetValue(owner);
        }
        // Only an empty string takes this path; null, zero and false are returned as they are.
        // With DatabasePath empty, the name tried is "ResolvedDatabasePath" on the same owner. The
        // lookup is by name, so renaming a property without its Resolved partner silently ends the
        // fallback: GetProperty then finds nothing and the empty string is returned.
        if (value is "" && owner?.GetType().GetProperty("Resolved" + last)?.GetValue(owner) is string resolved) return resolved;
        // The raw object, neither formatted nor masked: a row whose unit is Secret gives back its
        // text too, so code that prints values has to look at Unit first.
        return value;
    }
}

/// <summary>
/// Every option of the server's command line. Adding an option is one row here (and the property
/// in its options class, whose initial value is the default): parsing, checking, --help, the
/// environment variable and the start-up log of the limits in force all follow from the row.
/// </summary>
public static class ServerOptionTable
{
    /// <summary>
    /// Builds the key of a property one level down: DatabasePath becomes
    /// "GameServices:DatabasePath", which the environment spells
    /// BHABHI_RoomServer__GameServices__DatabasePath. Because the parts come from nameof, renaming
    /// a property also renames its configuration key and environment variable, while the flag, a
    /// literal, stays the same.
    /// </summary>
    private static string Services(string property) => $"{nameof(RoomServerOptions.GameServices)}:{property}";
    /// <summary>
    /// The same for the cluster's options: SiloPort becomes "Cluster:SiloPort". Nothing here checks
    /// that the property belongs to the cluster's class; PropertyAt does that when the row is
    /// created.
    /// </summary>
    private static string Clustered(string property) => $"{nameof(RoomServerOptions.Cluster)}:{property}";

    /// <summary>
    /// Flags and keys are paired only by their row and need not resemble each other: --cluster sets
    /// "Cluster:Mode". Each flag must be unique, since ServerConfiguration.Switches builds a
    /// dictionary on it and throws on a duplicate. Keys should be unique as well, because ByKey
    /// returns the first match and a second row with the same key would never be used to check an
    /// environment variable.
    /// </summary>
    public static readonly IReadOnlyList<ServerOption> All =
    [
        new("--urls", nameof(RoomServerOptions.Urls), OptionGroup.Listening, OptionUnit.ListenUrls,
            "where to listen; port 0 takes any free port"),

        new("--max-tcp-connections", nameof(RoomServerOptions.MaxTcpConnections), OptionGroup.Limits, OptionUnit.Count,
            "TCP connections of every kind at once; past it a connection is answered 503 and closed"),
        new("--tcp-share-before-hello", nameof(RoomServerOptions.TcpShareBeforeHello), OptionGroup.Limits, OptionUnit.Fraction,
            "the share of the TCP connections that may not have said hello yet; the rest is kept for players"),
        new("--http-requests-per-second", nameof(RoomServerOptions.HttpRequestsPerSecond), OptionGroup.Limits, OptionUnit.PerSecond,
            "HTTP requests a client address may make (every path but the WebSocket's); past it 429"),
        new("--http-request-burst", nameof(RoomServerOptions.HttpRequestBurst), OptionGroup.Limits, OptionUnit.Count,
            "HTTP requests a client address may make at once"),
        new("--seat-grace-time", nameof(RoomServerOptions.SeatGraceTime), OptionGroup.Limits, OptionUnit.Time,
            "how long a table keeps the seat of a player whose connection was lost, for it to come back (a bot plays it meanwhile)"),
        new("--max-connections-per-address", nameof(RoomServerOptions.MaxConnectionsPerAddress), OptionGroup.Limits, OptionUnit.Count,
            "TCP connections from one IP address at once (0: no limit); past it 503"),
        new("--header-timeout", nameof(RoomServerOptions.HeaderTimeout), OptionGroup.Limits, OptionUnit.Time,
            "time a new connection has to send its request, and how long an idle HTTP connection stays"),
        new("--max-pending-connections", nameof(RoomServerOptions.MaxPendingConnections), OptionGroup.Limits, OptionUnit.Count,
            "WebSockets that have not said hello yet, kept apart from the players' slots"),
        new("--handshake-timeout", nameof(RoomServerOptions.HandshakeTimeout), OptionGroup.Limits, OptionUnit.Time,
            "time a new WebSocket has to say hello"),
        new("--max-connections", nameof(RoomServerOptions.MaxConnections), OptionGroup.Limits, OptionUnit.Count,
            "players (connections that said hello) at once; past it ServerFull"),
        new("--keep-alive-timeout", nameof(RoomServerOptions.KeepAliveTimeout), OptionGroup.Limits, OptionUnit.Time,
            "a client that sends nothing, not even its ping, for this long is dropped"),
        new("--max-rooms", nameof(RoomServerOptions.MaxRooms), OptionGroup.Limits, OptionUnit.Count,
            "rooms open at once; past it TooManyRooms"),
        new("--max-rooms-per-address", nameof(RoomServerOptions.MaxRoomsPerAddress), OptionGroup.Limits, OptionUnit.Count,
            "rooms open at once created from one IP address (0: no limit); past it TooManyRooms"),
        new("--max-players-per-room", nameof(RoomServerOptions.MaxPlayersPerRoom), OptionGroup.Limits, OptionUnit.Count,
            "the most players a room may be made for"),
        new("--messages-per-second", nameof(RoomServerOptions.MessagesPerSecond), OptionGroup.Limits, OptionUnit.PerSecond,
            "messages a client may send, sustained"),
        new("--message-burst", nameof(RoomServerOptions.MessageBurst), OptionGroup.Limits, OptionUnit.Count,
            "messages a client may send at once before the sustained rate applies"),
        new("--bytes-per-second", nameof(RoomServerOptions.BytesPerSecond), OptionGroup.Limits, OptionUnit.BytesPerSecond,
            "bytes a client may send, sustained (every member of its room receives them)"),
        new("--byte-burst", nameof(RoomServerOptions.ByteBurst), OptionGroup.Limits, OptionUnit.Bytes,
            "bytes a client may send at once before the sustained rate applies"),
        new("--max-message-bytes", nameof(RoomServerOptions.MaxMessageBytes), OptionGroup.Limits, OptionUnit.Bytes,
            "one message; a longer one is dropped (MessageTooLarge)"),
        new("--max-queued-bytes", nameof(RoomServerOptions.MaxQueuedBytesPerClient), OptionGroup.Limits, OptionUnit.Bytes,
            "bytes waiting for a client; past it the client is dropped (SendQueueFull)"),
        new("--send-timeout", nameof(RoomServerOptions.SendTimeout), OptionGroup.Limits, OptionUnit.Time,
            "how long one send to a client may take; past it the client is dropped (SendTimedOut)"),
        new("--max-kept-messages", nameof(RoomServerOptions.MaxKeptMessagesPerRoom), OptionGroup.Limits, OptionUnit.Count,
            "kept messages and creations of one room; past it KeptLogFull"),
        new("--max-kept-bytes", nameof(RoomServerOptions.MaxKeptBytesPerRoom), OptionGroup.Limits, OptionUnit.Bytes,
            "bytes of one room's kept messages; past it messages are relayed but not kept (KeptLogFull)"),
        new("--max-kept-bytes-total", nameof(RoomServerOptions.MaxKeptBytesTotal), OptionGroup.Limits, OptionUnit.Bytes,
            "bytes of all rooms' kept messages together"),
        new("--max-property-bytes-per-player", nameof(RoomServerOptions.MaxPropertyBytesPerPlayer), OptionGroup.Limits, OptionUnit.Bytes,
            "bytes of one player's properties (PropertiesTooLarge)"),
        new("--max-property-bytes-per-room", nameof(RoomServerOptions.MaxPropertyBytesPerRoom), OptionGroup.Limits, OptionUnit.Bytes,
            "bytes of all players' properties in one room (PropertiesTooLarge)"),
        new("--max-watchers-per-room", nameof(RoomServerOptions.MaxWatchersPerRoom), OptionGroup.Limits, OptionUnit.Count,
            "members who may watch one room's table without a seat (0: no watching); past it TooManyWatchers"),
        new("--replays-per-room", nameof(RoomServerOptions.ReplaysPerRoom), OptionGroup.Limits, OptionUnit.Count,
            "replays of finished matches kept for each room name, offered at /replays (0: none kept)"),
        new("--max-replay-bytes", nameof(RoomServerOptions.MaxReplayBytes), OptionGroup.Limits, OptionUnit.Bytes,
            "bytes of all kept replays together; past it the oldest go"),

        new("--services-db", Services(nameof(GameServicesOptions.DatabasePath)), OptionGroup.Services, OptionUnit.Path,
            "the SQLite file of sign-ins, leaderboards and achievements (made on the first request)"),
        new("--services-requests-per-second", Services(nameof(GameServicesOptions.RequestsPerSecond)), OptionGroup.Services, OptionUnit.PerSecond,
            "game-service requests one client address may make, sustained; past it rate-limited"),
        new("--services-request-burst", Services(nameof(GameServicesOptions.RequestBurst)), OptionGroup.Services, OptionUnit.Count,
            "game-service requests one client address may make at once"),
        new("--session-lifetime", Services(nameof(GameServicesOptions.SessionLifetime)), OptionGroup.Services, OptionUnit.Time,
            "how long a sign-in stays valid"),
        new("--max-score", Services(nameof(GameServicesOptions.MaxScore)), OptionGroup.Services, OptionUnit.Count,
            "the largest score a leaderboard accepts"),

        new("--content-dir", Services(nameof(GameServicesOptions.ContentPath)), OptionGroup.Content, OptionUnit.Path,
            "the folder published under /content/ (picture bundles, the quotations list)"),
        new("--content-max-age", Services(nameof(GameServicesOptions.ContentMaxAge)), OptionGroup.Content, OptionUnit.Time,
            "how long a client may keep a content file before asking again"),

        new("--cluster", Clustered(nameof(ClusterNodeOptions.Mode)), OptionGroup.Cluster, OptionUnit.Choice,
            "join a cluster: localhost (nodes on this machine) or redis (nodes on several machines)"),
        new("--cluster-id", Clustered(nameof(ClusterNodeOptions.ClusterId)), OptionGroup.Cluster, OptionUnit.Name,
            "the cluster's name; nodes with another one never meet"),
        new("--silo-port", Clustered(nameof(ClusterNodeOptions.SiloPort)), OptionGroup.Cluster, OptionUnit.Port,
            "the port this node talks to the other nodes on"),
        new("--primary-silo-port", Clustered(nameof(ClusterNodeOptions.PrimarySiloPort)), OptionGroup.Cluster, OptionUnit.Port,
            "localhost clustering: the silo port of the first node, which keeps the membership"),
        new("--advertised-address", Clustered(nameof(ClusterNodeOptions.AdvertisedAddress)), OptionGroup.Cluster, OptionUnit.IpAddress,
            "the IP address other nodes reach this one at (none: 127.0.0.1 on one machine, this machine's address with Redis)"),
        new("--redis", Clustered(nameof(ClusterNodeOptions.Redis)), OptionGroup.Cluster, OptionUnit.HostPort,
            "redis clustering: the Redis connection string"),
        new("--public-address", Clustered(nameof(ClusterNodeOptions.PublicAddress)), OptionGroup.Cluster, OptionUnit.WebSocketUrl,
            "the WebSocket address clients are sent to for this node's rooms (none: the address it listens on)"),
        new("--drain-timeout", Clustered(nameof(ClusterNodeOptions.DrainTimeout)), OptionGroup.Cluster, OptionUnit.Time,
            "a node stopped cleanly takes no new rooms and waits this long for its tables"),
        new("--cluster-certificate", Clustered(nameof(ClusterNodeOptions.Certificate)), OptionGroup.Cluster, OptionUnit.Path,
            "the cluster's certificate (PKCS#12): nodes speak TLS on the silo port and accept only peers that show it"),
        new("--cluster-certificate-password", Clustered(nameof(ClusterNodeOptions.CertificatePassword)), OptionGroup.Cluster, OptionUnit.Secret,
            "the certificate file's password (better set in the environment; never logged)"),
        new("--allow-unauthenticated-nodes", Clustered(nameof(ClusterNodeOptions.AllowUnauthenticatedNodes)), OptionGroup.Cluster, OptionUnit.Switch,
            "let a Redis cluster run without a certificate (anyone who reaches the silo port could join)"),
        new("--health-shows-nodes", Clustered(nameof(ClusterNodeOptions.HealthShowsNodes)), OptionGroup.Cluster, OptionUnit.Switch,
            "/health names every node's silo address"),

        new("--metrics", nameof(RoomServerOptions.Metrics), OptionGroup.Monitoring, OptionUnit.Switch,
            "serve the meters at /metrics in the Prometheus text format"),
    ];

    /// <summary>The row of a flag, or null.</summary>
    public static ServerOption? ByFlag(string flag) => All.FirstOrDefault(o => o.Flag == flag);

    /// <summary>The row of a configuration key (case does not matter, as for the configuration), or null.</summary>
    public static ServerOption? ByKey(string key) => All.FirstOrDefault(o => string.Equals(o.Key, key, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Works on types alone, so no options instance is needed. It runs while the list of rows is
    /// still being built, so it must not read All, which is null until then. An exception from here
    /// during that time reaches the first user of the table wrapped in a
    /// TypeInitializationException.
    /// </summary>
    internal static PropertyInfo PropertyAt(string key)
    {
        Type type = typeof(RoomServerOptions);
        PropertyInfo? property = null;
        // For "Cluster:SiloPort" the first pass finds Cluster on RoomServerOptions and moves to
        // its type; the second finds SiloPort there, and that is the result. A key without a colon
        // takes a single pass.
        foreach (var part in key.Split(':'))
        {
            // GetProperty matches case exactly and sees public properties only, so a row's key
            // must be spelled as the property is, even though ByKey later accepts any case. The
            // message gives the whole key, which identifies the row, not just the part that
            // failed.
            property = type.GetProperty(part) ?? throw new InvalidOperationException($"The server options have no {key}.");
            // Follows the declared type, while ValueIn follows the runtime type of the actual
            // object. A nested property declared as a base class would therefore expose only the
            // base's properties to keys.
            type = property.PropertyType;
        }
        // Never null here: Split yields at least one part even for an empty key, and a part that
        // finds no property has already thrown.
        return property!;
    }
}
