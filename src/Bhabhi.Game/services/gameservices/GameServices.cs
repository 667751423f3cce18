using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Game.Services;

/// <summary>
/// The current device's game-services provider. By default the room server's (its HTTP address
/// follows the network client's server address, so <c>--server</c> moves both), or the local one
/// on a device without a network client. Tests may put another in.
/// </summary>
public static class GameServices
{
    private static readonly DeviceLocal<IGameServices?> _current = new(() => null);

    public static IGameServices Current
    {
        get => _current.Value ??= CreateDefault(Device.Current);
        set => _current.Value = value;
    }

    private static IGameServices CreateDefault(Device device)
    {
        var queue = MainThreadQueue.Of(device);
        if (device.GetSystem<NetworkClient>() is { } client && HttpAddressFor(client.Settings.ServerAddress) is { } http)
            return new HttpGameServices(http, InstallKey.Of(device.Settings), queue.Post);
        return new LocalGameServices(device.Settings, queue.Post);
    }

    /// <summary>ws://host:port/path → http://host:port/ (wss → https); null for anything else.</summary>
    public static Uri? HttpAddressFor(string webSocketAddress)
    {
        if (!Uri.TryCreate(webSocketAddress, UriKind.Absolute, out var ws)) return null;
        string? scheme = ws.Scheme switch { "ws" => "http", "wss" => "https", "http" or "https" => ws.Scheme, _ => null };
        return scheme is null ? null : new UriBuilder(scheme, ws.Host, ws.Port, "/").Uri;
    }
}
