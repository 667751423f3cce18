using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes.Table.Duel;

/// <summary>
/// One card panel of the duel screen: the outline that marks its seat, a header, the card's
/// picture, and the named texts of the revealed card (number, name, category, height, weight),
/// with a highlight behind the height line and one behind the weight line. Panel 1 shows this
/// device's own card, panel 2 the opponent's.
/// </summary>
public sealed class DuelCardPanel
{
    public SceneObject Root { get; private set; } = null!;

    /// <summary>"BG1Outline" / "BG2Outline": opaque while it marks the seat (to choose, or the bout's winner).</summary>
    public Image Outline { get; private set; } = null!;

    public Text Header { get; private set; } = null!;
    public Image Card { get; private set; } = null!;
    public Text CardNumber { get; private set; } = null!;
    public Text Name { get; private set; } = null!;
    public Text Category { get; private set; } = null!;
    public Text Height { get; private set; } = null!;
    public Text Weight { get; private set; } = null!;
    public SceneObject HeightBG { get; private set; } = null!;
    public SceneObject WeightBG { get; private set; } = null!;

    /// <summary>The seat's points in this duel.</summary>
    public Text Points { get; private set; } = null!;

    public static readonly Vector2 Size = new(360, 470);
    private static readonly Vector2 CardSize = new(150, 210);

    /// <summary>The seat's nick name under the header.</summary>
    public Text Nick { get; private set; } = null!;

    /// <param name="number">1 for the own card, 2 for the opponent's</param>
    /// <param name="offset">the panel's centre from the middle of its parent</param>
    public static DuelCardPanel Build(UiParent parent, int number, Vector2 offset)
    {
        var p = new DuelCardPanel();
        string n = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var root = Ui.Object(parent, $"Panel{n}").Place(new Vector2(0.5f, 0.5f), Size + new Vector2(16, 16), offset);
        p.Root = root.SceneObject;

        p.Outline = Ui.Panel(root, $"BG{n}Outline", Vector2.Zero, Vector2.One, DuelArt.Outline, 22);
        p.Outline.RaycastTarget = false;
        p.Outline.Color = DuelArt.Outline.WithAlpha(0);
        var body = Ui.Panel(root, "Body", Vector2.Zero, Vector2.One, DuelArt.PanelColour, 18);
        body.Rect().Stretch(8);
        body.RaycastTarget = false;

        p.Header = Ui.Text(body, number == 1 ? "LocalPlayerHeader" : "OpponentHeader", "", UiTheme.SmallTextSize, TableArt.Gold, TextAlign.MiddleLeft)
            .At(new Vector2(0, 1), new Vector2(140, 26), new Vector2(14, -8));
        p.Nick = Ui.Text(body, $"Player{n}Nick", "", UiTheme.SmallTextSize, Color.White, TextAlign.MiddleLeft)
            .At(new Vector2(0, 1), new Vector2(200, 26), new Vector2(14, -32));
        p.Points = Ui.Text(body, $"Player{n}Points", "0", UiTheme.TitleSize, TableArt.Gold, TextAlign.MiddleRight)
            .At(new Vector2(1, 1), new Vector2(90, 44), new Vector2(-14, -10));
        Ui.Text(body, "PointsLabel", "points", UiTheme.SmallTextSize * 0.8f, UiTheme.MutedTextColor, TextAlign.MiddleRight)
            .At(new Vector2(1, 1), new Vector2(90, 20), new Vector2(-14, -52));

        p.Card = Ui.Image(body, $"Player{n}Card", null).At(new Vector2(0.5f, 1), CardSize, new Vector2(0, -50));
        p.Card.RaycastTarget = false;
        p.Card.SceneObject.SetActive(false); // until a card is revealed
        Ui.Text(body, "CardLabel", "card", UiTheme.SmallTextSize * 0.8f, UiTheme.MutedTextColor, TextAlign.MiddleLeft)
            .At(new Vector2(0, 1), new Vector2(60, 20), new Vector2(14, -232));
        p.CardNumber = Ui.Text(body, $"Player{n}CardNumber", "", UiTheme.SmallTextSize * 0.8f, UiTheme.MutedTextColor, TextAlign.MiddleLeft)
            .At(new Vector2(0, 1), new Vector2(40, 20), new Vector2(50, -232));

        p.Name = Line(body, $"Player{n}Name", -272, UiTheme.TextSize, Color.White);
        p.Category = Line(body, $"Player{n}Category", -304, UiTheme.SmallTextSize, UiTheme.MutedTextColor);
        (p.HeightBG, p.Height) = StatLine(body, n, "Height", "cm", -346);
        (p.WeightBG, p.Weight) = StatLine(body, n, "Weight", "kg", -396);
        return p;
    }

    private static Text Line(UiParent body, string name, float y, float size, Color colour) =>
        Ui.Text(body, name, "", size, colour).At(new Vector2(0.5f, 1), new Vector2(Size.X - 40, 30), new Vector2(0, y));

    /// <summary>A statistic line: its highlight, its label and unit, and the named value text.</summary>
    private static (SceneObject bg, Text value) StatLine(UiParent body, string n, string label, string unit, float y)
    {
        var line = Ui.Object(body, $"{label}Line").Place(new Vector2(0.5f, 1), new Vector2(Size.X - 40, 42), new Vector2(0, y));
        var bg = Ui.Panel(line, $"{label}BG{n}", Vector2.Zero, Vector2.One, DuelArt.Highlight, 10);
        bg.OutlineThickness = 2;
        bg.OutlineColor = TableArt.Gold;
        bg.RaycastTarget = false;
        bg.SceneObject.SetActive(false);
        Ui.Text(line, "Label", label, UiTheme.TextSize, UiTheme.TextColor, TextAlign.MiddleLeft).Rect().Stretch(14, 0, 0, 0);
        Ui.Text(line, "Unit", unit, UiTheme.SmallTextSize, UiTheme.MutedTextColor, TextAlign.MiddleRight).Rect().Stretch(0, 0, 14, 0);
        var value = Ui.Text(line, $"Player{n}{label}", "", UiTheme.TextSize, Color.White, TextAlign.MiddleRight);
        value.Rect().Stretch(0, 0, 52, 0);
        return (bg.SceneObject, value);
    }
}
