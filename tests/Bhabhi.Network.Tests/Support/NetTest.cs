using Bhabhi.Engine;
using Bhabhi.Server;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Support;

/// <summary>A test with its own real server on a free loopback port, and devices that use the test scenes.</summary>
public abstract class NetTest : IAsyncLifetime
{
    protected TestServer Server { get; private set; } = null!;

    /// <summary>Server limits for this test class.</summary>
    protected virtual void ConfigureServer(RoomServerOptions options) { }

    public async Task InitializeAsync() => Server = await TestServer.StartAsync(ConfigureServer);

    public async Task DisposeAsync() => await Server.DisposeAsync();

    protected Device Device(string name, Action<NetworkSettings>? configure = null) => Server.CreateDevice(name, configure, TestScenes.Prepare);

    protected async Task<Device> ConnectedAsync(string name, Action<NetworkSettings>? configure = null)
    {
        var d = Device(name, configure);
        await NetWait.ConnectAsync(d);
        return d;
    }

    protected Task<Device[]> RoomAsync(string room, int count) => Server.CreateRoomAsync(room, count, prepare: TestScenes.Prepare);

    protected static NetworkClient Net(Device d) => d.Network();

    /// <summary>Creates a networked seat on <paramref name="device"/> and returns its view.</summary>
    protected static NetworkView Spawn(Device device) =>
        device.Run(() => Network.Net.Instantiate("Seat", default, default)!.GetComponent<NetworkView>()!);

    protected static Task Until(string what, Func<bool> condition, params Device[] devices) => NetWait.UntilAsync(what, condition, devices);
}
