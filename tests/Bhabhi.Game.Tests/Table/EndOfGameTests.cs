using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Bhabhi.Testing.Bots;
using Cardgame;

namespace Bhabhi.Game.Tests.Table;

/// <summary>
/// The end of a bot game of every family, as each of the four screens shows it: the result banner
/// over everything, worded for that screen's player, and the "Cards left" sheet (at the families
/// that count cards) with the name plates' counts at the moment it is drawn, never before the game
/// is over, and never at CallBreak.
/// </summary>
public class EndOfGameTests
{
    private const int FrameBudget = 40_000;

    private sealed record EndSeen(string Headline, string Detail, string Player);

    [Theory]
    [InlineData(TableFamilies.Bhabhi, null)]
    [InlineData(TableFamilies.Bhabhi, "classic")]
    [InlineData(TableFamilies.CallBreak, null)]
    [InlineData(TableFamilies.Uno, null)]
    [InlineData(TableFamilies.Duel, null)]
    public async Task Every_screen_shows_the_result_banner_and_a_card_count_sheet_that_matches_the_plates(string game, string? rule)
    {
        await using var table = await BotTable.StartAsync();
        string room = "End-" + game + rule;
        for (int i = 0; i < 4; i++)
            table.AddBot($"Bot {i + 1}", room, seed: 40 + i, pauseSeconds: 0.1f, game: game, rule: rule);
        var ends = new Dictionary<string, EndSeen>();
        var sheetsChecked = new HashSet<string>();
        var problems = new List<string>();

        await table.RunUntilAsync("every bot's table to end", () => table.Bots.All(b => b.Stopped), FrameBudget, () =>
        {
            foreach (var d in table.Devices)
            {
                if (!table.AtTable(d) || table.Manager(d) is not { } gm) continue;
                d.Run(() =>
                {
                    var sheet = gm._scoreScreenController!.SceneObject;
                    if (sheet.ActiveInHierarchy)
                    {
                        if (!gm.IsGameOver) problems.Add($"{d.Name}: the card-count sheet is up before the game is over");
                        else if (!CardCountSheet.CountsCards(gm.Family)) problems.Add($"{d.Name}: a card-count sheet at {game}");
                        else
                        {
                            var plates = Plates(gm);
                            var rows = SheetRows(gm);
                            if (rows.Count != 4 || rows.Any(r => !plates.TryGetValue(r.Name, out var count) || count != r.Cards))
                                problems.Add($"{d.Name}: the sheet says [{string.Join(", ", rows)}], the plates [{string.Join(", ", plates)}]");
                            sheetsChecked.Add(d.Name);
                        }
                    }
                    if (!ends.ContainsKey(d.Name) && SceneObject.FindObjectOfType<ResultBanner>() is { Shown: true } banner)
                        ends[d.Name] = new EndSeen(banner.Headline, banner.Detail, Net.NickName);
                });
            }
            return Task.CompletedTask;
        });

        Assert.Empty(problems);
        Assert.Equal(4, ends.Count);
        Assert.All(table.Devices, d => Assert.Equal(GameScenes.LobbyIndex, d.Scenes.ActiveIndex));
        if (game is TableFamilies.Bhabhi or TableFamilies.Uno) Assert.Equal(4, sheetsChecked.Count);
        else Assert.Empty(sheetsChecked);

        var seen = ends.Values.ToList();
        switch (game, rule)
        {
            case (TableFamilies.Duel, _):
                // Two duels: each winner reads "You won!", each loser "You lost" with the score.
                Assert.All(seen, e => Assert.True(e.Headline is TableResult.YouWon or TableResult.YouLost || e.Headline.Contains(" draw "), e.Headline));
                Assert.All(seen.Where(e => e.Headline is TableResult.YouWon or TableResult.YouLost), e => Assert.Contains(" : ", e.Detail));
                break;
            case (TableFamilies.Bhabhi, "classic"):
                var loser = Assert.Single(seen, e => e.Headline == "You are the Bhabhi");
                Assert.All(seen.Where(e => e != loser), e => Assert.Equal(loser.Player + " is the Bhabhi", e.Headline));
                break;
            case (TableFamilies.CallBreak, _) when !seen.Any(e => e.Headline == TableResult.YouWon):
                Assert.All(seen, e => Assert.Contains(" share the match with ", e.Headline)); // a tie on the best total
                break;
            default:
                // One winner: "You won!" on that screen, the winner's name (or the match) on the others'.
                var winner = Assert.Single(seen, e => e.Headline == TableResult.YouWon);
                Assert.All(seen.Where(e => e != winner), e => Assert.StartsWith(winner.Player + " wins", e.Headline));
                if (game == TableFamilies.CallBreak) Assert.StartsWith(winner.Player + " wins the match with ", winner.Detail);
                break;
        }
    }

    /// <summary>Name plate → the count its corner shows.</summary>
    private static Dictionary<string, int> Plates(GameManager gm) =>
        gm._FourPlayerNamesToShow.Zip(gm._FourPlayerBidsToShow)
            .Where(p => p.First.Value.Length > 0 && int.TryParse(p.Second.Value, out _))
            .ToDictionary(p => p.First.Value, p => int.Parse(p.Second.Value));

    private static List<(string Name, int Cards)> SheetRows(GameManager gm)
    {
        var sheet = gm._scoreScreenController!;
        return sheet._scoresName.Zip(sheet._scoresScore)
            .Where(r => r.First.Value.Length > 0)
            .Select(r => (r.First.Value, int.TryParse(r.Second.Value, out int n) ? n : -1))
            .ToList();
    }
}
