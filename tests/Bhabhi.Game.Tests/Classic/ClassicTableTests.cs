using Bhabhi.Game.Rules.Bhabhi;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Bots;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Classic;

/// <summary>
/// A room created with the classic house rule, played by taps on four devices.
/// Suits by block: hearts 0..12, clubs 13..25, diamonds 26..38, spades 39..51 (Aces first).
/// </summary>
public class ClassicTableTests
{
    [Fact]
    public async Task Followed_tricks_are_discarded_an_off_suit_card_gives_the_trick_away_and_the_last_holder_loses()
    {
        // Short hands so the game ends: the rest of the deck is dealt too, so each seat holds 13; the
        // rig puts the named cards first. Seat 0 holds the Ace of Spades and opens.
        await using var table = await FourSeatTable.AtTableAsync(rule: ClassicRule.Classic);
        await table.RigHandsAsync(FourSeatTable.HandsHolding([39, 1, 2], [40, 3, 14], [41, 4, 5], [42, 6, 27]));
        await table.SeatAllAsync();
        Assert.True(table.EveryDevice(i => table.Manager(i)!.Family is BhabhiFamily { Classic: true }));
        Assert.True(table.EveryDevice(i => table.Manager(i)!.Family.Key == TableFamilies.Bhabhi));

        // The opening trick: everyone follows spades; it is discarded, and the highest spade leads next.
        int opener = table.CurrentSeat(0);
        var order = table.Manager(0)!._sequenceOfPlayersTurns.ToArray();
        var spades = new Dictionary<int, int>();
        foreach (int seat in order)
        {
            int spade = table.PlayableCards(seat).Select(c => c.CardId).First(id => id / 13 == 3);
            // Must follow: every playable card is a spade once the Ace is down.
            if (seat != opener) Assert.All(table.PlayableCards(seat), c => Assert.Equal(3, c.CardId / 13));
            spades[seat] = spade;
            await table.PlayAsync(seat, spade);
        }
        var view = await table.UntilAgreedAsync(0);
        Assert.Empty(view.Trick);
        Assert.Equal(48, view.CardsBySeat.Sum()); // discarded: nobody picked it up
        int highest = spades.MaxBy(kv => kv.Value == 39 ? 100 : kv.Value).Key;
        Assert.Equal([highest], view.SeatsThatMayPlay);

        // Play on with a simple chooser until the game ends; every card played must have been legal.
        var random = new Random(5);
        for (int played = 0; !table.Manager(0)!.IsGameOver; played++)
        {
            Assert.True(played < 2000, "the game should end");
            var now = await table.UntilAgreedAsync(0);
            if (now.SeatsThatMayPlay.Length == 0) break;
            int seat = now.SeatsThatMayPlay[0];
            var playable = table.PlayableCards(seat);
            var hand = table.Manager(seat)!.LocalSeat!._playerCardsInsideRoomCurrent.ToList();
            var trick = table.Manager(seat)!._currentPlayingCards.ToList();
            Assert.All(playable, c => Assert.True(ClassicRule.MayPlay(c.CardId, hand, trick)));
            Assert.Equal(hand.Count(c => ClassicRule.MayPlay(c, hand, trick)), playable.Count);
            await table.PlayAsync(seat, playable[random.Next(playable.Count)].CardId);
            await table.StepUntilAsync("the turn or the end", () => table.EveryDevice(i => table.Manager(i)!.IsGameOver == table.Manager(seat)!.IsGameOver));
        }
        await table.StepUntilAsync("the game over everywhere", () => table.EveryDevice(i => table.Manager(i)!.IsGameOver));

        var cards = table.View(0).CardsBySeat;
        Assert.True(ClassicRule.IsOver(cards, out int loser));
        string caption = loser >= 0 ? " " + FourSeatTable.NickOf(loser) + " is the Bhabhi" : " Nobody is left holding cards";
        Assert.True(table.EveryDevice(i => table.Manager(i)!._winningUI!.Value == caption));
    }

    [Fact]
    public async Task Four_bots_play_a_classic_room_to_its_end()
    {
        await using var table = await BotTable.StartAsync();
        var maker = table.AddBot("Bot 1", "Classic", seed: 1, pauseSeconds: 0.05f, rule: ClassicRule.Classic);
        await table.RunUntilAsync("the room made", () => maker.Device.Run(() => Bhabhi.Network.Net.InRoom), 2_000);
        for (int i = 2; i <= 4; i++) table.AddBot($"Bot {i}", "Classic", seed: i, pauseSeconds: 0.05f);

        await table.RunUntilAsync("the game over everywhere", () => table.Devices.All(d => table.Manager(d) is { IsGameOver: true }), 60_000);

        Assert.All(table.Devices, d => Assert.True(table.Manager(d)!.Family is BhabhiFamily { Classic: true }));
        var counts = table.Manager(table.Devices[0])!.EverySeat().Select(s => s._playerCardsInsideRoomCurrent.Count).ToArray();
        Assert.True(counts.Count(c => c > 0) <= 1, $"cards left: {string.Join(",", counts)}");
    }
}
