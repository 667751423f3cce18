using System.Globalization;
using Bhabhi.Engine;
using Bhabhi.Game.Rules.Bhabhi;
using Bhabhi.Game.Rules.ColourMatch;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// When the "Cards left" sheet is up and what it says. It belongs to the end of a game whose
/// players count cards (Bhabhi, the colour game): it comes up once the game is over and its last
/// trick has been seen, never earlier (under the classic rule a player going out mid-game asked for
/// it), never at a table that keeps scores instead (CallBreak's sheet is its own) or at the duel.
/// Its rows are read from the seats as it is drawn, the same counts as the name plates, so a
/// pick-up after the sheet was first filled cannot leave it stale. The player may close it.
/// </summary>
public sealed class CardCountSheet : Component
{
    private GameManager? _table;
    private ScoreScreencontroller? _sheet;
    private TrickView? _trickView;
    private bool _opened, _closed;

    /// <summary>The rule runs beside the sheet (on an object that stays active), so it can keep the sheet down too.</summary>
    public static CardCountSheet Attach(UiParent parent, ScoreScreencontroller sheet, GameManager table, TrickView? trickView)
    {
        var rule = Ui.Object(parent, "CardCountSheetRule").SceneObject.AddComponent<CardCountSheet>();
        rule._sheet = sheet;
        rule._table = table;
        rule._trickView = trickView;
        return rule;
    }

    /// <summary>Whether this family's players count cards at the end (the sheet means nothing elsewhere).</summary>
    public static bool CountsCards(TableFamily family) => family is BhabhiFamily or ColourMatchFamily;

    /// <summary>The sheet's rows: every seat's name and the cards it holds now, fewest first (room order on a tie).</summary>
    public static IReadOnlyList<(string Name, int Cards)> Rows(GameManager table)
    {
        var seats = table.EverySeat();
        var rows = new List<(string, int)>();
        foreach (var player in Net.PlayerList)
            if (table.GetPlayerObj(player, seats) is { } seat)
                rows.Add((seat.DisplayedName, seat._playerCardsInsideRoomCurrent.Count));
        return rows.OrderBy(r => r.Item2).ToList(); // a stable sort: ties keep the room order
    }

    protected override void OnLateFrame()
    {
        if (_sheet is not { IsDestroyed: false } sheet || _table is not { IsDestroyed: false } table) return;
        var panel = sheet.SceneObject;
        bool due = table.IsGameOver && CountsCards(table.Family) && _trickView is not { Showing: true };
        if (!due)
        {
            if (panel.ActiveSelf) panel.SetActive(false);
            return;
        }
        if (!_opened)
        {
            _opened = true;
            panel.SetActive(true);
        }
        else if (!panel.ActiveSelf) _closed = true; // its × was pressed: it stays closed
        if (_closed)
        {
            if (panel.ActiveSelf) panel.SetActive(false);
            return;
        }
        var rows = Rows(table);
        for (int i = 0; i < sheet._scoresName.Count; i++)
        {
            Set(sheet._scoresName[i], i < rows.Count ? rows[i].Name : "");
            if (i < sheet._scoresScore.Count)
                Set(sheet._scoresScore[i], i < rows.Count ? rows[i].Cards.ToString(CultureInfo.InvariantCulture) : "");
        }
    }

    private static void Set(Text text, string value)
    {
        if (text.Value != value) text.Value = value;
    }
}
