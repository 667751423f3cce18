using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Table;

namespace Bhabhi.Game.Scenes.Table.CallBreak;

/// <summary>
/// The five-game score sheet: a heading row with the players' names in the room's player order,
/// one row per game and the totals row. Its row and total texts are the table's score-screen
/// lists, so closing a game writes straight into them. From the first closed game on it stays up
/// as a scoreboard in the felt's empty top-left corner, clear of the plates, the trick, the
/// bidding panel and the avatars' strip; at the end of the match the board between games
/// (<see cref="CallBreakBoard"/>) takes its place.
/// </summary>
public sealed class CallBreakSheetPanel
{
    private sealed record Layout(Vector2 Min, Vector2 Max, float Top, float RowHeight, float FontSize, float TitleSize);

    // Inside the felt's top-left corner: above the left plate, below the avatars' strip, left of the bidding panel.
    private static readonly Layout Corner = new(new(0.083f, 0.547f), new(0.245f, 0.765f), 23, 19, 13.5f, 15);
    private static readonly Layout Final = new(new(0.24f, 0.07f), new(0.76f, 0.665f), 52, 40, 24, UiTheme.TitleSize * 0.8f);

    /// <summary>The share of a row's width that its label takes.</summary>
    private const float LabelShare = 0.16f;

    private readonly List<RectTransform> _rows = new();
    private readonly List<Text> _cells = new();

    public SceneObject Panel { get; private set; } = null!;
    public Text Title { get; private set; } = null!;

    /// <summary>The line under the final sheet that names the match's winner.</summary>
    public Text Result { get; private set; } = null!;
    public List<Text> Headings { get; } = new();

    /// <summary>Whether the sheet shows the end of the match (large) rather than the running scoreboard.</summary>
    public bool ShowsFinal { get; private set; }

    /// <summary>Builds the sheet and adds its rows and totals to <paramref name="sheet"/>'s lists.</summary>
    public static CallBreakSheetPanel Build(UiParent parent, ScoreScreencontroller sheet)
    {
        var view = new CallBreakSheetPanel();
        var panel = Ui.Panel(parent, "CallBreakSheet", Corner.Min, Corner.Max, UiTheme.PanelColor, 10);
        view.Panel = panel.SceneObject;
        view.Title = Ui.Text(panel, "Title", "Scores", Corner.TitleSize, TableArt.Gold);

        var heading = view.Row(panel, "Heading");
        view.Cell(heading, "Label", -1, "Game", UiTheme.MutedTextColor);
        for (int c = 0; c < ScoreSheet.Columns; c++) view.Headings.Add(view.Cell(heading, $"Name{c}", c, "", TableArt.Gold));

        var rows = new[] { sheet._scoresElementsRow1, sheet._scoresElementsRow2, sheet._scoresElementsRow3, sheet._scoresElementsRow4, sheet._scoresElementsRow5 };
        for (int r = 0; r < rows.Length; r++)
        {
            var row = view.Row(panel, $"Row{r + 1}");
            view.Cell(row, "Label", -1, (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiTheme.MutedTextColor);
            for (int c = 0; c < ScoreSheet.Columns; c++) rows[r].Add(view.Cell(row, $"Score{c}", c, "", UiTheme.TextColor));
        }

        var totals = view.Row(panel, "Total");
        var line = Ui.Image(totals, "Divider", null, TableArt.Gold.WithAlpha(0.5f));
        line.RaycastTarget = false;
        line.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        line.Rect().Pivot = new Vector2(0.5f, 1);
        line.Rect().SizeDelta = new Vector2(0, 1.5f);
        line.Rect().AnchoredPosition = Vector2.Zero;
        view.Cell(totals, "Label", -1, "Total", TableArt.Gold);
        for (int c = 0; c < ScoreSheet.Columns; c++) sheet._scoresElementsRowTotal.Add(view.Cell(totals, $"Total{c}", c, "", TableArt.Gold));

        view.Result = Ui.Text(panel, "Result", "", UiTheme.TextSize, TableArt.Gold).At(new Vector2(0.5f, 0), new Vector2(600, 40), new Vector2(0, 14));
        view.Apply(Corner);
        panel.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>The column headings, one name per column in the room's player order.</summary>
    public void SetNames(IReadOnlyList<string> names)
    {
        for (int c = 0; c < Headings.Count; c++) Headings[c].Value = c < names.Count ? names[c] : "";
    }

    /// <summary>
    /// Shows the sheet: the scoreboard in the corner during the match, the large sheet at its end
    /// with <paramref name="result"/> under it.
    /// </summary>
    public void Show(bool matchOver, string result = "")
    {
        Result.Value = matchOver ? result : "";
        Result.SceneObject.SetActive(matchOver);
        ShowsFinal = matchOver;
        Apply(matchOver ? Final : Corner);
        Title.Value = matchOver ? "Final scores" : "Scores";
        // The large sheet covers the felt's bottom edge, where the chat field sits: the scores go on top.
        if (matchOver) Panel.Transform.SetAsLastSibling();
        Panel.SetActive(true);
    }

    public void Hide() => Panel.SetActive(false);

    private void Apply(Layout layout)
    {
        Panel.Rect().SetAnchors(layout.Min, layout.Max);
        Title.At(new Vector2(0.5f, 1), new Vector2(400, layout.Top), new Vector2(0, -2));
        Title.FontSize = layout.TitleSize;
        for (int i = 0; i < _rows.Count; i++)
        {
            _rows[i].SizeDelta = new Vector2(-16, layout.RowHeight);
            _rows[i].AnchoredPosition = new Vector2(0, -layout.Top - i * layout.RowHeight);
        }
        foreach (var cell in _cells) cell.FontSize = layout.FontSize;
    }

    private RectTransform Row(Image panel, string name)
    {
        var row = Ui.Object(panel, name);
        row.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        row.Pivot = new Vector2(0.5f, 1);
        _rows.Add(row);
        return row;
    }

    /// <summary>A cell of a row: column -1 is the row's label, columns 0..3 share the width right of it.</summary>
    private Text Cell(RectTransform row, string name, int column, string value, Color color)
    {
        var text = Ui.Text(row, name, value, UiTheme.SmallTextSize, color, column < 0 ? TextAlign.MiddleLeft : TextAlign.MiddleCenter);
        float width = (1 - LabelShare) / ScoreSheet.Columns;
        float min = column < 0 ? 0 : LabelShare + column * width;
        float max = column < 0 ? LabelShare : min + width;
        text.Rect().SetAnchors(new Vector2(min, 0), new Vector2(max, 1));
        text.Rect().SizeDelta = new Vector2(-6, 0);
        text.Rect().AnchoredPosition = Vector2.Zero;
        text.Wrap = false;
        text.AutoSize = true;
        text.MinFontSize = 10;
        _cells.Add(text);
        return text;
    }
}
