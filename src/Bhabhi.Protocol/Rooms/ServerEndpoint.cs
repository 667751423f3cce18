namespace Bhabhi.Network;

/// <summary>Where a room server listens: the names client and server must agree on.</summary>
public static class ServerEndpoint
{
    /// <summary>The port the embedded server listens on when nothing else is configured.</summary>
    public const int DefaultPort = 7350;

    /// <summary>The WebSocket path of the room server.</summary>
    public const string WebSocketPath = "/bhabhi";

    /// <summary>The room server's WebSocket address, e.g. ws://127.0.0.1:7350/bhabhi.</summary>
    public static string AddressFor(int port, string host = "127.0.0.1") => $"ws://{host}:{port}{WebSocketPath}";
}
