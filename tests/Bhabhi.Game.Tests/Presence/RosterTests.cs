/*
 * Checks the names that ConnectedPlayer lists on each device as players join and leave, and that
 * holding Tab shows the canvas. Rows and You supply the actual and expected text; joins and leaves
 * travel through the server, so the tests wait for row counts or names before comparing whole
 * lists.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Lobby;
using Bhabhi.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Presence;

/// <summary>The roster over the real server: own row, rows from the kept messages, rows of leavers removed, shown while Tab is held.</summary>
public class RosterTests
{
    /// <summary>
    /// A device without a roster object gives an empty list, so waits can poll it before the table
    /// scene is ready.
    /// </summary>
    private static IReadOnlyList<string> Rows(FourSeatTable t, int i) =>
        t[i].Run(() => SceneObject.FindObjectOfType<ConnectedPlayer>()?.Rows ?? []);

    private static string You(int i) => ConnectedPlayer.OwnPrefix + FourSeatTable.NickOf(i);

    [Fact]
    public async Task A_late_device_shows_the_earlier_rows_and_its_own_and_a_leavers_row_goes_everywhere()
    {
        await using var table = await FourSeatTable.StartAsync(devices: 3);
        await table.JoinAsync(0, 1);
        // Both rosters are complete before the third device joins, so its rows for these two must
        // come from what was sent before it arrived.
        await table.StepUntilAsync("the first two rosters", () => Rows(table, 0).Count == 2 && Rows(table, 1).Count == 2);
        await table.JoinAsync(2);
        await table.StepUntilAsync("every roster to hold three rows", () => table.EveryDevice(i => Rows(table, i).Count == 3));

        string[] nicks = [FourSeatTable.NickOf(0), FourSeatTable.NickOf(1), FourSeatTable.NickOf(2)];
        // Both sides are sorted, so this checks which rows exist and not their order.
        Assert.Equal(new[] { nicks[0], nicks[1], You(2) }.Order(), Rows(table, 2).Order());
        Assert.Equal(new[] { You(0), nicks[1], nicks[2] }.Order(), Rows(table, 0).Order());
        // Inactive texts are included because the roster is hidden while Tab is up; Single also
        // fails if the own row appears twice.
        var ownColour = table[2].Run(() => SceneObject.FindObjectOfType<ConnectedPlayer>()!.CurrentPlayers_GRID!
            .GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.Value == You(2)).Color);
        Assert.Equal(ConnectedPlayer.OwnColour, ownColour);

        table[1].Run(() => Net.LeaveRoom());
        await table.StepUntilAsync("the leaver's row to go", () => !Rows(table, 0).Contains(nicks[1]) && !Rows(table, 2).Contains(nicks[1]));
        Assert.Equal(new[] { You(0), nicks[2] }.Order(), Rows(table, 0).Order());
        Assert.Equal(new[] { nicks[0], You(2) }.Order(), Rows(table, 2).Order());
    }

    [Fact]
    public async Task The_roster_shows_while_Tab_is_held_only()
    {
        await using var table = await FourSeatTable.StartAsync(devices: 1);
        await table.JoinAsync(0);
        bool Shown() => table.Manager(0)!.cpCanvas!.ActiveSelf;

        table.Step();
        Assert.False(Shown());
        table.Input(0).Hold(Key.Tab);
        table.Step(3);
        Assert.True(Shown());
        table.Input(0).Release(Key.Tab);
        table.Step();
        Assert.False(Shown());
    }
}
