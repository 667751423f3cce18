using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Lobby;
using Bhabhi.Network;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// The roster's panel (shown by the table while Tab is held): a card in the middle of the table
/// with a title and a column of rows, and the roster component on its own scene view.
/// </summary>
public static class RosterPanel
{
    /// <remarks>Tall enough for the four players and the rows of watchers under them.</remarks>
    public static (ConnectedPlayer Roster, SceneObject Canvas) Build(UiParent parent)
    {
        var canvas = Ui.Panel(parent, "ConnectedPlayersCanvas", new Vector2(0.36f, 0.25f), new Vector2(0.64f, 0.86f), new Color(0.07f, 0.09f, 0.12f), 14);
        canvas.OutlineColor = TableArt.Gold.WithAlpha(0.6f);
        canvas.OutlineThickness = 2;
        canvas.RaycastTarget = false;
        Ui.Text(canvas, "Title", "Players at the table", UiTheme.TextSize, TableArt.Gold).At(new Vector2(0.5f, 1), new Vector2(320, 40), new Vector2(0, -12));
        var grid = Ui.Column(canvas, "CurrentPlayers_GRID", spacing: 6).Anchors(new Vector2(0, 0), new Vector2(1, 1));
        grid.Rect().Stretch(24, 20, 24, 64);
        grid.ChildAlignment = TextAlign.UpperLeft;

        var rosterObject = new SceneObject("ConnectedPlayer");
        rosterObject.AddComponent<NetworkView>().SceneViewId = ConnectedPlayer.ViewId;
        var roster = rosterObject.AddComponent<ConnectedPlayer>();
        roster.CurrentPlayers_GRID = grid.SceneObject;
        roster.CurrentPlayer_PREFAB = Row(grid.SceneObject);
        canvas.SceneObject.SetActive(false);
        return (roster, canvas.SceneObject);
    }

    /// <summary>One row: a plate with the player's name in it.</summary>
    private static Template Row(SceneObject grid) => new("CurrentPlayer", _ =>
    {
        var row = Ui.Panel(grid, "CurrentPlayer", new Color(0.13f, 0.16f, 0.21f)).LayoutSize(preferredHeight: 40);
        row.CornerRadius = 8;
        row.RaycastTarget = false;
        var text = Ui.Text(row, "Name", "", UiTheme.TextSize * 0.9f, UiTheme.TextColor, TextAlign.MiddleLeft);
        text.Rect().Stretch(14, 0, 14, 0);
        text.Wrap = false;
        return row.SceneObject;
    });
}
