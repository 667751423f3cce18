using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>
/// A player leaving mid-game hands its seat to the referee's bot: the leaver goes to the lobby,
/// the others play on to the end, and every device then returns to the lobby once.
/// </summary>
public class TableLeavingTests
{
    /// <summary>
    /// Compares the whole text of a line, and counts a device with no table or no feed as not
    /// showing it.
    /// </summary>
    private static bool FeedShows(FourSeatTable t, int i, string line) =>
        t.Manager(i)?.feedbox?.GetComponentsInChildren<Text>().Any(x => x.Value == line) ?? false;

    [Fact]
    public async Task When_a_player_leaves_mid_game_the_others_play_on_and_every_device_returns_to_the_lobby_once()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();
        int opener = table.CurrentSeat(0);
        await table.PlayAsync(table.DeviceAt(opener), 39);
        var loadsBefore = table.Devices.Select(d => d.Scenes.LoadCount).ToArray();

        // Player 3 opens the leave panel with the back key: it says what becomes of the seat.
        table.PressKey(2, Key.Escape);
        Assert.True(table[2].Run(() => table.Manager(2)!.LeaveNote is { SceneObject.ActiveInHierarchy: true, Value: TablePanels.BotTakesOverText }));
        var leave = table[2].Run(() => SceneObject.Find("LeaveButton")!.GetComponent<Button>()!);
        table.Click(table[2], leave);
        await table.StepUntilAsync("the leaver in the lobby", () => table[2].Scenes.ActiveIndex == GameScenes.LobbyIndex);
        table.SetAside(2);

        string line = $"A bot plays {FourSeatTable.NickOf(2)}'s seat";
        await table.UntilAsync("the others to hear of it", () => table.EveryDevice(i => i == 2 || FeedShows(table, i, line)));
        table.Step(200);
        // No notice that the game has ended: the table goes on, with the bot in the seat.
        Assert.All(table.PresentIndexes, i => Assert.Equal(GameScenes.TableIndex, table[i].Scenes.ActiveIndex));
        Assert.All(table.PresentIndexes, i => Assert.False(table.Manager(i)!.LeftTableNotice!.ActiveInHierarchy));
        await table.PlayOnAsync(new Random(3));
        Assert.All(table.PresentIndexes, i => Assert.True(table.Manager(i)!.IsGameOver));

        await table.StepUntilAsync("every device in the lobby after the countdown",
            () => table.PresentIndexes.All(i => table[i].Scenes.ActiveIndex == GameScenes.LobbyIndex), 40 * 60);
        table.Step(60);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(GameScenes.LobbyIndex, table[i].Scenes.ActiveIndex);
            Assert.Equal(loadsBefore[i] + 1, table[i].Scenes.LoadCount);
            Assert.Equal(0, table.Ads(i).RewardedVideos); // no advertisement on the way out
            Assert.NotEqual(ClientState.InRoom, table[i].Network().State);
        }
    }

    /// <summary>Before the deal a leave only frees the place: the panel says nothing of bots, and the others wait for a fourth player.</summary>
    [Fact]
    public async Task A_leave_before_the_deal_leaves_the_others_waiting_for_a_fourth_player()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        table.PressReady(0);
        table.PressReady(1);
        table.PressKey(2, Key.Escape);
        Assert.False(table[2].Run(() => table.Manager(2)!.LeaveNote!.SceneObject.ActiveInHierarchy));
        table.Click(table[2], table[2].Run(() => SceneObject.Find("LeaveButton")!.GetComponent<Button>()!));
        table.SetAside(2);
        await table.UntilAsync("the others to see three players", () => table.PresentIndexes.All(i => table[i].Run(() => Net.PlayerList.Length == 3)));
        table.Step(240);
        Assert.All(table.PresentIndexes, i => Assert.Equal(GameScenes.TableIndex, table[i].Scenes.ActiveIndex));
        Assert.All(table.PresentIndexes, i => Assert.Null(table.Manager(i)!.Core));
    }

    [Fact]
    public async Task The_feed_tells_of_each_arrival_for_three_seconds()
    {
        await using var table = await FourSeatTable.StartAsync(devices: 2);
        await table.JoinAsync(0, 1);
        string line = FourSeatTable.NickOf(1) + " has joined the game";
        await table.UntilAsync("the arrival in the feed", () => FeedShows(table, 0, line));
        // Three seconds are 180 frames. The line must still show after 179 steps and be gone after
        // 181, which brackets that limit from both sides.
        table.Step(179);
        Assert.True(FeedShows(table, 0, line));
        table.Step(2);
        Assert.False(FeedShows(table, 0, line));
    }
}
