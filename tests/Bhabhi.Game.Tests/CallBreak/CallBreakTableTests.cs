using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Game.Scenes.Table.CallBreak;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Table;
using Bhabhi.Rules;
using Bhabhi.Rules.CallBreak;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.CallBreak;

/// <summary>
/// A CallBreak game played by clicks on four devices at a refereed table: the bidding panel, the
/// plates' bids and tricks, the cards each hand offers, the trick's winner, the sheet after the
/// game, and the next game's first bidder. After every move every device holds the referee's table.
/// </summary>
public class CallBreakTableTests
{
    private static string PlateText(FourSeatTable table, int device, int seat) => table[device].Run(() =>
    {
        var gm = table.Manager(device)!;
        return gm._FourPlayerBidsToShow[gm._sequenceOfPlayers.IndexOf(seat)].Value;
    });

    private static bool EveryPlateShows(FourSeatTable table, int seat, string text) =>
        table.EveryDevice(i => PlateText(table, i, seat) == text);

    [Fact]
    public async Task Four_devices_bid_play_a_whole_game_and_begin_the_next_one_as_the_referee_does()
    {
        await using var table = await FourSeatTable.AtTableAsync("callbreak-game", TableFamilies.CallBreak);
        var hands = FourSeatTable.SeededHands(7);
        await table.RigHandsAsync(hands);
        await table.SeatAllAsync();
        await table.UntilAgreedWithRefereeAsync();
        table.Step();

        // The holder of the Ace of Spades bids first; the round goes once round the table.
        int first = Array.FindIndex(hands, h => h.Contains(CardFacts.AceOfSpades));
        Assert.Equal(first, table.CurrentSeat(0));
        Assert.True(Enumerable.Range(0, 4).All(s => EveryPlateShows(table, s, BidDisplay.NotYet)));
        int[] bids = [3, 2, 4, 1];
        var bidOf = new int[4];
        for (int k = 0; k < 4; k++)
        {
            int seat = (first + k) % 4, device = table.DeviceAt(seat);
            Assert.Equal(seat, table.CurrentSeat(0));
            table.Step(); // the panel follows the turn at the next frame
            Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(i == device, table.BiddingPanelShown(i)));
            Assert.All(Enumerable.Range(0, 4), i => Assert.Empty(table.PlayableCards(i))); // no card before the bids are in
            await table.BidAsync(device, bids[k]);
            await table.UntilAgreedWithRefereeAsync();
            bidOf[seat] = bids[k];
            table.Step();
            Assert.True(EveryPlateShows(table, seat, k < 3 ? bids[k].ToString() : $"0/{bids[k]}"), $"seat {seat}'s plate after its bid");
        }
        Assert.Equal(first, table.CurrentSeat(0)); // the first bidder leads the first trick
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(table.BiddingPanelShown(i)));

        // Thirteen tricks: each hand offers exactly the cards the rules allow, and every device
        // holds the referee's table after every card.
        var won = new int[4];
        for (int trick = 0; trick < 13; trick++)
        {
            int leader = table.CurrentSeat(0);
            var played = new List<int>();
            for (int c = 0; c < 4; c++)
            {
                int seat = (leader + c) % 4, device = table.DeviceAt(seat);
                Assert.Equal(seat, table.CurrentSeat(0));
                var hand = table.SeatOn(device, seat)!._playerCardsInsideRoomCurrent.ToList();
                int? lead = played.Count > 0 ? CardFacts.Suit(played[0]) : null;
                var legal = CallBreakRules.LegalCards(hand, lead).Order().ToList();
                var offered = table.PlayableCards(device).Select(p => p.CardId).Order().ToList();
                Assert.Equal(legal, offered);
                Assert.All(Enumerable.Range(0, 4).Where(i => i != device), i => Assert.Empty(table.PlayableCards(i)));
                int card = offered[(trick + c) % offered.Count];
                played.Add(card);
                await table.PlayAsync(device, card);
                await table.UntilAgreedWithRefereeAsync();
            }
            int winner = (leader + played.IndexOf(CallBreakRules.WinningCard(played))) % 4;
            won[winner]++;
            if (trick == 12) break;
            Assert.Equal(winner, table.CurrentSeat(0)); // the trick's winner leads the next
            // The felt holds the trick and names its taker; the table's winner line (logs, tests) says it too.
            string taker = FourSeatTable.NickOf(table.DeviceAt(winner));
            Assert.True(table.EveryDevice(i => table[i].Run(() => SceneObject.FindObjectOfType<TrickView>()!.Caption == taker + " takes the trick")),
                $"every felt names {taker}");
            Assert.True(table.EveryDevice(i => table[i].Run(() => table.Manager(i)!._winningUI is { SceneObject.ActiveSelf: true } w && w.Value == " Winner is " + taker)));
            table.Step();
            Assert.True(EveryPlateShows(table, winner, $"{won[winner]}/{bidOf[winner]}"));
        }

        // The referee closes the game and deals the next: the sheet holds its row on every device,
        // the next seat on bids first, and the plates start afresh.
        await table.StepUntilAsync("the next game's bids", () => table.EveryDevice(i => table.Manager(i)!._gameCount == 1));
        await table.UntilAgreedWithRefereeAsync();
        table.Step(2);
        var expected = Enumerable.Range(0, 4).Select(s => CallBreakScore.FromTenths(CallBreakRules.ScoreInTenths(bidOf[s], won[s]))).ToList();
        int next = (first + 1) % 4;
        for (int i = 0; i < 4; i++)
        {
            var gm = table.Manager(i)!;
            Assert.Equal([1], gm._scoreContainer.Keys);
            Assert.Equal(expected, gm._scoreContainer[1]); // columns in the room's order: device i is seat i
            Assert.Equal(expected.Select(v => CallBreakScore.Format(v)), table[i].Run(() => gm._scoreScreenController!._scoresElementsRow1.Select(t => t.Value).ToList()));
            Assert.Equal(next, table.CurrentSeat(i));
            Assert.Equal(13, table.SeatOn(i, table.SeatNumberOf(i))!._playerCardsInsideRoomCurrent.Count);
            Assert.False(table[i].Run(() => gm._winningUI!.SceneObject.ActiveSelf)); // the last game's winner is not news
            Assert.False(gm.IsGameOver);
        }
        // The 13th trick stays on the felt, then the board of the game comes up: each seat's bid,
        // tricks and score. The next bidding waits for the player's "Continue".
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(table.BiddingPanelShown(i)));
        var boards = table.Devices.Select(d => d.Run(() => SceneObject.FindObjectOfType<CallBreakBoard>()!)).ToList();
        await table.StepUntilAsync("the board on every screen", () => table.EveryDevice(i => table[i].Run(() => boards[i].Shown)));
        for (int i = 0; i < 4; i++)
            for (int seat = 0; seat < 4; seat++)
                Assert.Equal((CallBreakScore.Format(expected[seat]), $"bid {bidOf[seat]} \u00b7 won {won[seat]}"), table[i].Run(() => boards[i].Cell(1, seat)));
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(table.BiddingPanelShown(i)));
        for (int i = 0; i < 4; i++)
        {
            table.PassTheBoard(i);
            var sheet = table.CallBreak(i)!.SheetPanel!;
            Assert.True(table[i].Run(() => sheet.Panel.ActiveInHierarchy && !sheet.ShowsFinal), "the running sheet is up");
            Assert.Equal(i == table.DeviceAt(next), table.BiddingPanelShown(i));
        }
        Assert.Equal(13, won.Sum());
        Assert.True(Enumerable.Range(0, 4).All(s => EveryPlateShows(table, s, BidDisplay.NotYet)));
    }

    [Fact]
    public async Task A_bid_the_referee_refuses_gives_the_panel_back_and_changes_no_table()
    {
        await using var table = await FourSeatTable.AtTableAsync("callbreak-refused", TableFamilies.CallBreak);
        await table.SeatAllAsync();
        await table.UntilAgreedWithRefereeAsync();
        int first = table.CurrentSeat(0), next = (first + 1) % 4, device = table.DeviceAt(next);
        string before = table.RefereeDigest();

        // The next seat's device believes the first bid is in (a device that went astray), so its
        // panel offers a bid out of turn; the referee refuses it.
        table[device].Run(() => table.Manager(device)!.Core!.Apply(Move.Bid(first, 3)));
        table.Step();
        Assert.True(table.BiddingPanelShown(device));
        var panel = table.CallBreak(device)!.BiddingPanel!;
        table.Click(table[device], panel.Send);
        Assert.False(table.BiddingPanelShown(device)); // gone while the bid is on its way
        await table.UntilAsync("the refusal to arrive", () => !table[device].Run(() => table.Manager(device)!.MovePending));
        Assert.True(table[device].Log.Contains("The table refused this player's move"));
        table.Step();
        Assert.True(table.BiddingPanelShown(device), "the panel is back for another try");
        Assert.Equal(before, table.RefereeDigest());
        Assert.All(Enumerable.Range(0, 4).Where(i => i != device), i => Assert.Equal(before, table[i].Run(() => table.Manager(i)!.Core!.Digest())));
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
