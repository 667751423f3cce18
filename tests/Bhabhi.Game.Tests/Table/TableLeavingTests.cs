using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>A player leaving mid-game takes the whole table back to the lobby, each device leaving once.</summary>
public class TableLeavingTests
{
    private static bool FeedShows(FourSeatTable t, int i, string line) =>
        t.Manager(i)?.feedbox?.GetComponentsInChildren<Text>().Any(x => x.Value == line) ?? false;

    [Fact]
    public async Task When_a_player_leaves_every_device_returns_to_the_lobby_once()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();
        int opener = table.CurrentSeat(0);
        await table.PlayAsync(opener, 39);
        var loadsBefore = table.Devices.Select(d => d.Scenes.LoadCount).ToArray();

        // Player 3 opens the leave panel with the back key and confirms.
        table.PressKey(2, Key.Escape);
        var leave = table[2].Run(() => SceneObject.Find("LeaveButton")!.GetComponent<Button>()!);
        table.Click(table[2], leave);

        string line = FourSeatTable.NickOf(2) + " has left the game";
        await table.UntilAsync("the others to hear of it", () => table.EveryDevice(i => i == 2 || FeedShows(table, i, line)));
        // The others are told who left, on a notice over the table, before their lobby loads.
        string notice = FourSeatTable.NickOf(2) + " left the table; the game has ended";
        await table.StepUntilAsync("the notice on the others' screens", () => table.EveryDevice(i => i == 2
            || table[i].Scenes.ActiveIndex == GameScenes.LobbyIndex
            || table.Manager(i) is { LeftTableNotice.ActiveInHierarchy: true, LeftTableText.Value: var v } && v == notice));
        Assert.True(table.EveryDevice(i => i == 2 || table[i].Scenes.ActiveIndex != GameScenes.LobbyIndex), "the notice came and went before anyone looked");
        table.Step(120);
        Assert.True(table.EveryDevice(i => i == 2 || table[i].Scenes.ActiveIndex != GameScenes.LobbyIndex), "the lobby came before the notice's 3 s");
        await table.StepUntilAsync("every device in the lobby", () => table.EveryDevice(i => table[i].Scenes.ActiveIndex == GameScenes.LobbyIndex));
        table.Step(60);

        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(GameScenes.LobbyIndex, table[i].Scenes.ActiveIndex);
            Assert.Equal(loadsBefore[i] + 1, table[i].Scenes.LoadCount);
            Assert.Equal(0, table.Ads(i).RewardedVideos); // no advertisement on the way out
            Assert.NotEqual(ClientState.InRoom, table[i].Network().State);
        }
    }

    [Fact]
    public async Task The_feed_tells_of_each_arrival_for_three_seconds()
    {
        await using var table = await FourSeatTable.StartAsync(devices: 2);
        await table.JoinAsync(0, 1);
        string line = FourSeatTable.NickOf(1) + " has joined the game";
        await table.UntilAsync("the arrival in the feed", () => FeedShows(table, 0, line));
        table.Step(179);
        Assert.True(FeedShows(table, 0, line));
        table.Step(2);
        Assert.False(FeedShows(table, 0, line));
    }
}
