using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Bhabhi.Testing;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>Faults met while playing: a newcomer's hand, the table at game over, devices out of step, logged errors.</summary>
public class TableFaultTests
{
    public static TheoryData<int, bool> Replacements()
    {
        var cases = new TheoryData<int, bool>();
        for (int seat = 0; seat < 4; seat++)
        {
            cases.Add(seat, false);
            cases.Add(seat, true);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Replacements))]
    public async Task A_player_replaced_before_the_deal_makes_one_clean_deal_of_the_four_seated_with_one_opener_everywhere(int replaced, bool othersReady)
    {
        await using var table = await FourSeatTable.AtTableAsync();
        if (othersReady)
            for (int i = 0; i < 4; i++)
                if (i != replaced) Assert.True(table.PressReady(i));

        await table.ReplaceAsync(replaced, "Newcomer");
        await table.JoinAsync(replaced);
        await table.UntilDealtAsync();
        Assert.Empty(table.DealtHands()); // nothing is dealt before the four seats are taken
        await table.SeatAllAsync();

        // One shuffle for the four players here, and each device holds its own hand of it.
        var hands = table.DealtHands();
        Assert.All(hands, h => Assert.Equal(13, h.Length));
        Assert.Equal(Enumerable.Range(0, 52), hands.SelectMany(h => h).Order());
        for (int i = 0; i < 4; i++)
        {
            int seat = table.SeatNumberOf(i);
            Assert.Equal(hands[seat].Order(), table.SeatOn(i, seat)!._playerCardsInsideRoomCurrent.Order());
        }
        Assert.Equal(Enumerable.Range(0, 4), Enumerable.Range(0, 4).Select(table.SeatNumberOf).Order());
        // One opener, the same on every device: the holder of the Ace of Spades.
        int opener = Array.FindIndex(hands, h => h.Contains(39));
        Assert.True(table.EveryDevice(i => table.CurrentSeat(i) == opener));
        var view = await table.PlayAsync(table.DeviceAt(opener), 39);
        Assert.Equal(51, view.CardsBySeat.Sum());
    }

    [Fact]
    public async Task At_game_over_the_taken_last_trick_leaves_the_felt_and_no_seat_is_lit_on_any_device()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        // Short hands: after the opening trick seat 0 leads a heart, seat 1 answers with its last
        // card, a club: the Toochu ends the trick, seat 0 takes both, and seat 1 has won.
        await table.RigHandsAsync([[39, 5, 8], [40, 20], [41, 6], [42, 7]]);
        await table.SeatAllAsync();
        foreach (var (seat, card) in new[] { (0, 39), (1, 40), (2, 41), (3, 42), (0, 5) })
            await table.PlayAsync(seat, card);
        await table.PlayAsync(1, 20);
        await table.StepUntilAsync("the game-over message everywhere", () => table.EveryDevice(i => table.Manager(i)!.IsGameOver));

        for (int i = 0; i < 4; i++)
        {
            var gm = table.Manager(i)!;
            Assert.Empty(gm._currentPlayingCards);
            Assert.All(gm._FourCardsToShow, slot => Assert.Same(gm._defaultSprite, slot.GetComponent<Image>()!.Sprite));
            Assert.All(gm.EverySeat(), s => Assert.False(s._isCurrentPlayingCard));
            Assert.All(gm._FourPlayerHighlighterToShow, h => Assert.False(h.ActiveSelf));
            Assert.Equal(" Winner is " + FourSeatTable.NickOf(1), gm._winningUI!.Value);
        }
        Assert.Equal([3, 0, 1, 1], table.View(0).CardsBySeat);
    }

    [Fact]
    public async Task A_device_whose_table_was_corrupted_reports_the_divergence_at_the_first_check()
    {
        Assert.True(SyncCheck.Enabled, "tests run the debug build, which checks the tables");
        await using var table = await FourSeatTable.AtTableAsync();
        table.Errors.Expect("out of step");
        await table.RigHandsAsync(FourSeatTable.HandsHolding([39], [], [], []));
        await table.SeatAllAsync();
        await table.PlayAsync(0, 39);
        // The opener's digest must have been compared before the corruption, or it would be the
        // one found out of step (it can arrive after the corruption on a busy machine).
        await table.UntilAsync("device 2 to check the opener's digest", () => table.Manager(2)!.SyncChecks > 0);
        Assert.True(table.EveryDevice(i => !table[i].Log.Contains("out of step")));

        // Device 2 loses a card of seat 3's hand that no move took away.
        table[2].Run(() => table.Manager(2)!.Core!.Hands[3].Remove(-1));
        int checksBefore = table.Manager(2)!.SyncChecks;
        int next = table.CurrentSeat(0);
        var card = table.PlayableCards(next)[0].CardId;
        table.Click(table[next], table.HandButton(next, card)!);
        table[next].Step();
        await table.UntilAsync("device 2 to check the next digest", () => table.Manager(2)!.SyncChecks > checksBefore);

        Assert.Equal(checksBefore + 1, table.Manager(2)!.SyncChecks);
        var report = Assert.Single(table[2].Log.ErrorLines);
        Assert.Contains("out of step with " + FourSeatTable.NickOf(next), report);
        Assert.Contains("counts=", report);
        Assert.True(table.EveryDevice(i => i == 2 || table[i].Log.ErrorLines.Count == 0));
    }

    [Fact]
    public async Task The_fixture_fails_a_test_whose_device_logged_an_error_it_did_not_expect()
    {
        var table = await FourSeatTable.StartAsync(devices: 1);
        table[0].Run(() => Log.Error("something broke"));
        var failure = await Assert.ThrowsAsync<UnexpectedErrorException>(async () => await table.DisposeAsync());
        Assert.Contains("Player1: something broke", failure.Message);

        await using var expecting = await FourSeatTable.StartAsync(devices: 1);
        expecting.Errors.Expect("broke on purpose");
        expecting[0].Run(() => Log.Error("it broke on purpose"));
    }
}
