using Bhabhi.Engine;

namespace Bhabhi.Network;

public static class DeviceNetworkExtensions
{
    /// <summary>Attaches a network client with these settings to the device.</summary>
    public static NetworkClient AddNetwork(this Device device, NetworkSettings? settings = null)
    {
        if (device.GetSystem<NetworkClient>() is not null)
            throw new InvalidOperationException($"{device} has a network client already.");
        return device.AddSystem(new NetworkClient(settings)).Bind(device);
    }

    /// <summary>The device's network client; throws when none was attached with <see cref="AddNetwork"/>.</summary>
    public static NetworkClient Network(this Device device) => NetworkClient.For(device);
}
