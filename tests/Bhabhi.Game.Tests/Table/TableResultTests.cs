using Bhabhi.Game.Scenes.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>The result banner's lines, spoken to each screen's player; a right-to-left name keeps its direction to itself.</summary>
public class TableResultTests
{
    private const string Arabic = "سلام";
    private const string Isolated = "\u2068" + Arabic + "\u2069";

    public static TheoryData<TableResult, string, string, string> Cases => new()
    {
        // result, this screen's player, headline, detail
        { new(Winner: "Ann"), "Ann", TableResult.YouWon, "" },
        { new(Winner: "Ann"), "Bo", "Ann wins", "" },
        { new(Winner: "Ann", Loser: "Bo", MatchText: "Ann beats Bo 7 : 5"), "Bo", TableResult.YouLost, "Ann beats Bo 7 : 5" },
        { new(Loser: "Bo", LoserTitle: "the Bhabhi"), "Bo", "You are the Bhabhi", "" },
        { new(Loser: "Bo", LoserTitle: "the Bhabhi"), "Ann", "Bo is the Bhabhi", "" },
        { new(), "Ann", TableResult.GameOver, "" },
        // An Arabic name before Latin words: isolated, so the words and the digits keep their places.
        { new(Winner: Arabic), "Ann", Isolated + " wins", "" },
        { new(Winner: Arabic), Arabic, TableResult.YouWon, "" },
        { new(Winner: Arabic, Loser: "Bo"), "Bo", TableResult.YouLost, Isolated + " wins" },
        { new(Loser: Arabic, LoserTitle: "the Bhabhi"), "Ann", Isolated + " is the Bhabhi", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_screen_reads_the_result_in_its_own_words(TableResult result, string player, string headline, string detail) =>
        Assert.Equal((headline, detail), result.LinesFor(player));
}
