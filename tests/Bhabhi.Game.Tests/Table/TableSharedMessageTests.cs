using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>The messages every family shares: the card-count sheet, taking the table cards, the pile, the next hand.</summary>
public class TableSharedMessageTests
{
    [Fact]
    public async Task The_sheet_ranks_the_seats_by_cards_left_keeping_room_order_for_ties()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();
        int[] cardsBySeat = [7, 3, 0, 3];
        for (int i = 0; i < 4; i++)
            for (int seat = 0; seat < 4; seat++)
            {
                var copy = table.SeatOn(i, seat)!;
                copy._playerCardsInsideRoomCurrent.RemoveRange(cardsBySeat[seat], copy._playerCardsInsideRoomCurrent.Count - cardsBySeat[seat]);
            }

        int holder = table.CurrentSeat(0); // only the turn holder may show the sheet
        table[holder].Run(() => table.Manager(holder)!.LocalSeat!.ShowScore());
        await table.UntilAsync("the sheet on every device", () => table.EveryDevice(i => table.Manager(i)!._scoreScreenController!.SceneObject.ActiveSelf));

        for (int i = 0; i < 4; i++)
        {
            var gm = table.Manager(i)!;
            var viewIdOfSeat = Enumerable.Range(0, 4).Select(s => table.SeatOn(i, s)!.View!.ViewId).ToArray();
            Assert.Equal([viewIdOfSeat[2], viewIdOfSeat[1], viewIdOfSeat[3], viewIdOfSeat[0]], gm._scoreContainerUNO.Keys);
            Assert.Equal([0, 3, 3, 7], gm._scoreContainerUNO.Values);
            var sheet = gm._scoreScreenController!;
            Assert.Equal(new[] { 2, 1, 3, 0 }.Select(FourSeatTable.NickOf), sheet._scoresName.Select(t => t.Value));
            Assert.Equal(["0", "3", "3", "7"], sheet._scoresScore.Select(t => t.Value));
        }
    }

    [Fact]
    public async Task An_empty_pick_up_the_pile_and_the_next_games_hands_reach_every_device()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();

        // Taking an empty trick adds nothing (sent by the turn holder, the only one who may).
        int opener = table.CurrentSeat(0);
        table[opener].Run(() => table.Manager(opener)!.LocalSeat!.PickCards());
        table.Step(3);
        // The pick-up changes nothing, so agreeing proves nothing about its arrival. A property set
        // after it travels behind it: once every device sees that, the pick-up has run everywhere.
        table[opener].Run(() => Bhabhi.Network.Net.LocalPlayer!.SetCustomProperties(new Bhabhi.Network.PropertyTable { ["after"] = 1 }));
        await table.UntilAsync("the opener's messages everywhere", () => table.EveryDevice(i =>
            table[i].Run(() => Bhabhi.Network.Net.PlayerList[opener].CustomProperties.ContainsKey("after"))));
        await table.UntilAgreedAsync(opener);
        Assert.True(table.EveryDevice(i => table.View(i).CardsBySeat.All(c => c == 13)));

        // A second tap before the turn has moved on plays nothing more.
        table.Click(table[opener], table.HandButton(opener, 39)!);
        var other = table.Manager(opener)!._playerCards.First(b => b.SceneObject.ActiveSelf).SceneObject;
        table[opener].Run(() => table.Manager(opener)!.SendTurn(other));
        table[opener].Step();
        var view = await table.UntilAgreedAsync(opener);
        Assert.Equal([39], view.Trick);
        Assert.True(other.ActiveSelf);

        // The draw pile of the device whose player holds the turn (it has just played) replaces every device's.
        int[] pile = [5, 17, 39];
        table[opener].Run(() =>
        {
            table.Manager(opener)!._cardsInDeck = pile.ToList();
            table.Manager(opener)!.BroadcastDeckCards();
        });
        await table.UntilAsync("the pile everywhere", () => table.EveryDevice(i => table.Manager(i)!._cardsInDeck.SequenceEqual(pile)));

        // Emptying the hand lists loads the hands of the game being played, on every copy.
        for (int i = 0; i < 4; i++)
        {
            table.Manager(i)!._gameCount = 1;
            table[i].Run(() => table.Manager(i)!.ResetCardsAfterEveryGame());
        }
        await table.StepUntilAsync("the second game's hands", () => table.EveryDevice(i =>
            Enumerable.Range(0, 4).All(s => table.SeatOn(i, s)!._playerCardsInsideRoom.SequenceEqual(table.DealtHands(i, 1)[s]))));
        Assert.All(table.Manager(0)!._playerCards, b => Assert.True(b.SceneObject.ActiveSelf));
    }
}
