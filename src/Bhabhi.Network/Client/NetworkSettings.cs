namespace Bhabhi.Network;

/// <summary>The connection settings of a device's network client.</summary>
public sealed class NetworkSettings
{
    /// <summary>The port the embedded server listens on when nothing else is configured.</summary>
    public const int DefaultPort = ServerEndpoint.DefaultPort;

    /// <summary>The WebSocket path of the room server.</summary>
    public const string WebSocketPath = ServerEndpoint.WebSocketPath;

    /// <summary>The room server's WebSocket address, e.g. ws://127.0.0.1:7350/bhabhi.</summary>
    public string ServerAddress { get; set; } = AddressFor(DefaultPort);

    /// <summary>
    /// More room servers to fall back on, in order, when <see cref="ServerAddress"/> does not answer or
    /// goes away (other nodes of its cluster); a cluster's nodes also name each other when a client connects.
    /// </summary>
    public string[] MoreServerAddresses { get; set; } = [];

    /// <summary>Per-tick streams per second.</summary>
    public int SendRate { get; set; } = 10;

    /// <summary>How often the client pings the server (the round trip is <see cref="NetworkClient.GetPing"/>).</summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Silence from the server longer than this ends the connection (<see cref="DisconnectCause.ServerTimeout"/>).</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Longest wait for the connection and the server's welcome.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Longest wait, on the device's clock, for the server to answer a create or join; then the
    /// attempt fails with <see cref="ErrorCode.TimedOut"/> and the client leaves whatever the server
    /// may have put it in.
    /// </summary>
    public TimeSpan JoinTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest message taken from the server; a larger one is dropped with a log line.</summary>
    public int MaxMessageBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Most messages kept waiting for an object that does not exist yet on this device.</summary>
    public int MaxWaitingMessages { get; set; } = 20_000;

    /// <summary>Most bytes (as held in memory, roughly) of the messages waiting for objects.</summary>
    public long MaxWaitingBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>
    /// Longest wait, on the device's clock, for an object to appear: messages for an object that has
    /// not appeared by then are dropped (its creation is not coming).
    /// </summary>
    public TimeSpan MaxWaitingTime { get; set; } = TimeSpan.FromSeconds(60);

    public static string AddressFor(int port, string host = "127.0.0.1") => ServerEndpoint.AddressFor(port, host);

    public NetworkSettings Copy() => (NetworkSettings)MemberwiseClone();
}
