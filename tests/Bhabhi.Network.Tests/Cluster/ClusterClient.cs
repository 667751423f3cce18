using Bhabhi.Engine;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Cluster;

/// <summary>A headless device for a cluster test: its network client on a node, and one component of the test's that hears its callbacks.</summary>
internal static class ClusterClient
{
    /// <summary>Patient time-outs (node processes start beside the tests); <paramref name="configure"/> may add addresses.</summary>
    public static (Device Device, T Seen) Start<T>(string name, string address, Action<NetworkSettings>? configure = null) where T : NetworkComponent, new()
    {
        var device = new Device(name);
        var settings = new NetworkSettings { ServerAddress = address, ConnectTimeout = TestServer.PatientTimeout, KeepAliveTimeout = TestServer.PatientTimeout };
        configure?.Invoke(settings);
        device.AddNetwork(settings);
        var seen = device.Run(() =>
        {
            var o = new SceneObject(typeof(T).Name);
            SceneObject.DontDestroyOnLoad(o);
            return o.AddComponent<T>();
        });
        return (device, seen);
    }
}
