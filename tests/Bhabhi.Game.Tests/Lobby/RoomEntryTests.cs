/*
 * Follows players from the nick name screen into a room and back, with LobbyDriver devices on a
 * test server that each async test starts for itself. The usual path is UntilNameScreen,
 * EnterName, then Join or Create, ending in UntilTable on success or UntilRefused with the reason.
 * The return tests leave the room, load scene 0 and wait for the name screen again before they
 * look at the kept name, the last room and the newly drawn hand. After a visit to the table an
 * advertisement may cover the screen, so those tests call UntilAdsClosed before they click.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Lobby;
using Bhabhi.Network;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Platform.Ads;
using Bhabhi.Testing.Lobby;
using Bhabhi.Testing.Network;

namespace Bhabhi.Game.Tests.Lobby;

public class RoomEntryTests
{
    [Fact]
    public async Task Two_devices_joining_the_same_name_meet_in_one_room_and_each_loads_the_table()
    {
        await using var server = await TestServer.StartAsync();
        var a = LobbyDriver.Start(server, "A").UntilNameScreen().EnterName("Asha");
        var b = LobbyDriver.Start(server, "B").UntilNameScreen().EnterName("Bruno");

        a.Join("Blue");
        a.UntilTable();
        b.Join("Blue");
        b.UntilTable();
        // When the first device reached the table it was alone in the room. The count of 2 reaches
        // it over the network, so both devices are handed to the wait until they agree.
        await NetWait.UntilAsync("both to see two players", () =>
            a.Client.CurrentRoom?.PlayerCount == 2 && b.Client.CurrentRoom?.PlayerCount == 2, a.Device, b.Device);

        // A single room on the server shows that the second join entered the first player's room
        // and did not make another of the same name.
        Assert.Equal(1, server.Server.RoomCount);
        Assert.All(new[] { a, b }, d =>
        {
            Assert.Equal(1, d.Device.Scenes.ActiveIndex);
            Assert.True(d.Device.Log.Contains("Show Interstitial Ad"));
            Assert.Equal(HouseAdKind.Interstitial, ((HouseAdvertising)d.Device.Run(() => Advertising.Current)).Overlay?.Kind);
        });
    }

    [Fact]
    public async Task A_fifth_player_stays_on_the_room_screen_and_sees_why()
    {
        await using var server = await TestServer.StartAsync();
        // Four players fill the room, so the lobby player is the fifth.
        await server.CreateRoomAsync("Blue", 4);
        var fifth = LobbyDriver.Start(server, "E").UntilNameScreen().EnterName("Esme");

        fifth.Join("Blue");

        Assert.Contains("full", fifth.UntilRefused());
        Assert.Contains(fifth.Device.Log.Lines, l => l.Contains("Could not join the room") && l.Contains("full"));

        // The reason stays while the player reads it, and goes once the player types something else.
        fifth.Step(120);
        Assert.Contains("full", fifth.Menu.RoomStatusText!.Value);
        // The refused name is still in the join field, so the typed character is added to it and
        // gives "Blue2". That edit is what clears the reason.
        fifth.Type("2");
        fifth.Step();
        Assert.Equal("Blue2", fifth.Menu.JoinRoomInput!.Text);
        Assert.Equal("", fifth.Menu.RoomStatusText!.Value);
    }

    /// <summary>
    /// The address is only text put into the sentence, so these cases need no server and open no
    /// connection.
    /// </summary>
    [Theory]
    [InlineData(DisconnectCause.ExceptionOnConnect, "The server at ws://10.0.0.9:7350/bhabhi does not answer.")]
    [InlineData(DisconnectCause.ServerTimeout, "The server at ws://10.0.0.9:7350/bhabhi stopped answering.")]
    [InlineData(DisconnectCause.ServerFull, "The server at ws://10.0.0.9:7350/bhabhi is full.")]
    public void A_lost_connection_is_told_in_words_with_the_address(DisconnectCause cause, string text) =>
        Assert.Equal(text, MenuManager.DescribeDisconnect(cause, "ws://10.0.0.9:7350/bhabhi"));

    [Fact]
    public async Task A_refused_create_keeps_the_player_on_the_room_screen_and_a_later_join_works()
    {
        await using var server = await TestServer.StartAsync();
        await server.CreateRoomAsync("Blue", 1);
        var lobby = LobbyDriver.Start(server, "C").UntilNameScreen().EnterName("Caleb");

        lobby.Create("Blue");
        // Create insists on a new name and is refused when "Blue" exists, whereas Join would have
        // entered that room.
        Assert.StartsWith("Could not create the room", lobby.UntilRefused());

        // The refusal must leave the client connected and the room screen usable, so a second try
        // with a free name goes through without a restart.
        lobby.Create("Green");
        lobby.UntilTable();
        Assert.Equal("Green", lobby.Client.CurrentRoom!.Name);
    }

    [Fact]
    public async Task Coming_back_from_the_table_shows_the_nick_name_screen_again_and_draws_a_new_hand()
    {
        await using var server = await TestServer.StartAsync();
        var lobby = LobbyDriver.Start(server, "A").UntilNameScreen();
        // The hand is read before a name is entered, because starting the lobby is what draws and
        // stores it.
        var firstHand = StoredHand(lobby);
        // Kept to compare after the scene change: the same CardManager object must survive the
        // trip to the table and back and then hold the new hand.
        var holder = lobby.Device.Run(() => CardManager.instance);
        lobby.EnterName("Asha").Join("Blue");
        lobby.UntilTable();

        // What the table does to go back: leave the room and load the lobby.
        lobby.Device.Run(() =>
        {
            Bhabhi.Network.Net.LeaveRoom();
            lobby.Device.Scenes.LoadScene(0);
        });
        // The load was only requested above; stepping the device lets it happen before the active
        // scene is read.
        lobby.Step();
        Assert.Equal(0, lobby.Device.Scenes.ActiveIndex);
        lobby.UntilNameScreen();

        Assert.True(lobby.Shows(lobby.Menu.UserNameScreen));
        Assert.False(lobby.Shows(lobby.Menu.ConnectScreen));
        Assert.Equal("Asha", lobby.Menu.UserNameInput!.Text); // offered again, one Enter away
        Assert.True(lobby.Shows(lobby.Menu.CreateUserNameButton));
        var secondHand = StoredHand(lobby);
        Assert.NotEqual(firstHand, secondHand);
        Assert.Same(holder, lobby.Device.Run(() => CardManager.instance));
        Assert.Equal(secondHand, holder!._cardsMainPlayerHas);

        // Play again is one click: the kept name and the last room.
        Assert.True(lobby.Shows(lobby.Menu.PlayAgainButton!.SceneObject));
        Assert.Equal("Play again in Blue", lobby.Menu.PlayAgainButton.Label!.Value);
        UntilAdsClosed(lobby);
        lobby.Click(lobby.Menu.PlayAgainButton);
        lobby.UntilTable();
        Assert.Equal("Blue", lobby.Client.CurrentRoom!.Name);
        Assert.Equal("Asha", lobby.Client.LocalPlayer.NickName);
    }

    /// <summary>
    /// "Play again" makes the last room again when it has gone with its last player: with the
    /// family and house rule it had, whatever the lobby's chooser shows now (it used to come back
    /// as plain Bhabhi).
    /// </summary>
    [Theory]
    [InlineData("callbreak", null)]
    [InlineData("uno", null)]
    [InlineData("bhabhi", "classic")]
    public async Task Play_again_keeps_the_room_s_family_and_house_rule(string game, string? rule)
    {
        await using var server = await TestServer.StartAsync();
        var lobby = LobbyDriver.Start(server, "A").UntilNameScreen().EnterName("Asha");
        // The choice must be made before Create, since the room takes its family and rule when it
        // is made.
        Assert.True(lobby.Device.Run(() => lobby.Menu.ChooseGame(game, rule)));
        lobby.Create("Green");
        lobby.UntilTable();
        lobby.BackToLobby();
        Assert.Equal(Bhabhi.Game.Table.TableFamilies.Bhabhi, lobby.Device.Run(() => lobby.Menu.ChosenGame)); // a new lobby's chooser
        // The server drops the room some time after its last player leaves. Clicking earlier could
        // simply join the old "Green", which would prove nothing about how the room is made again.
        await NetWait.UntilAsync("the empty room to go", () => server.Server.RoomCount == 0, lobby.Device);

        UntilAdsClosed(lobby);
        lobby.Click(lobby.Menu.PlayAgainButton!);
        lobby.UntilTable();
        var room = lobby.Client.CurrentRoom!;
        Assert.Equal("Green", room.Name);
        Assert.Equal(game, Bhabhi.Game.Table.TableFamilies.KeyOfRoom(room));
        // Only the row with a rule expects a classic room. For "callbreak" and "uno" the rule is
        // null, so the check must come out false.
        Assert.Equal(rule is not null, Bhabhi.Game.Rules.Bhabhi.BhabhiFamily.IsClassicRoom(room));
        Assert.Equal(game, lobby.Device.Run(() => Cardgame.GameManager.instance!.Family.Key));
    }

    /// <summary>Steps until no advertisement overlay takes the clicks (they close themselves within seconds).</summary>
    private static void UntilAdsClosed(LobbyDriver lobby)
    {
        // Casts a ray at the middle of the screen, where an advertisement would take the click,
        // and steps while the object hit is named "Overlay". The limit of 1200 steps keeps the
        // loop finite; reaching it ends the wait without an error.
        for (int i = 0; i < 1200 && lobby.Device.Run(() => lobby.Device.Ui.Raycast(new System.Numerics.Vector2(lobby.Device.Screen.Width / 2f, lobby.Device.Screen.Height / 2f))?.Name == "Overlay"); i++)
            lobby.Step();
    }

    [Fact]
    public async Task A_first_visit_offers_no_play_again_and_a_new_name_hides_it()
    {
        await using var server = await TestServer.StartAsync();
        var lobby = LobbyDriver.Start(server, "A").UntilNameScreen();
        lobby.Fill(lobby.Menu.UserNameInput!, "Asha");
        // The name is long enough but this device has no last room yet, so there is nothing to
        // play again.
        Assert.False(lobby.Shows(lobby.Menu.PlayAgainButton!.SceneObject));
        lobby.Click(lobby.Menu.CreateUserNameButton!);
        lobby.Join("Blue");
        lobby.UntilTable();
        lobby.Device.Run(() =>
        {
            Bhabhi.Network.Net.LeaveRoom();
            lobby.Device.Scenes.LoadScene(0);
        });
        lobby.Step();
        lobby.UntilNameScreen();
        Assert.True(lobby.Shows(lobby.Menu.PlayAgainButton.SceneObject));
        // The button stands for the kept name together with the last room, so changing the name
        // withdraws it. The room itself is not forgotten, as the join field shows below.
        lobby.Type("x");
        Assert.False(lobby.Shows(lobby.Menu.PlayAgainButton.SceneObject));
        UntilAdsClosed(lobby); // the house advertisement of leaving the table covers the screen for a moment
        lobby.Click(lobby.Menu.CreateUserNameButton!);
        Assert.Equal("Blue", lobby.Menu.JoinRoomInput!.Text); // the last room waits in the join field
    }

    [Fact]
    public async Task Every_lobby_start_stores_thirteen_distinct_cards_without_fifty_one()
    {
        await using var server = await TestServer.StartAsync();
        var lobby = LobbyDriver.Start(server, "A");
        var hands = new List<List<int>>();
        for (int start = 0; start < 4; start++)
        {
            // The first pass uses the lobby that Start opened; the other three load the scene
            // again, and each load must draw anew.
            if (start > 0) lobby.Device.Scenes.LoadSceneNow(0);
            lobby.Step();
            var hand = StoredHand(lobby);
            Assert.Equal(13, hand.Distinct().Count());
            Assert.DoesNotContain(51, hand);
            // SequenceEqual compares card by card in order, so a hand counts as a repeat only when
            // the same cards come in the same order.
            Assert.DoesNotContain(hands, h => h.SequenceEqual(hand));
            hands.Add(hand);
        }
    }

    /// <summary>
    /// Reads the hand back from the device's settings and not from the running CardManager, so the
    /// tests see what was really stored.
    /// </summary>
    private static List<int> StoredHand(LobbyDriver lobby) => PlayerCardsSetting.Read(lobby.Device.Settings, 54);
}
