using Bhabhi.Testing.Bots;
using Bhabhi.Game.Scenes;

namespace Bhabhi.Game.Tests.Bots;

public class BotGameTests
{
    [Fact]
    public async Task Four_bots_play_a_whole_game_and_return_to_the_lobby()
    {
        await using var table = await BotTable.StartAsync();
        for (int i = 0; i < 4; i++) table.AddBot($"Bot {i + 1}", "Bots", seed: i);
        var winners = new Dictionary<string, string>();

        int frames = await table.RunUntilAsync("the game to end on every device", () => table.Bots.All(b => b.Stopped), 40_000, () =>
        {
            foreach (var d in table.Devices)
                if (table.Manager(d) is { GameOverScreen.ActiveInHierarchy: true } gm && gm._winningUI is { } w)
                    winners[d.Name] = w.Value;
            return Task.CompletedTask;
        });

        Assert.All(table.Bots, b => Assert.Equal("its table is over", b.StoppedBecause));
        Assert.Equal(4, winners.Count);
        Assert.Single(winners.Values.Distinct());
        Assert.StartsWith(" Winner is Bot ", winners.Values.First());
        Assert.All(table.Devices, d => Assert.Equal(GameScenes.LobbyIndex, d.Scenes.ActiveIndex));
        Assert.True(frames > 1500);
    }
}
