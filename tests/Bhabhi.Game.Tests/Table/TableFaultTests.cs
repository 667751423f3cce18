using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Bhabhi.Testing;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>Faults met while playing: a newcomer's hand, the table at game over, devices out of step, logged errors.</summary>
public class TableFaultTests
{
    [Fact]
    public async Task A_newcomer_who_replaces_a_player_before_Ready_gets_a_hand_from_a_new_deal_of_all_four()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        var firstDeal = table.DealtHands(0);

        await table.ReplaceAsync(3, "Newcomer");
        await table.JoinAsync(3);
        await table.UntilDealtAsync();
        // The newcomer's hand stands first, the other three follow it.
        await table.UntilAsync("one deal of the whole deck everywhere", () => table.EveryDevice(i =>
            table.DealtHands(i).SelectMany(h => h).Order().SequenceEqual(Enumerable.Range(0, 52))));

        // One shuffle for the four players here: four hands of 13 that make up the deck.
        var hands = table.DealtHands(0);
        Assert.All(hands, h => Assert.Equal(13, h.Length));
        Assert.Equal(Enumerable.Range(0, 52), hands.SelectMany(h => h).Order());
        Assert.True(table.EveryDevice(i => table.DealtHands(i).Zip(hands).All(p => p.First.SequenceEqual(p.Second))));
        Assert.False(firstDeal.Take(3).Zip(hands).All(p => p.First.SequenceEqual(p.Second)), "the three who stayed hold hands of the new deal");

        await table.SeatAllAsync();
        int opener = table.CurrentSeat(0);
        Assert.Contains(39, hands[opener]);
        var view = await table.PlayAsync(opener, 39);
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

        // Device 2 loses a card of seat 3's hand that no message took away.
        table[2].Run(() => table.SeatOn(2, 3)!._playerCardsInsideRoomCurrent.RemoveAt(0));
        int checksBefore = table.Manager(2)!.SyncChecks;
        int next = table.CurrentSeat(0);
        var card = table.PlayableCards(next)[0].CardId;
        table.Click(table[next], table.HandButton(next, card)!);
        table[next].Step();
        await table.UntilAsync("device 2 to check the next digest", () => table.Manager(2)!.SyncChecks > checksBefore);

        Assert.Equal(checksBefore + 1, table.Manager(2)!.SyncChecks);
        var report = Assert.Single(table[2].Log.ErrorLines);
        Assert.Contains("out of step with " + FourSeatTable.NickOf(next), report);
        Assert.Contains("s3.hand=", report);
        Assert.True(table.EveryDevice(i => i == 2 || table[i].Log.ErrorLines.Count == 0));
    }

    [Fact]
    public async Task A_digest_that_arrives_with_a_deal_no_frame_has_loaded_yet_is_compared_with_the_hand_loaded()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.RigHandsAsync(FourSeatTable.HandsHolding([39], [], [], []));
        await table.SeatAllAsync();
        // On device 2 seat 3's deal has arrived but no frame has loaded it yet, as when a busy device
        // takes the deal and the opener's digest in one batch of messages.
        table[2].Run(() =>
        {
            var seat = table.SeatOn(2, 3)!;
            seat._playerCardsInsideRoom.Clear();
            seat._playerCardsInsideRoomCurrent.Clear();
        });
        int checksBefore = table.Manager(2)!.SyncChecks;
        table.Click(table[0], table.HandButton(0, 39)!);
        table[0].Step();
        await table.UntilAsync("device 2 to check the opener's digest", () => table.Manager(2)!.SyncChecks > checksBefore);

        Assert.Empty(table[2].Log.ErrorLines);
        Assert.Equal(TableConstants.HandSize, table.SeatOn(2, 3)!._playerCardsInsideRoomCurrent.Count);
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
