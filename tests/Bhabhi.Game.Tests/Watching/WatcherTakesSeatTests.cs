/*
 * Takes one person through a callbreak table that three bots leave one player short: in from the
 * lobby as a watcher, into the offered seat, Ready pressed, hand dealt. Each click depends on
 * state that arrives over the network, so a bounded wait on the table or the person's screen comes
 * before the next step.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Testing.Bots;
using Bhabhi.Testing.Lobby;
using Cardgame;

namespace Bhabhi.Game.Tests.Watching;

/// <summary>A watcher of a table that waits for its fourth player takes the free seat and plays: its table becomes a player's.</summary>
public sealed class WatcherTakesSeatTests
{
    [Fact]
    public async Task A_watcher_takes_the_free_seat_presses_Ready_and_is_dealt_a_hand()
    {
        await using var table = await BotTable.StartAsync();
        for (int i = 0; i < 3; i++) table.AddBot($"Bot {i + 1}", "Three", seed: i, game: "callbreak");
        await table.RunUntilAsync("three bots at the table", () => table.Bots.All(b => table.AtTable(b.Device) && table.Manager(b.Device)!.LocalSeat is null)
            && table.Server.Server.PlayersIn("Three") == 3, 3_000);

        var person = LobbyDriver.Start(table.Server, "Ann");
        person.Device.Run(() => Bhabhi.Game.Platform.Ads.Advertising.Current = new Bhabhi.Testing.Table.RecordingAdvertising()); // no interstitial over the table
        person.UntilNameScreen().EnterName("Ann");
        Assert.Equal("Three ( 3/4 ) ", person.RowLabels().Single());
        person.WatchFromList("Three");
        person.UntilTable();
        table.AddDevice(person.Device);
        // Both references are taken once and read again after the seat is taken, so the change
        // from watcher to player has to show on these same objects.
        var gm = person.Device.Run(() => GameManager.instance)!;
        var bar = person.Device.Run(() => SceneObject.FindObjectOfType<WatcherBar>())!;
        await table.RunUntilAsync("the watcher bar to offer a seat", () => person.Device.Run(() => bar.OffersSeat), 600);
        Assert.False(person.Device.Run(() => gm.canvas!.ActiveSelf));

        person.Click(bar.TakeSeatButton!);
        await table.RunUntilAsync("the seat to be this player's", () => person.Device.Run(() => !gm.IsWatching && gm.canvas!.ActiveSelf), 600);
        Assert.False(person.Device.Run(() => bar.Shown));
        person.Click(person.Device.Run(() => SceneObject.Find("ReadyButton")!.GetComponent<Button>())!);
        // Thirteen active cards make a full hand, 52 cards over four players. Core is tested first
        // because the condition may be polled while it is still null.
        await table.RunUntilAsync("the deal with the new player's hand", () => person.Device.Run(() => gm.Core is not null && gm.LocalSeatNumber >= 0
            && gm.HandButtons().Count(b => b.button.SceneObject.ActiveInHierarchy) == 13), 3_000);
        await table.UntilAgreedWithRefereeAsync("Three");
    }
}
