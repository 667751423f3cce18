using Bhabhi.Network;

namespace Bhabhi.Server;

/// <summary>
/// The room server's limits and address. From the command line (<c>--RoomServer:MaxRooms=100</c>,
/// or the short switches of <see cref="Hosting.ServerConfiguration"/>) and the environment
/// (<c>BHABHI_RoomServer__MaxRooms=100</c>).
/// </summary>
public sealed class RoomServerOptions
{
    /// <summary>Where to listen; port 0 picks a free port (tests).</summary>
    public string Urls { get; set; } = $"http://127.0.0.1:{NetworkSettings.DefaultPort}";

    public int MaxConnections { get; set; } = 5_000;
    public int MaxRooms { get; set; } = 2_000;

    /// <summary>The largest <see cref="RoomOptions.MaxPlayers"/> a room may ask for.</summary>
    public int MaxPlayersPerRoom { get; set; } = 16;

    /// <summary>Largest WebSocket message accepted; longer ones are dropped and answered with MessageTooLarge.</summary>
    public int MaxMessageBytes { get; set; } = 64 * 1024;

    /// <summary>
    /// Kept messages and creations per room. A table sends about 20 kept messages a turn and 60
    /// turns a game, so this holds well over ten whole games.
    /// </summary>
    public int MaxKeptMessagesPerRoom { get; set; } = 20_000;

    public long MaxKeptBytesPerRoom { get; set; } = 16L * 1024 * 1024;

    /// <summary>Sustained messages per second per client (token-bucket refill).</summary>
    public double MessagesPerSecond { get; set; } = 2_000;

    /// <summary>Burst of messages a client may send at once (token-bucket size).</summary>
    public int MessageBurst { get; set; } = 5_000;

    /// <summary>A client that sends nothing (not even its ping) for this long is dropped.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Time a new connection has to say hello.</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(5);

    public int MaxRoomNameLength { get; set; } = 64;
    public int MaxNickNameLength { get; set; } = 32;
    public int MaxMethodNameLength { get; set; } = 128;
    public int MaxPropertiesPerPlayer { get; set; } = 256;

    /// <summary>Properties a room may be created with (they are listed in the lobby with it).</summary>
    public int MaxRoomProperties { get; set; } = 8;

    /// <summary>Malformed messages a client may send before it is dropped.</summary>
    public int MaxMalformedMessages { get; set; } = 20;

    /// <summary>Messages queued for a client that does not read before it is dropped.</summary>
    public int MaxQueuedMessagesPerClient { get; set; } = 200_000;

    public RoomServerOptions Copy() => (RoomServerOptions)MemberwiseClone();
}
