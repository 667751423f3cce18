using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Table;

namespace Bhabhi.Game.Scenes.Table.CallBreak;

/// <summary>
/// The five-game score sheet: a heading row with the players' names in the room's player order,
/// one row per game and the totals row. Its row and total texts are the table's score-screen
/// lists, so closing a game writes straight into them. During a match it sits on the upper felt,
/// clear of the bidding panel; at the end of the match it moves down, below the game-over card.
/// </summary>
public sealed class CallBreakSheetPanel
{
    private static readonly (Vector2 min, Vector2 max) DuringMatch = (new(0.27f, 0.5f), new(0.73f, 0.975f));
    private static readonly (Vector2 min, Vector2 max) AtMatchEnd = (new(0.27f, 0.05f), new(0.73f, 0.56f));

    /// <summary>The share of a row's width that its label takes.</summary>
    private const float LabelShare = 0.17f;
    private const float RowHeight = 36;

    public SceneObject Panel { get; private set; } = null!;
    public Text Title { get; private set; } = null!;
    public List<Text> Headings { get; } = new();

    /// <summary>Builds the sheet and adds its rows and totals to <paramref name="sheet"/>'s lists.</summary>
    public static CallBreakSheetPanel Build(UiParent parent, ScoreScreencontroller sheet)
    {
        var view = new CallBreakSheetPanel();
        var panel = Ui.Panel(parent, "CallBreakSheet", DuringMatch.min, DuringMatch.max, UiTheme.PanelColor.WithAlpha(0.97f));
        view.Panel = panel.SceneObject;
        view.Title = Ui.Text(panel, "Title", "Scores", UiTheme.TextSize, TableArt.Gold).At(new Vector2(0.5f, 1), new Vector2(400, 34), new Vector2(0, -6));

        var heading = Row(panel, "Heading", 0);
        Cell(heading, "Label", -1, "Game", UiTheme.MutedTextColor);
        for (int c = 0; c < ScoreSheet.Columns; c++) view.Headings.Add(Cell(heading, $"Name{c}", c, "", TableArt.Gold));

        var rows = new[] { sheet._scoresElementsRow1, sheet._scoresElementsRow2, sheet._scoresElementsRow3, sheet._scoresElementsRow4, sheet._scoresElementsRow5 };
        for (int r = 0; r < rows.Length; r++)
        {
            var row = Row(panel, $"Row{r + 1}", r + 1);
            Cell(row, "Label", -1, (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiTheme.MutedTextColor);
            for (int c = 0; c < ScoreSheet.Columns; c++) rows[r].Add(Cell(row, $"Score{c}", c, "", UiTheme.TextColor));
        }

        var totals = Row(panel, "Total", rows.Length + 1, divider: true);
        Cell(totals, "Label", -1, "Total", TableArt.Gold);
        for (int c = 0; c < ScoreSheet.Columns; c++) sheet._scoresElementsRowTotal.Add(Cell(totals, $"Total{c}", c, "", TableArt.Gold));

        Ui.Button(panel, "CloseButton", "\u00d7", () => panel.SceneObject.SetActive(false), UiTheme.Secondary, UiTheme.SmallTextSize)
            .At(new Vector2(1, 1), new Vector2(34, 30), new Vector2(-6, -6));
        panel.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>The column headings, one name per column in the room's player order.</summary>
    public void SetNames(IReadOnlyList<string> names)
    {
        for (int c = 0; c < Headings.Count; c++) Headings[c].Value = c < names.Count ? names[c] : "";
    }

    /// <summary>Shows the sheet; at the end of the match it moves below the game-over card.</summary>
    public void Show(bool matchOver)
    {
        var (min, max) = matchOver ? AtMatchEnd : DuringMatch;
        Panel.Rect().SetAnchors(min, max);
        Title.Value = matchOver ? "Final scores" : "Scores";
        Panel.SetActive(true);
    }

    public void Hide() => Panel.SetActive(false);

    private static RectTransform Row(Image panel, string name, int index, bool divider = false)
    {
        var row = Ui.Object(panel, name);
        row.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(-24, RowHeight);
        row.AnchoredPosition = new Vector2(0, -44 - index * RowHeight);
        if (divider)
        {
            var line = Ui.Image(row, "Divider", null, TableArt.Gold.WithAlpha(0.5f));
            line.RaycastTarget = false;
            line.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            line.Rect().Pivot = new Vector2(0.5f, 1);
            line.Rect().SizeDelta = new Vector2(0, 2);
            line.Rect().AnchoredPosition = Vector2.Zero;
        }
        return row;
    }

    /// <summary>A cell of a row: column -1 is the row's label, columns 0..3 share the width right of it.</summary>
    private static Text Cell(RectTransform row, string name, int column, string value, Color color)
    {
        var text = Ui.Text(row, name, value, UiTheme.SmallTextSize, color, column < 0 ? TextAlign.MiddleLeft : TextAlign.MiddleCenter);
        float width = (1 - LabelShare) / ScoreSheet.Columns;
        float min = column < 0 ? 0 : LabelShare + column * width;
        float max = column < 0 ? LabelShare : min + width;
        text.Rect().SetAnchors(new Vector2(min, 0), new Vector2(max, 1));
        text.Rect().SizeDelta = new Vector2(-8, 0);
        text.Rect().AnchoredPosition = Vector2.Zero;
        text.Wrap = false;
        text.AutoSize = true;
        text.MinFontSize = 12;
        return text;
    }
}
