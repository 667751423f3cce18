/*
 * Checks what the lobby does when nothing answers at the server's address. The device is pointed
 * at a loopback port that was just released, so its first attempt fails; the connecting panel must
 * stay up, give the reason and lead to another attempt without any input.
 */
using System.Net;
using System.Net.Sockets;
using Bhabhi.Engine;
using Bhabhi.Game.Lobby;
using Bhabhi.Network;
using Bhabhi.Testing.Network;

namespace Bhabhi.Game.Tests.Lobby;

public class ConnectingTests
{
    /// <summary>A loopback port nothing listens on: taken from the system, then given back.</summary>
    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port, so the number is known only after Start and has
        // to be read before Stop.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public void An_unreachable_server_keeps_the_connecting_panel_with_the_reason_and_tries_again()
    {
        int port = ClosedPort();
        using var device = GameBootstrap.CreateDevice("D", NetworkSettings.AddressFor(port));
        var menu = device.Run(() => SceneObject.FindObjectOfType<MenuManager>()!);
        Assert.Equal(MenuManager.ConnectingText, menu.ConnectingStatusText!.Value);

        NetWait.Until("the connection to fail", () => device.Network().State == ClientState.Disconnected, device);
        Assert.True(menu.ConnectingScreen!.ActiveInHierarchy);
        Assert.False(menu.UserNameScreen!.ActiveInHierarchy);
        Assert.Equal($"The server at {NetworkSettings.AddressFor(port)} does not answer. Trying again...", menu.ConnectingStatusText.Value);

        // Runs past the reconnect delay at 60 frames a second with two frames to spare: a delay of
        // 3 seconds would give 182 steps.
        device.Step((int)(menu.ReconnectSeconds * 60) + 2);
        NetWait.Until("a second attempt to fail", () => device.Log.Lines.Count(l => l.Contains("Could not connect")) >= 2, device);
    }
}
