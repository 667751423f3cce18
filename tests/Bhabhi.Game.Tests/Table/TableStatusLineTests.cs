/*
 * Follows the status line on each device from the waiting for Ready to the second player's turn.
 * Status reads the text on the device asked about, so each step can check that the right screen
 * shows a line and that the others stay blank.
 */
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

public class TableStatusLineTests
{
    private static string Status(FourSeatTable table, int i) =>
        table[i].Run(() => Bhabhi.Engine.SceneObject.Find("TurnStatus")!.GetComponent<Bhabhi.Engine.Text>()!.Value);

    [Fact]
    public async Task A_player_reads_how_many_still_must_press_ready_then_your_turn_on_its_own_turn_only()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        // Giving card 39 to seat 0 makes it the opener, so the test knows whose screen must change
        // first.
        await table.RigHandsAsync(FourSeatTable.HandsHolding([39], [], [], []));
        Assert.Equal("", Status(table, 0)); // not ready yet: the waiting panel speaks

        Assert.True(table.PressReady(0));
        await table.StepUntilAsync("device 0's line", () => Status(table, 0) == "Waiting for 3 players to press Ready");
        Assert.True(table.PressReady(1));
        Assert.True(table.PressReady(2));
        // Three of the four seats are taken, so 4 - 3 = 1 is left and the wording turns singular.
        await table.StepUntilAsync("device 0 to see three seats", () => Status(table, 0) == "Waiting for 1 player to press Ready");
        Assert.True(table.PressReady(3));
        await table.StepUntilAsync("the opener known everywhere", () => table.EveryDevice(i => table.CurrentSeat(i) >= 0));
        int opener = table.CurrentSeat(0);
        Assert.Equal(0, opener);
        // The others must show an empty line, which also proves that their waiting text has been
        // cleared.
        await table.StepUntilAsync("'Your turn' on the opener's screen only",
            () => table.EveryDevice(i => Status(table, i) == (i == opener ? TableStatusLine.YourTurn : "")));

        await table.PlayAsync(opener, 39);
        // The next seat is read from device 0 alone, so all devices must first have moved on from
        // the opener.
        await table.StepUntilAsync("the turn to pass everywhere", () => table.EveryDevice(i => table.CurrentSeat(i) != opener));
        int next = table.CurrentSeat(0);
        await table.StepUntilAsync("'Your turn' on the next player's screen only",
            () => table.EveryDevice(i => Status(table, i) == (i == next ? TableStatusLine.YourTurn : "")));
    }
}
