/*
 * Checks the ways to reach a device's network client, through the device itself and through the
 * static Net inside Device.Run: before AddNetwork they throw, after it they give the attached
 * client.
 */
using Bhabhi.Engine;

namespace Bhabhi.Network.Tests.Client;

public class ClientSetupTests
{
    /// <summary>
    /// The calls return object so that the bool of Net.InRoom fits beside the client references.
    /// </summary>
    public static TheoryData<string, Func<Device, object>> Uses => new()
    {
        { "device.Network()", d => d.Network() },
        { "Net.Client", d => d.Run(() => Net.Client) },
        { "Net.InRoom", d => d.Run(() => Net.InRoom) },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_device_without_a_network_client_refuses_to_make_one_up(string use, Func<Device, object> call)
    {
        using var device = new Device("bare");

        var e = Assert.Throws<InvalidOperationException>(() => call(device));

        Assert.Contains("has no network client", e.Message);
        Assert.Contains("AddNetwork", e.Message);
        // Looked up after the throw, so a call that attached a client and then failed is caught
        // too.
        Assert.True(device.GetSystem<NetworkClient>() is null, $"{use} attached a client on the way.");
    }

    [Fact]
    public void An_attached_client_is_the_one_returned()
    {
        using var device = new Device("set up");
        var client = device.AddNetwork(new NetworkSettings { ServerAddress = NetworkSettings.AddressFor(1) });

        Assert.Same(client, device.Network());
        Assert.Same(client, device.Run(() => Net.Client));
    }
}
