using Cardgame;

namespace Bhabhi.Game.Scenes.Table.ColourMatch;

/// <summary>How a colour-matching game ended: the first player with no card left wins.</summary>
public static class ColourMatchResult
{
    public static TableResult Of(GameManager table) => new(Winner: TableResults.WinnerName(table));
}
