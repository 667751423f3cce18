using Bhabhi.Game.Scenes;
using Bhabhi.Rules.Bhabhi;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>A whole game by scripted taps on four devices, to its end and back to the lobby.</summary>
public class TableFullGameTests
{
    /// <summary>Plays an off-suit card whenever it holds one (tricks end fast that way), else any card it may play.</summary>
    private static int Choose(FourSeatTable table, int device, Random random)
    {
        var playable = table.PlayableCards(device);
        var trick = table.Manager(device)!._currentPlayingCards;
        if (trick.Count > 0 && !BhabhiTrick.IsOpeningTrick(trick))
        {
            // The first card of the trick sets the lead suit. An empty trick has no lead yet, and
            // off-suit cards do not end an opening trick, so both go straight to the free choice
            // below.
            float lead = table.SuitOf(device, trick[0]);
            var offSuit = playable.Where(c => table.SuitOf(device, c.CardId) != lead).ToList();
            if (offSuit.Count > 0) return offSuit[random.Next(offSuit.Count)].CardId;
        }
        return playable[random.Next(playable.Count)].CardId;
    }

    [Theory]
    [InlineData(11)]
    [InlineData(29)]
    public async Task Four_devices_play_a_game_to_its_end_in_step_and_return_to_the_lobby(int seed)
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.RigHandsAsync(FourSeatTable.SeededHands(seed));
        await table.SeatAllAsync();
        var random = new Random(seed);

        int cardsPlayed = 0, lastPlayer = -1;
        while (!table.Manager(0)!.IsGameOver)
        {
            Assert.True(cardsPlayed < 1000, "the game should have ended");
            var before = await table.UntilAgreedAsync(0);
            Assert.Single(before.SeatsThatMayPlay);
            lastPlayer = before.SeatsThatMayPlay[0];
            var view = await table.PlayAsync(lastPlayer, Choose(table, lastPlayer, random));
            cardsPlayed++;
            if (cardsPlayed > 4) Assert.Equal(48, view.CardsBySeat.Sum() + view.Trick.Length);
            await table.UntilAsync("the game-over message, if any, everywhere",
                () => table.EveryDevice(i => table.Manager(i)!.IsGameOver == table.Manager(lastPlayer)!.IsGameOver));
        }

        Console.WriteLine($"seed {seed}: {cardsPlayed} cards played, {FourSeatTable.NickOf(lastPlayer)} won");
        Assert.True(cardsPlayed >= 16, "a player needs at least 13 cards of its own played");

        // The player who has just played holds no card and is named the winner on every device.
        string winner = " Winner is " + FourSeatTable.NickOf(lastPlayer);
        Assert.Equal(0, table.View(0).CardsBySeat[lastPlayer]);
        var loadsBefore = table.Devices.Select(d => d.Scenes.LoadCount).ToArray();
        var countdown = table.Devices.Select(_ => new List<string>()).ToArray();
        void Record()
        {
            for (int i = 0; i < 4; i++)
                if (table.Manager(i)?._restartTimerText?.Value is { Length: > 0 } text && (countdown[i].Count == 0 || countdown[i][^1] != text))
                    countdown[i].Add(text);
        }
        for (int i = 0; i < 4; i++)
        {
            var gm = table.Manager(i)!;
            Assert.Equal(winner, gm._winningUI!.Value);
            Assert.True(gm._winningUI.SceneObject.ActiveSelf);
            Assert.True(gm.GameOverScreen!.ActiveSelf);
        }

        // The game is over: a tap by the seat the turn passed to plays nothing.
        int next = table.CurrentSeat(0);
        if (next >= 0 && table.PlayableCards(next) is [var any, ..])
        {
            var trick = table.Manager(next)!._currentPlayingCards.ToArray();
            table[next].Run(() => table.Manager(next)!.SendTurn(any.Button.SceneObject));
            Assert.True(any.Button.SceneObject.ActiveSelf);
            Assert.Equal(trick, table.Manager(next)!._currentPlayingCards);
        }

        // "Restart in : " counts 25 down to 1; the lobby comes 1,500 frames (25 s at 60 a second) later, once
        // (a device may have taken the last card a frame before the others).
        Record();
        for (int f = 0; f < 1497; f++)
        {
            table.Step();
            Record();
        }
        Assert.True(table.EveryDevice(i => table[i].Scenes.ActiveIndex == GameScenes.TableIndex));
        for (int f = 0; f < 4 && !table.EveryDevice(i => table[i].Scenes.ActiveIndex == GameScenes.LobbyIndex); f++)
        {
            table.Step();
            Record();
        }
        Assert.True(table.EveryDevice(i => table[i].Scenes.ActiveIndex == GameScenes.LobbyIndex));
        table.Step(120);
        var expected = Enumerable.Range(1, 25).Reverse().Select(n => "Restart in : " + n).ToList();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected, countdown[i]);
            Assert.Equal(GameScenes.LobbyIndex, table[i].Scenes.ActiveIndex);
            Assert.Equal(loadsBefore[i] + 1, table[i].Scenes.LoadCount);
            Assert.Equal(0, table.Ads(i).RewardedVideos); // no advertisement on the way out
        }
    }
}
