using Bhabhi.Game.Rules.Bhabhi;
using Bhabhi.Game.Table;
using Bhabhi.Rules.Bhabhi;
using Bhabhi.Testing.Bots;
using Bhabhi.Testing.Table;
using Cardgame;

namespace Bhabhi.Game.Tests.Classic;

/// <summary>
/// A room created with the classic house rule, played by taps on four devices and by four bots at
/// a refereed table. Suits by block: hearts 0..12, clubs 13..25, diamonds 26..38, spades 39..51 (Aces first).
/// </summary>
public class ClassicTableTests
{
    private static int GamesWon(FourSeatTable table, int i) =>
        int.TryParse(table[i].Run(() => table[i].Settings.GetString(GameManager.ScoreKey)), out int n) ? n : 0;

    [Fact]
    public async Task Followed_tricks_are_discarded_an_off_suit_card_gives_the_trick_away_and_the_last_holder_loses()
    {
        await using var table = await FourSeatTable.AtTableAsync(rule: ClassicRule.Classic);
        // Seat 0 holds the Ace of Spades and opens; each seat holds a spade to follow with.
        await table.RigHandsAsync(FourSeatTable.HandsHolding([39, 1, 2], [40, 3, 14], [41, 4, 5], [42, 6, 27]));
        await table.SeatAllAsync();
        Assert.True(table.EveryDevice(i => table.Manager(i)!.Family is BhabhiFamily { Classic: true }));
        Assert.True(table.EveryDevice(i => table.Manager(i)!.Family.Key == TableFamilies.Bhabhi));
        var wonBefore = Enumerable.Range(0, 4).Select(i => GamesWon(table, i)).ToArray();

        // The opening trick: everyone follows spades; it is discarded, and the highest spade leads next.
        int opener = table.CurrentSeat(0);
        var spades = new Dictionary<int, int>();
        for (int k = 0; k < 4; k++)
        {
            int seat = (opener + k) % 4, device = table.DeviceAt(seat);
            var playable = table.PlayableCards(device).Select(c => c.CardId).ToList();
            if (k == 0) Assert.Equal([39], playable); // the game opens with the Ace of Spades
            else Assert.All(playable, id => Assert.Equal(3, id / 13)); // must follow: only spades
            spades[seat] = playable[0];
            await table.PlayAsync(device, playable[0]);
            await table.UntilAgreedWithRefereeAsync();
        }
        var view = table.View(0);
        Assert.Empty(view.Trick);
        Assert.Equal(48, view.CardsBySeat.Sum()); // discarded: nobody picked it up
        int highest = spades.MaxBy(kv => kv.Value == 39 ? 100 : kv.Value).Key;
        Assert.Equal([highest], view.SeatsThatMayPlay);

        // Play on with a simple chooser until the game ends: each hand offers exactly the cards
        // that follow suit (or all when it cannot), and every device holds the referee's table.
        var random = new Random(5);
        for (int played = 0; !table.Manager(0)!.IsGameOver; played++)
        {
            Assert.True(played < 2000, "the game should end");
            int seat = table.CurrentSeat(0);
            if (seat < 0) break;
            int device = table.DeviceAt(seat);
            var playable = table.PlayableCards(device);
            var hand = table.Manager(device)!.LocalSeat!._playerCardsInsideRoomCurrent.ToList();
            var trick = table.Manager(device)!._currentPlayingCards.ToList();
            Assert.Equal(hand.Where(c => ClassicRule.MayPlay(c, hand, trick)).Order(), playable.Select(c => c.CardId).Order());
            await table.PlayAsync(device, playable[random.Next(playable.Count)].CardId);
            await table.UntilAgreedWithRefereeAsync();
        }
        await table.StepUntilAsync("the game over everywhere", () => table.EveryDevice(i => table.Manager(i)!.IsGameOver));

        // The rules name the loser (the last one holding cards) and the winner (the first one out).
        var game = table.Manager(0)!.Core!;
        var cards = table.View(0).CardsBySeat;
        Assert.True(cards.Count(c => c > 0) <= 1, $"cards left: {string.Join(",", cards)}");
        Assert.Equal(cards.Count(c => c > 0) == 1 ? Array.FindIndex(cards, c => c > 0) : -1, game.Loser);
        string caption = game.Loser >= 0 ? " " + FourSeatTable.NickOf(table.DeviceAt(game.Loser)) + " is the Bhabhi" : " Nobody is left holding cards";
        Assert.True(table.EveryDevice(i => table.Manager(i)!._winningUI!.Value == caption));
        int winner = Assert.Single(game.Winners);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(wonBefore[i] + (table.SeatNumberOf(i) == winner ? 1 : 0), GamesWon(table, i)));
    }

    [Fact]
    public async Task Four_bots_play_a_classic_room_to_its_end_holding_the_referee_s_table_after_every_move()
    {
        await using var table = await BotTable.StartAsync();
        var maker = table.AddBot("Bot 1", "Classic", seed: 1, pauseSeconds: 0.05f, rule: ClassicRule.Classic);
        await table.RunUntilAsync("the room made", () => maker.Device.Run(() => Bhabhi.Network.Net.InRoom), 2_000);
        for (int i = 2; i <= 4; i++) table.AddBot($"Bot {i}", "Classic", seed: i, pauseSeconds: 0.05f);

        int checkedMoves = 0, checks = 0;
        await table.RunUntilAsync("the game over everywhere", () => table.Devices.All(d => table.Manager(d) is { IsGameOver: true }), 60_000, async () =>
        {
            await table.UntilMovesBackAsync();
            int moves = table.Devices.Max(d => d.Run(() => table.Manager(d)?.Core?.MovesApplied ?? 0));
            if (moves == checkedMoves) return;
            await table.UntilAgreedWithRefereeAsync("Classic");
            checkedMoves = moves;
            checks++;
        });

        Assert.All(table.Devices, d => Assert.True(table.Manager(d)!.Family is BhabhiFamily { Classic: true }));
        var counts = table.Manager(table.Devices[0])!.EverySeat().Select(s => s._playerCardsInsideRoomCurrent.Count).ToArray();
        Assert.True(counts.Count(c => c > 0) <= 1, $"cards left: {string.Join(",", counts)}");
        Assert.True(checks >= table.Bots.Sum(b => b.CardsPlayed) / 2, $"only {checks} moves were checked");
    }
}
