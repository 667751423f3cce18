/*
 * Drives the DisManager panel through a lost connection, once in the lobby and once at the table,
 * on a device whose reachability the test controls. SwitchNetwork puts the switchable network in
 * place first; the tests then flip it, step frames so the panel can react, and compare the tuple
 * from Shows. The lobby test also drops the real connection, while the table test changes
 * reachability alone.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Lobby;
using Bhabhi.Game.Scenes;
using Bhabhi.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Presence;

/// <summary>The lost-connection screen over the real server, with the device's network switched by the test.</summary>
public class LostConnectionTests
{
    private static SwitchableReachability SwitchNetwork(FourSeatTable t, int i)
    {
        var network = new SwitchableReachability();
        t[i].Reachability = network;
        return network;
    }

    /// <summary>
    /// Looked up afresh on each call, because a scene load in between could leave an earlier
    /// reference stale.
    /// </summary>
    private static DisManager Screen(FourSeatTable t, int i) => t[i].Run(() => DisManager.Instance!);

    /// <summary>
    /// The buttons report their own active flags, not whether they can be seen, so a button left on
    /// under a hidden panel would still read true.
    /// </summary>
    private static (bool Panel, bool Reconnect, bool Menu, string Text) Shows(FourSeatTable t, int i)
    {
        var s = Screen(t, i);
        return (s.Shown, s.ReconnectButton!.SceneObject.ActiveSelf, s.MenuButton!.SceneObject.ActiveSelf, s.StatusText!.Value);
    }

    /// <summary>
    /// A missing MenuManager or connecting screen also counts as not shown.
    /// </summary>
    private static bool LobbyLineShown(FourSeatTable t, int i) =>
        t[i].Run(() => SceneObject.FindObjectOfType<MenuManager>()?.ConnectingScreen?.ActiveSelf ?? false);

    [Fact]
    public async Task In_the_lobby_the_panel_offers_reconnecting_speaks_alone_and_hides_once_connected_again()
    {
        await using var table = await FourSeatTable.StartAsync(devices: 1);
        var network = SwitchNetwork(table, 0);
        table.Step();
        Assert.False(Screen(table, 0).Shown);

        network.IsReachable = false;
        table[0].Run(() => Net.Disconnect()); // the connection goes with the network
        await table.StepUntilAsync("the lobby to notice", () => table[0].Network().State == ClientState.Disconnected);
        table.Step(2);
        Assert.Equal((true, true, false, DisManager.LobbyText), Shows(table, 0));
        Assert.False(LobbyLineShown(table, 0)); // the panel owns the lost-connection display

        network.IsReachable = true;
        table.Step(2);
        Assert.True(Screen(table, 0).Shown); // the network alone does not hide it
        table.Click(table[0], Screen(table, 0).ReconnectButton!);
        await table.StepUntilAsync("the panel to hide on reconnecting", () => !Screen(table, 0).Shown);
        Assert.True(table[0].Network().IsConnected);
        Assert.False(Shows(table, 0).Reconnect);
    }

    [Fact]
    public async Task At_the_table_the_panel_offers_the_menu_and_there_is_one_screen_after_the_lobby_is_loaded_again()
    {
        await using var table = await FourSeatTable.StartAsync(devices: 2);
        await table.JoinAsync(0, 1);
        var network = SwitchNetwork(table, 0);
        network.IsReachable = false;
        // No Net.Disconnect here: losing reachability must bring up the panel within two frames,
        // although the device has not left its room.
        table.Step(2);
        Assert.Equal((true, false, true, DisManager.TableText), Shows(table, 0));

        table.Click(table[0], Screen(table, 0).MenuButton!);
        await table.StepUntilAsync("the lobby", () => table[0].Scenes.ActiveIndex == GameScenes.LobbyIndex);
        table.Step(2);
        Assert.Equal((true, true, false, DisManager.LobbyText), Shows(table, 0));
        // Inactive objects are counted too, so a hidden second copy made by loading the lobby
        // again would fail this.
        Assert.Single(table[0].Run(() => SceneObject.FindObjectsOfType<DisManager>(includeInactive: true).ToList()));

        // The lobby leaves the room for the master server while the network is still off, so the
        // panel stays; with the network back, the reconnect button finds the device connected.
        await table.StepUntilAsync("the lobby on the master server", () => table[0].Network().State is ClientState.ConnectedToMaster or ClientState.InLobby);
        table.Step(2);
        Assert.True(Screen(table, 0).Shown);
        network.IsReachable = true;
        table.Click(table[0], Screen(table, 0).ReconnectButton!);
        // Checked without waiting for a connection, since the device is already back on the master
        // server.
        Assert.False(Screen(table, 0).Shown);
        Assert.False(table[0].Network().InRoom);
    }
}
