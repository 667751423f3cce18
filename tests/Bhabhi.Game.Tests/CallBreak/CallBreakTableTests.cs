using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Game.Scenes.Table.CallBreak;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.CallBreak;

/// <summary>A CallBreak game over the real server: four devices bid, play 13 tricks and close the game.</summary>
public class CallBreakTableTests
{
    private static CallBreakCard Card(FourSeatTable table, int id) => table[0].Run(() => CallBreakFamily.CardOf(id)!.Value);

    [Fact]
    public async Task Four_devices_bid_play_a_whole_game_and_move_to_the_next_hand_in_agreement()
    {
        await using var table = await FourSeatTable.AtTableAsync("callbreak-game", TableFamilies.CallBreak);
        await table.SeatAllAsync();
        await table.UntilDigestsAgreeAsync(0);

        // The holder of the Ace of Spades bids first, then the table goes round once.
        int first = Enumerable.Range(0, 4).Single(s => table.SeatOn(0, s)!._playerCardsInsideRoom.Contains(TableConstants.AceOfSpades));
        Assert.Equal(first, table.CurrentSeat(0));
        int[] bids = { 3, 2, 4, 1 };
        var bidOf = new int[4];
        var won = new int[4];
        for (int k = 0; k < 4; k++)
        {
            int seat = (first + k) % 4;
            Assert.Equal(seat, table.CurrentSeat(0));
            table.Step(); // the panel follows the turn at the next frame
            Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(i == seat, table.BiddingPanelShown(i)));
            Assert.Empty(table.PlayableCards(seat)); // no card before the bids are in
            await table.BidAsync(seat, bids[k]);
            bidOf[seat] = bids[k];
            Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(bids[k], table.SeatOn(i, seat)!._bidValue));
        }
        Assert.Equal(first, table.CurrentSeat(0)); // the first bidder leads the first trick

        // Thirteen tricks: every device offers exactly the legal cards and agrees after every card.
        for (int trick = 0; trick < 13; trick++)
        {
            int leader = table.CurrentSeat(0);
            var played = new List<(int seat, int card)>();
            for (int c = 0; c < 4; c++)
            {
                int seat = table.CurrentSeat(0);
                Assert.Equal((leader + c) % 4, seat);
                var hand = table.SeatOn(seat, seat)!._playerCardsInsideRoomCurrent.Select(id => Card(table, id)).ToList();
                int? lead = played.Count > 0 ? Card(table, played[0].card).Suit : null;
                var legal = CallBreakPlay.LegalCards(hand, lead).Select(x => x.Id).OrderBy(x => x).ToList();
                var offered = table.PlayableCards(seat).Select(p => p.CardId).OrderBy(x => x).ToList();
                Assert.Equal(legal, offered);
                int card = offered[(trick + c) % offered.Count];
                played.Add((seat, card));
                if (trick == 12 && c == 3)
                {
                    // The last card closes the game on its player's device a frame later; the others follow.
                    table.Click(table[seat], table.HandButton(seat, card)!);
                    break;
                }
                await table.PlayAsync(seat, card);
                await table.UntilDigestsAgreeAsync(seat);
            }
            var cards = played.Select(p => Card(table, p.card)).ToList();
            int winner = played[cards.FindIndex(x => x.Id == CallBreakTrick.WinningCard(cards, cards[0].Suit))].seat;
            won[winner]++;
            if (trick == 12) break;
            await table.StepUntilAsync("the trick's winner to lead", () => table.EveryDevice(i => table.CurrentSeat(i) == winner && table.Manager(i)!._currentPlayingCards.Count == 0));
            await table.UntilDigestsAgreeAsync(winner);
        }

        // The game closes once, on every device alike, and the next hand loads everywhere.
        await table.StepUntilAsync("the next game's hands", () => table.EveryDevice(i =>
            table.Manager(i)!._gameCount == 1 && table.Manager(i)!.EverySeat().All(s => s._playerCardsInsideRoomCurrent.Count == 13)
            && table.CurrentSeat(i) == (first + 1) % 4));
        await table.UntilDigestsAgreeAsync(0);
        var row = table.Manager(0)!._scoreContainer[1];
        Assert.Equal(4, row.Count);
        for (int i = 0; i < 4; i++)
        {
            var gm = table.Manager(i)!;
            Assert.Equal(1, gm._gameCount);
            Assert.Equal(new[] { 1 }, gm._scoreContainer.Keys);
            Assert.Equal(row, gm._scoreContainer[1]);
            Assert.All(gm.EverySeat(), s => Assert.Equal(-1, s._bidValue));
            Assert.All(gm.EverySeat(), s => Assert.Equal(0, s._winsCount));
            Assert.Equal(0, gm._turnCount);
            Assert.Equal((first + 1) % 4, table.CurrentSeat(i));
        }
        // The 13th trick stays on the felt, then the board of the game comes up: each seat's bid,
        // tricks and score. The next bidding waits for the player's "Continue".
        table.Step();
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(table.BiddingPanelShown(i)));
        var boards = table.Devices.Select(d => d.Run(() => SceneObject.FindObjectOfType<CallBreakBoard>()!)).ToList();
        await table.StepUntilAsync("the board on every screen", () => table.EveryDevice(i => table[i].Run(() => boards[i].Shown)));
        for (int i = 0; i < 4; i++)
            for (int seat = 0; seat < 4; seat++)
                Assert.Equal((CallBreakScore.Format(row[seat]), $"bid {bidOf[seat]} \u00b7 won {won[seat]}"), table[i].Run(() => boards[i].Cell(1, seat)));
        int next = (first + 1) % 4;
        Assert.False(table.BiddingPanelShown(next));
        table.PassTheBoard(next);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(table.BiddingPanelShown(i) == (i == next));
        }
        // Each score follows the rule from that seat's bid and the tricks it took; the match goes on.
        Assert.Equal(13, won.Sum());
        Assert.Equal(Enumerable.Range(0, 4).Select(s => CallBreakScore.Score(bidOf[s], won[s])), row);
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(table.Manager(i)!.IsGameOver));
    }
    /// <summary>The bidding panel's other ways to a bid: the arrow keys and the row of number buttons (the slider follows both).</summary>
    [Fact]
    public async Task The_arrow_keys_and_the_number_buttons_choose_the_bid()
    {
        await using var table = await FourSeatTable.AtTableAsync("callbreak-keys", TableFamilies.CallBreak);
        await table.SeatAllAsync();
        int first = table.CurrentSeat(0);
        table.Step();
        Assert.True(table.BiddingPanelShown(first));
        var d = table[first];
        var panel = table.CallBreak(first)!.BiddingPanel!;
        string Shown() => d.Run(() => panel.Value.Value);

        table.PressKey(first, Key.Right);
        table.PressKey(first, Key.Up);
        Assert.Equal("3", Shown());
        table.PressKey(first, Key.Left);
        Assert.Equal("2", Shown());

        table.Click(d, panel.Numbers[6]);
        Assert.Equal("7", Shown());
        Assert.Equal(TableArt.Gold, d.Run(() => panel.Numbers[6].Label!.Color)); // the chosen number is lit
        table.Click(d, panel.Send);
        var bidder = table.Manager(first)!.LocalSeat!;
        await Bhabhi.Testing.Network.NetWait.UntilAsync("the bid to come back", () => d.Run(() => bidder._bidValue == 7), d);
    }
}
