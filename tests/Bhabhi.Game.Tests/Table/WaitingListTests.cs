/*
 * Compares the waiting panel's rows, read from the scene as text, with the expected names and
 * ready marks, on devices other than those where Ready was pressed.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

public class WaitingListTests
{
    /// <summary>
    /// Takes the first four children of the panel as rows and joins the texts of each row's
    /// children with " | ". Trimming spaces and bars at the ends makes a row of empty texts come
    /// out as an empty string.
    /// </summary>
    private static string[] Rows(FourSeatTable table, int i) => table[i].Run(() =>
        Enumerable.Range(0, 4).Select(k =>
        {
            var row = SceneObject.Find("WaitingList")!.Transform.Children[k].SceneObject;
            var texts = row.Transform.Children.Select(c => c.SceneObject.GetComponent<Text>()!.Value).ToArray();
            return string.Join(" | ", texts).Trim(' ', '|');
        }).ToArray());

    [Fact]
    public async Task The_waiting_panel_lists_everyone_in_the_room_and_who_has_pressed_ready()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.RigHandsAsync(FourSeatTable.HandsHolding([39], [], [], []));
        table.Step(2);
        string Row(int player, bool ready) => FourSeatTable.NickOf(player) + " | " + (ready ? WaitingList.ReadyMark : WaitingList.NotReadyMark);
        Assert.Equal([Row(0, false), Row(1, false), Row(2, false), Row(3, false)], Rows(table, 3));

        Assert.True(table.PressReady(0));
        Assert.True(table.PressReady(2));
        string[] expected = [Row(0, true), Row(1, false), Row(2, true), Row(3, false)];
        // The presses happen on devices 0 and 2 but are read on 1 and 3, so the test steps until
        // both panels have caught up.
        await table.StepUntilAsync("devices 1 and 3 to see two players ready", () => Rows(table, 1).SequenceEqual(expected) && Rows(table, 3).SequenceEqual(expected));
    }
}
