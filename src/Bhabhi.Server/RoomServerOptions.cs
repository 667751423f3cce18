using Bhabhi.Network;

namespace Bhabhi.Server;

/// <summary>
/// The room server's limits and address. From the command line (the options of
/// <see cref="Hosting.ServerOptionTable"/>) and the environment (<c>BHABHI_RoomServer__MaxRooms=100</c>).
/// </summary>
public sealed class RoomServerOptions
{
    /// <summary>Where to listen; port 0 picks a free port (tests).</summary>
    public string Urls { get; set; } = $"http://127.0.0.1:{ServerEndpoint.DefaultPort}";

    /// <summary>
    /// Clients that have said hello, at once; later ones are refused as ServerFull. One server on
    /// a 15-core machine holds 20,000 players at table rates (about 30 KiB each); the process
    /// needs an open-file limit above <see cref="MaxTcpConnections"/> for it (ulimit -n).
    /// </summary>
    public int MaxConnections { get; set; } = 20_000;

    /// <summary>
    /// Upgraded connections that have not said hello yet, at once. Kept apart from
    /// <see cref="MaxConnections"/>, so sockets that never say hello cannot take the slots of players.
    /// </summary>
    public int MaxPendingConnections { get; set; } = 1_000;

    /// <summary>TCP connections at once, of every kind (Kestrel's limit); later ones are answered 503 and closed.</summary>
    public int MaxTcpConnections { get; set; } = 22_000;

    /// <summary>
    /// The share of <see cref="MaxTcpConnections"/> that connections which have not said hello yet
    /// (idle sockets, HTTP requests, WebSockets before their hello) may hold; the rest is kept for
    /// players. Past it a newcomer takes the place of the oldest such connection that is idle.
    /// </summary>
    public double TcpShareBeforeHello { get; set; } = 0.9;

    /// <summary>TCP connections at once from one IP address (0: no limit); later ones are answered 503 and closed.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>Time a new TCP connection has to send its request headers; also how long an idle HTTP connection is kept.</summary>
    public TimeSpan HeaderTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Sustained HTTP requests per second per client address, on every path but the WebSocket endpoint
    /// (the health check, the content, the game services, which have a stricter limit of their own).
    /// </summary>
    public double HttpRequestsPerSecond { get; set; } = 50;

    /// <summary>HTTP requests a client address may make at once before <see cref="HttpRequestsPerSecond"/> applies.</summary>
    public int HttpRequestBurst { get; set; } = 200;

    /// <summary>Rooms open at once; a room of four players at its fullest, so this leaves room for half-empty ones.</summary>
    public int MaxRooms { get; set; } = 10_000;

    /// <summary>Rooms open at once that clients from one IP address created (0: no limit); later ones are refused as TooManyRooms.</summary>
    public int MaxRoomsPerAddress { get; set; } = 20;

    /// <summary>The largest <see cref="RoomOptions.MaxPlayers"/> a room may ask for.</summary>
    public int MaxPlayersPerRoom { get; set; } = 16;

    /// <summary>Largest WebSocket message accepted; longer ones are dropped and answered with MessageTooLarge.</summary>
    public int MaxMessageBytes { get; set; } = 64 * 1024;

    /// <summary>
    /// Kept messages and creations per room. A table sends about 20 kept messages a turn and 60
    /// turns a game, so this holds well over ten whole games.
    /// </summary>
    public int MaxKeptMessagesPerRoom { get; set; } = 20_000;

    /// <summary>Bytes of kept messages and creations per room; beyond it messages are relayed but not kept (KeptLogFull).</summary>
    public long MaxKeptBytesPerRoom { get; set; } = 2L * 1024 * 1024;

    /// <summary>Bytes of kept messages and creations of all rooms together.</summary>
    public long MaxKeptBytesTotal { get; set; } = 512L * 1024 * 1024;

    /// <summary>Sustained messages per second per client (token-bucket refill).</summary>
    public double MessagesPerSecond { get; set; } = 2_000;

    /// <summary>Burst of messages a client may send at once (token-bucket size).</summary>
    public int MessageBurst { get; set; } = 5_000;

    /// <summary>
    /// Sustained bytes per second per client. Every member of its room receives what it sends, so
    /// this keeps one sender from filling the others' send queues (a table needs a few KB/s).
    /// </summary>
    public double BytesPerSecond { get; set; } = 128 * 1024;

    /// <summary>Burst of bytes a client may send at once.</summary>
    public int ByteBurst { get; set; } = 1024 * 1024;

    /// <summary>A client that sends nothing (not even its ping) for this long is dropped.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// How long the room keeps the seat of a player whose connection was lost mid-game, for it to come
    /// back to (the table's referee plays the seat meanwhile, and to the end of the game after it).
    /// </summary>
    public TimeSpan SeatGraceTime { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Members who may watch one room's table without a seat (they are sent everything the room broadcasts).</summary>
    public int MaxWatchersPerRoom { get; set; } = 16;

    /// <summary>Replays of finished matches kept per room name (the newest; 0: none kept), offered at /replays.</summary>
    public int ReplaysPerRoom { get; set; } = 10;

    /// <summary>Bytes of all kept replays together (a whole match is a few KB); past it the oldest go.</summary>
    public long MaxReplayBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>Time a new WebSocket has to say hello (a real client says it at once).</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(2);

    public int MaxRoomNameLength { get; set; } = 64;
    public int MaxNickNameLength { get; set; } = 32;
    public int MaxMethodNameLength { get; set; } = 128;
    public int MaxPropertiesPerPlayer { get; set; } = 256;

    /// <summary>Properties a room may be created with (they are listed in the lobby with it, so they stay small).</summary>
    public int MaxRoomProperties { get; set; } = 8;

    /// <summary>Bytes of a room's properties (keys and values as they travel).</summary>
    public int MaxRoomPropertyBytes { get; set; } = 1024;

    /// <summary>Bytes of one player's properties (keys and values as they travel).</summary>
    public int MaxPropertyBytesPerPlayer { get; set; } = 16 * 1024;

    /// <summary>Bytes of the properties of all players of a room: a joiner gets them all in one message.</summary>
    public int MaxPropertyBytesPerRoom { get; set; } = 64 * 1024;

    /// <summary>Malformed messages a client may send before it is dropped.</summary>
    public int MaxMalformedMessages { get; set; } = 20;

    /// <summary>Messages queued for a client that does not read before it is dropped.</summary>
    public int MaxQueuedMessagesPerClient { get; set; } = 200_000;

    /// <summary>
    /// Bytes queued for a client before it is dropped (SendQueueFull). A joiner's replay of the
    /// kept log is queued at once, so this must exceed <see cref="MaxKeptBytesPerRoom"/>.
    /// </summary>
    public long MaxQueuedBytesPerClient { get; set; } = 4L * 1024 * 1024;

    /// <summary>A send to a client that takes longer than this drops the client (SendTimedOut).</summary>
    public TimeSpan SendTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The same kind of warning about one client is logged at most this often (the count of those left out follows).</summary>
    public TimeSpan WarningInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Throws when the limits contradict each other (a joiner's replay could never be sent, say).</summary>
    public void Validate()
    {
        var problems = new List<string>();
        if (MaxQueuedBytesPerClient < MaxKeptBytesPerRoom + MaxPropertyBytesPerRoom + 2L * MaxMessageBytes)
            problems.Add($"MaxQueuedBytesPerClient ({MaxQueuedBytesPerClient}) must exceed MaxKeptBytesPerRoom + MaxPropertyBytesPerRoom + two messages: a joiner's replay is queued at once");
        if (MaxPropertyBytesPerRoom + 64L * 1024 > 4L * 1024 * 1024)
            problems.Add($"MaxPropertyBytesPerRoom ({MaxPropertyBytesPerRoom}) must leave a room's welcome under the client's 4 MB message limit");
        if (MaxWatchersPerRoom < 0) problems.Add("MaxWatchersPerRoom must not be negative");
        if (ReplaysPerRoom < 0 || MaxReplayBytes < 0) problems.Add("ReplaysPerRoom and MaxReplayBytes must not be negative");
        if (MaxConnections <= 0 || MaxPendingConnections <= 0 || MaxTcpConnections <= 0)
            problems.Add("MaxConnections, MaxPendingConnections and MaxTcpConnections must be positive");
        if (problems.Count > 0) throw new ArgumentException("Room server options: " + string.Join("; ", problems) + ".");
    }

    /// <summary>Whether the meters are served at /metrics in the Prometheus text format (off: the path does not exist).</summary>
    public bool Metrics { get; set; }

    /// <summary>Sign-in, leaderboards, achievements and the published content.</summary>
    public Services.GameServicesOptions GameServices { get; set; } = new();

    /// <summary>The node's cluster (none by default: one node on its own).</summary>
    public Cluster.ClusterNodeOptions Cluster { get; set; } = new();

    /// <summary>The referee of every card table.</summary>
    public Referee.RefereeOptions Referee { get; set; } = new();

    public RoomServerOptions Copy()
    {
        var copy = (RoomServerOptions)MemberwiseClone();
        copy.GameServices = GameServices.Copy();
        copy.Cluster = Cluster.Copy();
        copy.Referee = Referee.Copy();
        return copy;
    }
}
