using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>
/// The finished trick stays on the picture for its hold on every device, while the table's state
/// has already cleared it and moved the turn on; then the picture clears too.
/// </summary>
public class TrickViewTests
{
    // Suits by block: hearts 0..12, clubs 13..25, diamonds 26..38, spades 39..51.
    private static readonly int[][] Hands = FourSeatTable.HandsHolding(
        [42, 2], [39, 4, 5], [40, 15, 8], [41, 27]);

    private static TrickView ViewOn(FourSeatTable t, int i) => t[i].Run(() => SceneObject.FindObjectOfType<TrickView>()!);

    private static string[] Shown(FourSeatTable t, int i) =>
        t[i].Run(() => ViewOn(t, i).ShownCards.Select(s => s?.Name ?? "").Order().ToArray());

    [Fact]
    public async Task A_Toochu_trick_stays_marked_on_every_device_for_its_hold_after_the_state_cleared_it()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.RigHandsAsync(Hands);
        await table.SeatAllAsync();
        await table.PlayAsync(1, 39);
        await table.PlayAsync(2, 40);
        await table.PlayAsync(3, 41);
        await table.PlayAsync(0, 42);
        await table.StepUntilAsync("the opening trick's picture to clear", () => table.EveryDevice(i => !ViewOn(table, i).Showing));

        // Seat 1 leads a heart, seat 2 answers with a club: the Toochu ends the trick, seat 1 takes it.
        await table.PlayAsync(1, 4);
        var view = await table.PlayAsync(2, 15);
        Assert.Equal([1], view.SeatsThatMayPlay);
        for (int i = 0; i < 4; i++)
        {
            var gm = table.Manager(i)!;
            Assert.Empty(gm._currentPlayingCards);
            Assert.All(gm._FourCardsToShow, slot => Assert.Same(gm._defaultSprite, slot.GetComponent<Image>()!.Sprite));

            var trick = ViewOn(table, i);
            Assert.True(trick.Showing, $"device {i} shows the finished trick");
            Assert.Equal(["card-15", "card-4"], Shown(table, i));
            Assert.Equal(TrickView.ToochuMark, table[i].Run(() => trick.Mark));
            Assert.Equal(FourSeatTable.NickOf(1) + " takes the trick", table[i].Run(() => trick.Caption));
        }

        // Nobody plays: the picture keeps the trick for most of its hold, then clears by itself.
        float hold = ViewOn(table, 0).HoldSeconds;
        int frames = (int)(hold * 60);
        table.Step(frames / 2);
        Assert.True(table.EveryDevice(i => ViewOn(table, i).Showing));
        table.Step(frames / 2 + 10);
        Assert.True(table.EveryDevice(i => !ViewOn(table, i).Showing && Shown(table, i).Length == 0));
    }

    [Fact]
    public async Task The_next_trick_s_first_card_hurries_the_held_trick_off()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.RigHandsAsync(Hands);
        await table.SeatAllAsync();
        await table.PlayAsync(1, 39);
        await table.PlayAsync(2, 40);
        await table.PlayAsync(3, 41);
        await table.PlayAsync(0, 42);
        Assert.True(table.EveryDevice(i => ViewOn(table, i).Showing));
        Assert.True(table.EveryDevice(i => table[i].Run(() => ViewOn(table, i).Caption) == TrickView.ClearedCaption));

        // The opener leads again at once: its card is on the felt, and the held trick is gone within the sweep.
        await table.PlayAsync(1, 4);
        table.Step((int)(ViewOn(table, 0).SweepSeconds * 60) + 5);
        Assert.True(table.EveryDevice(i => !ViewOn(table, i).Showing));
        Assert.True(table.EveryDevice(i => table.Manager(i)!._currentPlayingCards.SequenceEqual([4])));
    }
}
