using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Lobby;
using Bhabhi.Game.Scenes;
using Bhabhi.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Presence;

/// <summary>The idle timeout at a seated table of four over the real server, on the fixed clock (60 frames a second).</summary>
public class TimeOutTests
{
    private const int FramesPerSecond = 60;

    private static TimeOut TimeOutOf(FourSeatTable t, int i) => t[i].Run(() => SceneObject.FindObjectOfType<TimeOut>()!);

    /// <summary>
    /// The scene is tested first: once a device is back in the lobby, the lookup of its TimeOut is
    /// skipped instead of reading a missing object.
    /// </summary>
    private static bool Warned(FourSeatTable t, int i) => t[i].Scenes.ActiveIndex == GameScenes.TableIndex && TimeOutOf(t, i).WarningShown;

    private static string WarningText(FourSeatTable t, int i) => TimeOutOf(t, i).TimeOutUI_Text!.Value;

    /// <summary>A seated table; every device has had input (the "Ready" click), so the 10-second limit holds.</summary>
    private static async Task<(FourSeatTable Table, int Opener)> SeatedAsync()
    {
        var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();
        return (table, table.CurrentSeat(0));
    }

    [Theory]
    [InlineData(0.01f, 0)]
    [InlineData(0.49f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(1.49f, 1)]
    [InlineData(4.51f, 5)]
    [InlineData(5f, 5)]
    [InlineData(-0.01f, 0)]
    public void The_warning_shows_whole_seconds_rounded_to_the_nearest(float left, int shown) => Assert.Equal(shown, TimeOut.SecondsLeft(left));

    [Fact]
    public async Task The_player_to_act_is_warned_5_4_3_2_1_0_and_then_leaves_its_seat_to_the_bot_while_the_waiting_players_never_are()
    {
        var (table, opener) = await SeatedAsync();
        await using var _ = table;
        table.PressKey(opener, Key.Left); // the last input: the ten seconds start here
        var shown = new List<string>();
        int framesToWarning = 0;
        bool othersWarned = false;
        await table.StepUntilAsync("the warning", () =>
        {
            othersWarned |= Enumerable.Range(0, 4).Any(i => i != opener && Warned(table, i));
            framesToWarning++;
            return Warned(table, opener);
        }, 12 * FramesPerSecond);
        Assert.InRange(framesToWarning, 10 * FramesPerSecond - 10, 10 * FramesPerSecond + 10);

        await table.StepUntilAsync("the opener back in the lobby", () =>
        {
            if (Warned(table, opener) && (shown.Count == 0 || shown[^1] != WarningText(table, opener))) shown.Add(WarningText(table, opener));
            othersWarned |= Enumerable.Range(0, 4).Any(i => i != opener && Warned(table, i));
            return table[opener].Scenes.ActiveIndex == GameScenes.LobbyIndex;
        }, 7 * FramesPerSecond);

        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0 }.Select(n => TimeOut.WarningText + n), shown);
        Assert.False(othersWarned);
        Assert.False(table[opener].Network().InRoom);
        // The idle player left: the referee's bot plays the seat from now on, and the others play on.
        table.SetAside(opener);
        int actor = table.Manager(table.PresentIndexes.First())!.SeatActors[opener];
        await table.UntilAsync("the seat the bot's", () => table.PresentIndexes.All(i => table.SeesAway(i, actor, forGood: true)));
        int witness = table.PresentIndexes.First();
        await table.StepUntilAsync("the bot's move in the idle player's seat",
            () => table.Manager(witness)!.MovesSeen.Any(m => m.Move.Seat == opener), 3 * FramesPerSecond);
        await table.UntilPresentAgreeWithRefereeAsync();
        Assert.All(table.PresentIndexes, i => Assert.Equal(GameScenes.TableIndex, table[i].Scenes.ActiveIndex));
        Assert.True(await table.PlayOnAsync(new Random(2), until: () => table.Manager(witness)!.MovesSeen.Count >= 5) > 0, "the others play on");
    }

    [Fact]
    public async Task Input_hides_the_warning_and_restarts_the_ten_seconds()
    {
        var (table, opener) = await SeatedAsync();
        await using var _ = table;
        await table.StepUntilAsync("the warning", () => Warned(table, opener), 12 * FramesPerSecond);
        // Reaching 3 means 5 and 4 have passed, so the input below lands in the middle of the
        // countdown.
        await table.StepUntilAsync("two seconds of the warning", () => WarningText(table, opener) == TimeOut.WarningText + 3, 3 * FramesPerSecond);

        table.PressKey(opener, Key.Left);
        Assert.False(Warned(table, opener));
        int frames = 0;
        await table.StepUntilAsync("the next warning", () => { frames++; return Warned(table, opener); }, 12 * FramesPerSecond);
        Assert.InRange(frames, 10 * FramesPerSecond - 10, 10 * FramesPerSecond + 10);
        // The countdown starts again at 5 and does not resume from the 3 it was stopped at.
        Assert.Equal(TimeOut.WarningText + 5, WarningText(table, opener));
    }

    /// <summary>
    /// The warning holds from the moment the table opens: a player who never touches the device
    /// (not even to press Ready) is warned after ten seconds like any other. The limit used to
    /// start out so long that it only began to count with the first input.
    /// </summary>
    [Fact]
    public async Task A_player_who_never_touches_the_table_is_warned_ten_seconds_after_it_opens()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        int frames = 0;
        await table.StepUntilAsync("the warning on every untouched device", () =>
        {
            frames++;
            return table.EveryDevice(i => Warned(table, i));
        }, 12 * FramesPerSecond);
        Assert.InRange(frames, 10 * FramesPerSecond - 10, 10 * FramesPerSecond + 10);
    }

    [Fact]
    public async Task A_seat_played_by_a_bot_is_never_warned()
    {
        var (table, opener) = await SeatedAsync();
        await using var _ = table;
        // The autoplay seat, slow enough that a person would have been warned long before it acts.
        table[opener].Run(() => table[opener].Lifecycle.Batch(() =>
        {
            var bot = new SceneObject("Autoplay").AddComponent<BotPlayer>();
            bot.EntersTheRoom = false;
            // Longer than the 17 seconds the wait may last, so the bot does not end its turn
            // during the test.
            bot.PauseSeconds = 30;
        }));
        int frames = 0;
        bool warned = false;
        await table.StepUntilAsync("sixteen seconds", () =>
        {
            warned |= Enumerable.Range(0, 4).Any(i => Warned(table, i));
            // Sixteen seconds exceed the ten of idling plus the five of countdown, so an
            // unattended person would have been warned and gone by now.
            return ++frames > 16 * FramesPerSecond;
        }, 17 * FramesPerSecond);
        Assert.False(warned);
        Assert.True(table[opener].Run(() => table.Manager(opener)!.LocalPlayerMustAct)); // it was this seat's move all along
    }
}
