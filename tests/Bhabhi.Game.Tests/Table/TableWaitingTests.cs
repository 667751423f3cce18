using Bhabhi.Engine;
using Bhabhi.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>The table before the seats are taken: the captions while the room fills, and the leave panel.</summary>
public class TableWaitingTests
{
    private static string Caption(FourSeatTable t, int i) => t.Manager(i)!._spawnPlayerButtonText!.Value;
    private static string Waiting(FourSeatTable t, int i) => t.Manager(i)!._waitingText!.Value;

    [Fact]
    public async Task The_table_waits_for_four_players_and_then_offers_Ready_everywhere()
    {
        await using var table = await FourSeatTable.StartAsync();

        await table.JoinAsync(0);
        table.Step();
        Assert.Equal("Waiting for other player...", Waiting(table, 0));
        Assert.Equal("Please wait for other Players", Caption(table, 0));

        await table.JoinAsync(1, 2);
        await table.UntilAsync("three players everywhere", () => table.EveryDevice(i => i > 2 || table[i].Network().PlayerList.Length == 3));
        table.Step();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(" ", Waiting(table, i));
            Assert.Equal("Please wait for other Players", Caption(table, i));
        }

        Assert.False(table.PressReady(0), "Ready with three players must create no seat");
        Assert.Null(table.Manager(0)!.LocalPlayer);
        Assert.True(table.Manager(0)!.canvas!.ActiveSelf);

        await table.JoinAsync(3);
        await table.UntilDealtAsync();
        table.Step();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal("Ready", Caption(table, i));
            Assert.Equal(" ", Waiting(table, i));
        }
    }

    /// <summary>
    /// A player waiting for others is never stuck: the back key's leave panel and the top bar's
    /// Leave button are over the waiting panel (they were under it, and neither took a click).
    /// </summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("the Leave button")]
    public async Task A_waiting_player_leaves_by_the_back_key_or_the_Leave_button(string way)
    {
        await using var table = await FourSeatTable.StartAsync(devices: 2);
        await table.JoinAsync(0, 1);
        table.Step();
        var gm = table.Manager(0)!;
        Assert.True(gm.canvas!.ActiveInHierarchy, "the waiting panel is up");
        if (way == "Escape") table.PressKey(0, Key.Escape);
        else table.Click(table[0], table[0].Run(() => SceneObject.Find("MenuButton")!.GetComponent<Button>()!));
        Assert.True(gm.LeaveScreen!.ActiveInHierarchy);

        // Click raycasts: it fails if anything (the waiting panel) covers the button.
        table.Click(table[0], table[0].Run(() => SceneObject.Find("LeaveButton")!.GetComponent<Button>()!));
        await table.StepUntilAsync("the lobby", () => table[0].Scenes.ActiveIndex == Bhabhi.Game.Scenes.GameScenes.LobbyIndex);
        Assert.False(table[0].Network().InRoom);
    }

    /// <summary>
    /// What the table draws holds no debug text (the ping as text, the card count, the advertising
    /// writer's lines): the connection shows as the signal indicator's bars and milliseconds.
    /// </summary>
    [Fact]
    public async Task The_table_draws_the_signal_indicator_and_no_debug_text()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();
        table.Step(200); // the joining interstitial has closed and written its line
        var texts = table[0].Run(() => table[0].BuildDrawList().Commands.OfType<Bhabhi.Engine.DrawText>().Select(t => t.Text).ToList());
        Assert.DoesNotContain(texts, t => t.Contains("NetworkPing") || t.Contains("Interstitial closed") || t.Contains("Deck Cards")
            || t.StartsWith(' ') && t.Trim().Length > 0 && t.Trim().All(char.IsDigit)); // the old card-pointer line, " 2"
        Assert.Contains(texts, t => t.EndsWith(" ms"));
    }

    [Fact]
    public async Task The_back_key_shows_and_hides_the_leave_panel()
    {
        // One device is enough here, because the panel answers to the local key without any other
        // player.
        await using var table = await FourSeatTable.StartAsync(devices: 1);
        await table.JoinAsync(0);
        var leave = table.Manager(0)!.LeaveScreen!;
        Assert.False(leave.ActiveSelf);

        table.PressKey(0, Key.Escape);
        Assert.True(leave.ActiveSelf);
        table.PressKey(0, Key.Escape);
        Assert.False(leave.ActiveSelf);
    }
}
