using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Table;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>The table's overlays: the waiting panel, the leave panel, the card-count sheet and the game-over panel.</summary>
public static class TablePanels
{
    private static readonly Color Dim = new(0, 0, 0, 0.6f);

    public sealed record Waiting(SceneObject Panel, Button Ready, Text Caption, Text WaitingText);

    /// <summary>The waiting panel: the "Ready" button and the status texts while the room fills.</summary>
    public static Waiting WaitingPanel(UiParent parent)
    {
        var panel = Ui.Panel(parent, "WaitingPanel", Vector2.Zero, Vector2.One, Dim, 0);
        var card = Ui.Panel(panel, "Card", new Vector2(0.3f, 0.16f), new Vector2(0.7f, 0.84f));
        Ui.Text(card, "Title", "Bhabhi", UiTheme.TitleSize, TableArt.Gold).At(new Vector2(0.5f, 1), new Vector2(400, 60), new Vector2(0, -20));
        Ui.Text(card, "Rules", "Four players. The Ace of Spades opens; empty your hand first to win.", UiTheme.SmallTextSize, UiTheme.MutedTextColor)
            .At(new Vector2(0.5f, 1), new Vector2(440, 56), new Vector2(0, -86));
        WaitingList.Build(card, new Vector2(0.5f, 1)).Rect().Place(new Vector2(0.5f, 1), new Vector2(380, 120), new Vector2(0, -148));
        var waiting = Ui.Text(card, "WaitingText", " ", UiTheme.TextSize).At(new Vector2(0.5f, 0), new Vector2(440, 36), new Vector2(0, 150));
        var ready = Ui.Button(card, "ReadyButton", "Please wait for other Players", () => GameManager.instance?.SpawnPlayer(), UiTheme.Success)
            .At(new Vector2(0.5f, 0), new Vector2(380, 60), new Vector2(0, 28));
        var fill = Ui.Button(card, "FillWithBotsButton", FillWithBotsControl.Caption, null, UiTheme.Secondary, UiTheme.SmallTextSize)
            .At(new Vector2(0.5f, 0), new Vector2(260, 40), new Vector2(0, 98));
        fill.SceneObject.SetActive(false);
        card.SceneObject.AddComponent<FillWithBotsControl>().Button = fill;
        return new Waiting(panel.SceneObject, ready, ready.Label!, waiting);
    }

    /// <summary>What the leave panel tells a player who leaves a game under way.</summary>
    public const string BotTakesOverText = "A bot plays your seat for the rest of this game.";

    /// <summary>
    /// The leave panel: confirm leaving the table, or stay. Its note (shown by the table while a
    /// game is under way) says what becomes of the seat.
    /// </summary>
    public static (SceneObject Panel, Text Note) LeavePanel(UiParent parent)
    {
        var panel = Ui.Panel(parent, "LeaveScreen", Vector2.Zero, Vector2.One, Dim, 0);
        var card = Ui.Panel(panel, "Card", new Vector2(0.32f, 0.34f), new Vector2(0.68f, 0.66f));
        Ui.Text(card, "Question", "Leave the table?", UiTheme.TitleSize * 0.8f).At(new Vector2(0.5f, 1), new Vector2(380, 50), new Vector2(0, -26));
        var note = Ui.Text(card, "BotNote", BotTakesOverText, UiTheme.SmallTextSize, UiTheme.MutedTextColor)
            .At(new Vector2(0.5f, 1), new Vector2(440, 30), new Vector2(0, -78));
        note.SceneObject.SetActive(false);
        Ui.Button(card, "LeaveButton", "Leave", () => GameManager.instance?.LeaveRoom(), UiTheme.Danger)
            .At(new Vector2(0.5f, 0), new Vector2(160, 54), new Vector2(-90, 28));
        Ui.Button(card, "StayButton", "Stay", () => GameManager.instance?.ToggleLeaveScreen(), UiTheme.Secondary)
            .At(new Vector2(0.5f, 0), new Vector2(160, 54), new Vector2(90, 28));
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, note);
    }

    /// <summary>The card-count sheet over the middle of the felt: the seats from fewest to most cards left.</summary>
    public static ScoreScreencontroller ScoreScreen(UiParent parent)
    {
        var panel = Ui.Panel(parent, "ScoreScreen", new Vector2(0.38f, 0.3f), new Vector2(0.62f, 0.575f));
        var sheet = panel.SceneObject.AddComponent<ScoreScreencontroller>();
        Ui.Text(panel, "Title", "Cards left", UiTheme.SmallTextSize, TableArt.Gold).At(new Vector2(0.5f, 1), new Vector2(200, 30), new Vector2(0, -8));
        for (int i = 0; i < 4; i++)
        {
            var row = Ui.Object(panel, $"Row{i}").Place(new Vector2(0.5f, 1), new Vector2(250, 30), new Vector2(0, -42 - 34 * i));
            sheet._scoresName.Add(Ui.Text(row, "Name", "", UiTheme.SmallTextSize, align: TextAlign.MiddleLeft));
            sheet._scoresScore.Add(Ui.Text(row, "Score", "", UiTheme.SmallTextSize, TableArt.Gold, TextAlign.MiddleRight));
        }
        Ui.Button(panel, "CloseButton", "\u00d7", () => panel.SceneObject.SetActive(false), UiTheme.Secondary, UiTheme.SmallTextSize)
            .At(new Vector2(1, 1), new Vector2(34, 30), new Vector2(-6, -6));
        panel.SceneObject.SetActive(false);
        return sheet;
    }

    public sealed record LeftTable(SceneObject Panel, Text Line);

    /// <summary>Over everything, for the few seconds between a player leaving and the lobby: who left, and that the game is over.</summary>
    public static LeftTable LeftTablePanel(UiParent parent)
    {
        var panel = Ui.Panel(parent, "LeftTableNotice", Vector2.Zero, Vector2.One, Dim, 0);
        var card = Ui.Panel(panel, "Card", new Vector2(0.25f, 0.4f), new Vector2(0.75f, 0.6f));
        var line = Ui.Text(card, "Line", "", UiTheme.TextSize).At(new Vector2(0.5f, 0.5f), new Vector2(600, 40), new Vector2(0, 14));
        Ui.Text(card, "Next", "Back to the lobby in a moment...", UiTheme.SmallTextSize, UiTheme.MutedTextColor)
            .At(new Vector2(0.5f, 0.5f), new Vector2(600, 30), new Vector2(0, -24));
        panel.SceneObject.SetActive(false);
        return new LeftTable(panel.SceneObject, line);
    }

    /// <summary>
    /// The game-over dim over the table; the result banner, over every sheet, says how the game
    /// ended and counts down to the lobby. The dim lets clicks through, so the sheets (made after
    /// it, so drawn above) and the leave button stay usable.
    /// </summary>
    public static SceneObject GameOverPanel(UiParent parent)
    {
        var panel = Ui.Panel(parent, "GameOverScreen", Vector2.Zero, Vector2.One, new Color(0, 0, 0, 0.45f), 0);
        panel.RaycastTarget = false;
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
