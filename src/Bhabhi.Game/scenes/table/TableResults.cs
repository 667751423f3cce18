using Bhabhi.Game.Rules.Bhabhi;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Rules.Duel;
using Bhabhi.Game.Rules.ColourMatch;
using Bhabhi.Game.Scenes.Table.BhabhiGame;
using Bhabhi.Game.Scenes.Table.CallBreak;
using Bhabhi.Game.Scenes.Table.Duel;
using Bhabhi.Game.Scenes.Table.ColourMatch;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>The result of the game over at a table, read from its family's state by the family's own reader.</summary>
public static class TableResults
{
    public static TableResult Of(GameManager table) => table.Family switch
    {
        BhabhiFamily bhabhi => BhabhiResult.Of(table, bhabhi),
        CallBreakFamily callBreak => CallBreakResult.Of(callBreak),
        ColourMatchFamily => ColourMatchResult.Of(table),
        DuelFamily duel => DuelResult.Of(duel),
        _ => new TableResult(Winner: WinnerName(table)),
    };

    /// <summary>The nick name of the seat the table last named the winner, or none.</summary>
    public static string? WinnerName(GameManager table)
    {
        if (!Game.Table.TurnOrder.IsSeat(table._winnerIDOfPlayer)) return null;
        string? name = table.GetPlayerObj(table._winnerIDOfPlayer, table.EverySeat())?.OwnerName;
        return string.IsNullOrEmpty(name) ? null : name;
    }
}
