using Bhabhi.Engine;
using Bhabhi.Network;
using Bhabhi.Server;

namespace Bhabhi.Testing.Network;

/// <summary>
/// The real room server on 127.0.0.1 at a free port, for one test (or one test class). Devices
/// made with <see cref="CreateDevice"/> talk to it and are disposed with it.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly List<Device> _devices = new();
    private string? _temporaryDatabase;

    private TestServer(RoomServerHost host, LogCollector log)
    {
        Host = host;
        Log = log;
    }

    public RoomServerHost Host { get; }
    public RoomServer Server => Host.Server;

    /// <summary>The server's log lines.</summary>
    public LogCollector Log { get; }

    /// <summary>The WebSocket address for <see cref="NetworkSettings.ServerAddress"/>.</summary>
    public string Address => Host.WebSocketAddress;

    /// <summary>Starts a server; <paramref name="configure"/> may change its limits (the address is always 127.0.0.1:0).</summary>
    public static async Task<TestServer> StartAsync(Action<RoomServerOptions>? configure = null)
    {
        var options = new RoomServerOptions { HandshakeTimeout = PatientTimeout, KeepAliveTimeout = PatientTimeout };
        configure?.Invoke(options);
        options.Urls = "http://127.0.0.1:0";
        // The game services never touch the user's own database from a test.
        string? temporary = null;
        if (options.GameServices.DatabasePath.Length == 0)
            options.GameServices.DatabasePath = temporary = Path.Combine(Path.GetTempPath(), $"bhabhi-test-{Guid.NewGuid():N}.db");
        var log = new LogCollector();
        var host = await RoomServerHost.StartAsync(options, log);
        return new TestServer(host, log) { _temporaryDatabase = temporary };
    }

    /// <summary>
    /// The wall-clock time-outs of a test server and of its clients (hello, keep-alive, connect):
    /// long, so that a test starved of the processor by the tests running beside it keeps its
    /// connections. A test of a time-out sets its own.
    /// </summary>
    public static readonly TimeSpan PatientTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Client settings with <see cref="PatientTimeout"/> (the server address is the default one).</summary>
    public static NetworkSettings PatientClientSettings() =>
        new() { KeepAliveTimeout = PatientTimeout, ConnectTimeout = PatientTimeout };

    /// <summary>Client settings for this server (<see cref="PatientClientSettings"/>), changed by <paramref name="configure"/>.</summary>
    public NetworkSettings ClientSettings(Action<NetworkSettings>? configure = null)
    {
        var settings = PatientClientSettings();
        settings.ServerAddress = Address;
        configure?.Invoke(settings);
        return settings;
    }

    /// <summary>
    /// A headless device (fixed clock) with a network client for this server and one empty scene,
    /// "Room", registered at build index 0 unless <paramref name="prepare"/> registers others.
    /// Not connected yet: see <see cref="NetWait.ConnectAsync"/>.
    /// </summary>
    public Device CreateDevice(string name, Action<NetworkSettings>? configure = null, Action<Device>? prepare = null, StoredSettings? settings = null)
    {
        var device = new Device(name, settings: settings);
        prepare?.Invoke(device);
        if (device.Scenes.Registry.Count == 0) device.Scenes.Registry.Add("Room", (_, _) => { });
        device.AddNetwork(ClientSettings(configure));
        lock (_devices) _devices.Add(device);
        return device;
    }

    /// <summary>
    /// <paramref name="count"/> devices named P1, P2, ... connected and in <paramref name="room"/>
    /// in that order, each with its "Room" scene loaded, every one seeing all of them.
    /// </summary>
    public async Task<Device[]> CreateRoomAsync(string room, int count = 4, Action<NetworkSettings>? configure = null, Action<Device>? prepare = null)
    {
        var devices = Enumerable.Range(1, count).Select(i => CreateDevice($"P{i}", configure, prepare)).ToArray();
        await NetWait.ConnectAsync(devices);
        await NetWait.JoinRoomAsync(room, loadScene: 0, devices);
        return devices;
    }

    /// <summary>The error lines of the devices made here fail the test unless announced.</summary>
    public LoggedErrors Errors { get; } = new();

    /// <summary>Stops the devices made here and the server; then fails if one of those devices logged an error nobody expected.</summary>
    public async ValueTask DisposeAsync()
    {
        Device[] devices;
        lock (_devices) devices = _devices.ToArray();
        var unexpected = Errors.Unexpected(devices);
        foreach (var d in devices) d.Dispose();
        await Host.DisposeAsync();
        DeleteTemporaryDatabase();
        if (unexpected.Count > 0) Errors.Check(devices);
    }

    private void DeleteTemporaryDatabase()
    {
        if (_temporaryDatabase is not { } path || !File.Exists(path)) return;
        Bhabhi.Server.Services.GameServicesStore.ReleaseFiles();
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            try { File.Delete(file); } catch (IOException) { }
    }
}
