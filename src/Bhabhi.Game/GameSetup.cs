using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Network;
using Microsoft.Extensions.Logging;

using Bhabhi.Game.Table;

namespace Bhabhi.Game;

/// <summary>
/// Makes a device ready to run the card game: the game's scenes in build order, a network client
/// for the given server, and the lobby loaded. The app calls it for its window's device; tests
/// and bots call it for headless ones.
/// </summary>
public static class GameBootstrap
{
    /// <summary>A new device (fixed clock and in-memory settings unless given) running the game against <paramref name="serverAddress"/>.</summary>
    public static Device CreateDevice(string name, string serverAddress, IClock? clock = null,
        StoredSettings? settings = null, ILogger? logger = null, NetworkSettings? network = null)
    {
        var device = new Device(name, clock, settings, logger);
        ConfigureDevice(device, serverAddress, network);
        return device;
    }

    /// <summary>
    /// Registers the scenes, attaches the network client (its server address replaced by
    /// <paramref name="serverAddress"/>, a ws:// address) and loads the lobby (build index 0).
    /// </summary>
    public static void ConfigureDevice(Device device, string serverAddress, NetworkSettings? network = null)
    {
        RegisterScenes(device);
        var settings = network?.Copy() ?? new NetworkSettings();
        settings.ServerAddress = WithDefaultPath(serverAddress);
        device.AddNetwork(settings);
        Start(device);
    }

    /// <summary>"ws://host:port" means the room server's usual path there; an address with a path is kept as given.</summary>
    public static string WithDefaultPath(string serverAddress) =>
        Uri.TryCreate(serverAddress, UriKind.Absolute, out var uri) && uri.AbsolutePath == "/" && !serverAddress.EndsWith('/')
            ? serverAddress + NetworkSettings.WebSocketPath
            : serverAddress;

    /// <summary>The game's scenes in build order (lobby 0, table 1), unless the device has scenes already.</summary>
    public static void RegisterScenes(Device device)
    {
        if (device.Scenes.Registry.Count == 0) GameScenes.Register(device.Scenes.Registry);
    }

    /// <summary>Loads the lobby, which connects the device's network client.</summary>
    public static void Start(Device device) => device.Scenes.LoadSceneNow(TableConstants.LobbySceneIndex);
}
