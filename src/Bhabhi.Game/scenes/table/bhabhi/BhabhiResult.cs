using Bhabhi.Game.Rules.Bhabhi;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table.BhabhiGame;

/// <summary>
/// How a Bhabhi game ended: under the table's own rule the first player out of cards wins; under
/// the classic rule everyone else gets away and the last one holding cards is the Bhabhi.
/// </summary>
public static class BhabhiResult
{
    public const string LoserTitle = "the Bhabhi";

    public static TableResult Of(GameManager table, BhabhiFamily family)
    {
        if (!family.Classic) return new TableResult(Winner: TableResults.WinnerName(table));
        var holding = table.EverySeat().Where(s => s._playerCardsInsideRoomCurrent.Count > 0).ToList();
        if (holding.Count != 1) return new TableResult(MatchText: "Nobody is left holding cards");
        string loser = holding[0].OwnerName;
        return new TableResult(Loser: loser, MatchText: loser + " is " + LoserTitle, LoserTitle: LoserTitle);
    }
}
