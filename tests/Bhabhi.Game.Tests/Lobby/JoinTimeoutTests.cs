using Bhabhi.Network;
using Bhabhi.Testing.Lobby;
using Bhabhi.Testing.Network;

namespace Bhabhi.Game.Tests.Lobby;

public class JoinTimeoutTests
{
    [Fact]
    public async Task A_join_the_server_never_completes_fails_after_the_time_out_and_the_lobby_says_so()
    {
        await using var server = await TestServer.StartAsync();
        var host = (await server.CreateRoomAsync("Blue", 1))[0];
        var other = server.CreateDevice("R");
        await NetWait.ConnectAsync(other);
        await NetWait.JoinRoomAsync("Red", loadScene: 0, other);
        // The room's entry is larger than this client takes: its answer to the join never arrives.
        host.Network().LocalPlayer.SetCustomProperties(new PropertyTable { ["Note"] = new string('x', 1500) });
        await NetWait.UntilAsync("the property", () => host.Network().LocalPlayer.CustomProperties.ContainsKey("Note"), host);
        var lobby = LobbyDriver.Start(server, "E", s =>
        {
            s.MaxMessageBytes = 1024;
            s.JoinTimeout = TimeSpan.FromSeconds(2);
        }).UntilNameScreen().EnterName("Esme");

        lobby.WaitFor("both rooms listed", () => lobby.RowLabels().Count == 2);
        lobby.Join("Blue");
        other.Network().LeaveRoom(); // "Red" goes while the player is out of the server's lobby
        // Gone on the server before the player's join times out (which takes no wall time on the
        // player's fixed clock): otherwise the list the player gets back may still hold it.
        await NetWait.UntilAsync("Red to go from the server", () => server.Server.PlayersIn("Red") is null, other);
        lobby.Step(60); // one second: still joining
        Assert.Equal(ClientState.Joining, lobby.Client.State);
        lobby.Step(90);

        string shown = lobby.UntilRefused();
        Assert.Contains("did not answer within 2 s", shown);
        Assert.StartsWith("Could not join the room", shown);
        await NetWait.UntilAsync("the late arrival to be gone from the room", () => host.Network().PlayerList.Length == 1, host, lobby.Device);
        // Back in the server's lobby, the room screen and its text still showing: the list is whole
        // again, without the room that went meanwhile.
        await NetWait.UntilAsync("the room list again", () => lobby.Device.Log.Lines.Count(l => l.Contains("Add Room : Blue")) >= 2, lobby.Device, other);
        lobby.Step(3);
        Assert.Single(lobby.RowLabels());
        Assert.StartsWith("Blue", lobby.RowLabels()[0]);
        Assert.True(lobby.Client.InLobby);
        Assert.Equal(shown, lobby.UntilRefused());
    }
}
