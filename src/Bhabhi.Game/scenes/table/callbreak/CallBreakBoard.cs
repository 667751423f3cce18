using System.Globalization;
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table.CallBreak;

/// <summary>
/// The board between CallBreak games: every game so far with each player's bid, tricks won and
/// score, and the totals. It comes up once a game's 13th trick has been seen on the felt and stays
/// until the player presses "Continue"; until then the next game's bidding panel stays out of
/// the way (the table's state does not wait: the others may bid meanwhile). After the last game
/// it is the final sheet, under the result banner. Scores are the score sheet's, bids and tricks
/// the family's tallies of the games this device saw close.
/// </summary>
public sealed class CallBreakBoard : Component
{
    public const string ContinueCaption = "Continue";
    public const string FinalTitle = "Final scores";

    private GameManager? _table;
    private CallBreakFamily? _family;
    private TrickView? _trickView;
    private SceneObject? _board, _biddingGate, _sheetGate;
    private Text? _title;
    private readonly List<Text> _headings = new();
    private readonly List<List<(Text Score, Text Detail)>> _cells = new();
    private readonly List<Text> _totals = new();

    private int _gamesSeen;
    private bool _pending;

    public Button Continue { get; private set; } = null!;

    /// <summary>Whether the board is up.</summary>
    public bool Shown => _board is { ActiveSelf: true };

    /// <summary>Game seconds the board has been up (0 while it is not).</summary>
    public double ShownFor => Shown ? Device.Time.TimeAsDouble - _shownAt : 0;

    private double _shownAt;

    /// <summary>Whether the board is up, or due as soon as the last trick has been seen: the bidding waits for the player meanwhile.</summary>
    public bool HoldsThePlayer => Shown || _pending;

    /// <summary>What the board shows of game <paramref name="game"/> (1..5) for column <paramref name="column"/>: score, then "bid B · won W".</summary>
    public (string Score, string Detail) Cell(int game, int column) =>
        game >= 1 && game <= _cells.Count && column >= 0 && column < ScoreSheet.Columns
            ? (_cells[game - 1][column].Score.Value, _cells[game - 1][column].Detail.Value) : ("", "");

    public string Title => _title?.Value ?? "";

    /// <summary>Builds the board over the family's panels and puts the bidding panel and the corner sheet under gates it keeps.</summary>
    public static CallBreakBoard Build(TableScreen screen, CallBreakFamily family)
    {
        var root = Ui.Object(screen.Canvas, "CallBreakBoard").Anchors(Vector2.Zero, Vector2.One);
        var board = root.SceneObject.AddComponent<CallBreakBoard>();
        board._table = screen.Manager;
        board._family = family;
        board._trickView = screen.TrickView;
        board._biddingGate = family.BiddingPanel is { } bidding ? Gate(screen.Canvas, bidding.Panel, "BiddingGate") : null;
        board._sheetGate = family.SheetPanel is { } sheet ? Gate(screen.Canvas, sheet.Panel, "SheetGate") : null;
        board.BuildBoard(root);
        return board;
    }

    /// <summary>A full-size holder put where <paramref name="panel"/> was, with the panel moved into it: hiding the holder hides the panel whatever the family sets.</summary>
    private static SceneObject Gate(UiParent canvas, SceneObject panel, string name)
    {
        var gate = Ui.Object(canvas, name).Anchors(Vector2.Zero, Vector2.One);
        gate.SceneObject.Transform.SetSiblingIndex(panel.Transform.SiblingIndex);
        panel.Transform.SetParent(gate.SceneObject.Transform, worldPositionStays: false);
        return gate.SceneObject;
    }

    private void BuildBoard(RectTransform root)
    {
        var panel = Ui.Panel(root, "Board", new Vector2(0.21f, 0.12f), new Vector2(0.79f, 0.665f), new Color(0.08f, 0.1f, 0.14f), 16);
        panel.OutlineColor = TableArt.Gold.WithAlpha(0.7f);
        panel.OutlineThickness = 2;
        _board = panel.SceneObject;
        _title = Ui.Text(panel, "Title", "", UiTheme.TitleSize * 0.75f, TableArt.Gold).At(new Vector2(0.5f, 1), new Vector2(500, 40), new Vector2(0, -8));

        const float top = 50, rowHeight = 38, label = 0.16f;
        float width = (1 - label) / ScoreSheet.Columns;
        RectTransform Row(int r)
        {
            var row = Ui.Object(panel, $"Row{r}");
            row.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            row.Pivot = new Vector2(0.5f, 1);
            row.SizeDelta = new Vector2(-24, rowHeight);
            row.AnchoredPosition = new Vector2(0, -top - r * rowHeight);
            return row;
        }
        Text Cell(RectTransform row, int column, string value, float size, Color colour, float yMin = 0, float yMax = 1)
        {
            var text = Ui.Text(row, $"Cell{column}", value, size, colour, column < 0 ? TextAlign.MiddleLeft : TextAlign.MiddleCenter);
            float min = column < 0 ? 0 : label + column * width;
            text.Rect().SetAnchors(new Vector2(min, yMin), new Vector2(column < 0 ? label : min + width, yMax));
            text.Rect().SizeDelta = new Vector2(-6, 0);
            text.Rect().AnchoredPosition = Vector2.Zero;
            text.Wrap = false;
            text.AutoSize = true;
            text.MinFontSize = 10;
            text.Ellipsis = true;
            return text;
        }

        var heading = Row(0);
        Cell(heading, -1, "Game", 17, UiTheme.MutedTextColor);
        for (int c = 0; c < ScoreSheet.Columns; c++) _headings.Add(Cell(heading, c, "", 19, TableArt.Gold));
        int games = global::Bhabhi.Rules.CallBreak.CallBreakGame.MatchGames;
        for (int g = 1; g <= games; g++)
        {
            var row = Row(g);
            Cell(row, -1, g.ToString(CultureInfo.InvariantCulture), 17, UiTheme.MutedTextColor);
            var cells = new List<(Text, Text)>();
            for (int c = 0; c < ScoreSheet.Columns; c++)
                cells.Add((Cell(row, c, "", 21, UiTheme.TextColor, 0.36f, 1), Cell(row, c, "", 13, UiTheme.MutedTextColor, 0, 0.42f)));
            _cells.Add(cells);
        }
        var totals = Row(games + 1);
        var line = Ui.Image(totals, "Divider", null, TableArt.Gold.WithAlpha(0.5f));
        line.RaycastTarget = false;
        line.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        line.Rect().Pivot = new Vector2(0.5f, 1);
        line.Rect().SizeDelta = new Vector2(0, 1.5f);
        Cell(totals, -1, "Total", 18, TableArt.Gold);
        for (int c = 0; c < ScoreSheet.Columns; c++) _totals.Add(Cell(totals, c, "", 22, TableArt.Gold));

        Continue = Ui.Button(panel, "ContinueButton", ContinueCaption, Dismiss, UiTheme.Success)
            .At(new Vector2(0.5f, 0), new Vector2(200, 46), new Vector2(0, 12));
        panel.SceneObject.SetActive(false);
    }

    /// <summary>The player goes on to the next game's bidding.</summary>
    public void Dismiss() => _board?.SetActive(false);

    protected override void OnLateFrame()
    {
        if (_table is not { IsDestroyed: false } table || _family is not { } family) return;
        if (family.Sheet.Count > _gamesSeen)
        {
            _gamesSeen = family.Sheet.Count;
            _pending = true;
        }
        bool matchOver = table.IsGameOver || _gamesSeen >= global::Bhabhi.Rules.CallBreak.CallBreakGame.MatchGames;
        if (_pending && _trickView is not { Showing: true })
        {
            _pending = false;
            Fill(matchOver);
            _board?.SetActive(true);
            _shownAt = Device.Time.TimeAsDouble;
        }
        if (matchOver && Shown) Continue.SceneObject.SetActive(false);
        SetActive(_biddingGate, !HoldsThePlayer);
        SetActive(_sheetGate, !HoldsThePlayer && !matchOver);
    }

    private static void SetActive(SceneObject? gate, bool active)
    {
        if (gate is not null && gate.ActiveSelf != active) gate.SetActive(active);
    }

    private void Fill(bool matchOver)
    {
        if (_family is not { } family) return;
        var names = Net.InRoom ? Net.PlayerList.Select(p => p.NickName).ToList() : new List<string>();
        for (int c = 0; c < _headings.Count; c++) _headings[c].Value = c < names.Count ? names[c] : "";
        int games = global::Bhabhi.Rules.CallBreak.CallBreakGame.MatchGames;
        _title!.Value = matchOver ? FinalTitle : $"After game {_gamesSeen} of {games}";
        for (int g = 1; g <= _cells.Count; g++)
        {
            bool played = family.Sheet.Rows.TryGetValue(g, out var scores);
            bool tallied = family.Tallies.TryGetValue(g, out var record);
            for (int c = 0; c < ScoreSheet.Columns; c++)
            {
                var (score, detail) = _cells[g - 1][c];
                score.Value = played && c < scores!.Count ? CallBreakScore.Format(scores[c]) : "";
                detail.Value = played && tallied && c < record.Bids.Count && record.Bids[c] != global::Bhabhi.Rules.CallBreak.CallBreakRules.NoBid
                    ? $"bid {record.Bids[c]} \u00b7 won {record.Won[c]}" : "";
            }
        }
        var totals = family.Sheet.Totals().Select(t => CallBreakScore.Format(t)).ToArray();
        for (int c = 0; c < _totals.Count; c++) _totals[c].Value = c < totals.Length ? totals[c] : "";
        Continue.SceneObject.SetActive(!matchOver);
    }
}
