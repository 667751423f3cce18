using System.Numerics;
using Bhabhi.Engine;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table.Duel;

/// <summary>
/// The duel's screen over the table: panel 1 (this device's card) at the left, panel 2 (the
/// opponent's, under its cover until it is shown) at the right, between them the chosen statistic,
/// the two choice buttons, the bout's outcome and the status line; along the top the points of
/// both duels; and the result panel with the four seats' points at the end. It is built hidden
/// and shown only at a duel table.
/// </summary>
public sealed class DuelScreen
{
    public SceneObject Root { get; private set; } = null!;
    public DuelCardPanel Own { get; private set; } = null!;
    public DuelCardPanel Opponent { get; private set; } = null!;

    /// <summary>The cover over panel 2.</summary>
    public SceneObject Cover { get; private set; } = null!;

    public Button HeightButton { get; private set; } = null!;
    public Button WeightButton { get; private set; } = null!;

    /// <summary>The pressed and highlighted look the height button takes while height is chosen.</summary>
    public Sprite ClickedSprite { get; private set; } = null!;
    public Sprite UnclickedSprite { get; private set; } = null!;

    /// <summary>Shows "Height" or "Weight", the chosen statistic.</summary>
    public Text Selected { get; private set; } = null!;

    /// <summary>The bout's outcome: the winner's caption or "SAMECARDS".</summary>
    public Text Outcome { get; private set; } = null!;

    /// <summary>Whose choice it is, and the seconds left for it.</summary>
    public Text Status { get; private set; } = null!;

    /// <summary>The bout counter ("Bout 3 / 13").</summary>
    public Text BoutCounter { get; private set; } = null!;

    /// <summary>The points of both duels, one line each.</summary>
    public List<Text> DuelScores { get; } = new();

    public DuelResultPanel Result { get; private set; } = null!;

    /// <summary>How far each card panel's centre sits from the screen's middle.</summary>
    private const float PanelOffset = 335;

    public static DuelScreen Build(UiParent parent)
    {
        var s = new DuelScreen();
        // Below the avatars' strip, which stays in sight over the duel.
        var root = Ui.Panel(parent, "DuelScreen", new Vector2(0, 0), new Vector2(1, Bhabhi.Game.Avatar.AvatarArena.StripBottom), TableArt.Backdrop, 0);
        s.Root = root.SceneObject;

        var scores = Ui.Panel(root, "DuelScores", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Color(0, 0, 0, 0.35f), 12)
            .At(new Vector2(0.5f, 1), new Vector2(760, 40), new Vector2(0, -6));
        scores.RaycastTarget = false;
        for (int d = 0; d < 2; d++)
        {
            var line = Ui.Text(scores, $"DuelScore{d + 1}", "", UiTheme.SmallTextSize, d == 0 ? Color.White : UiTheme.TextColor)
                .At(new Vector2(d == 0 ? 0.25f : 0.75f, 0.5f), new Vector2(370, 34));
            line.AutoSize = true;
            s.DuelScores.Add(line);
        }

        s.Own = DuelCardPanel.Build(root, 1, new Vector2(-PanelOffset, -30));
        s.Opponent = DuelCardPanel.Build(root, 2, new Vector2(PanelOffset, -30));
        s.Cover = BuildCover(s.Opponent);

        var middle = Ui.Object(root, "Choice").Place(new Vector2(0.5f, 0.5f), new Vector2(270, 486), new Vector2(0, -14));
        s.BoutCounter = Ui.Text(middle, "BoutCounter", "", UiTheme.SmallTextSize, UiTheme.MutedTextColor)
            .At(new Vector2(0.5f, 1), new Vector2(260, 28), new Vector2(0, -8));
        s.Selected = Ui.Text(middle, "HeightWeightSelected", "", UiTheme.TitleSize, TableArt.Gold)
            .At(new Vector2(0.5f, 1), new Vector2(220, 50), new Vector2(0, -44));
        var (normal, highlighted, pressed, _) = UiArt.ButtonStates(UiTheme.Accent);
        s.UnclickedSprite = normal;
        s.ClickedSprite = UiArt.ButtonStates(DuelArt.Outline).pressed;
        s.HeightButton = Ui.Button(middle, "HeightButton", "Height", () => GameManager.instance?.SelectHeight())
            .At(new Vector2(0.5f, 0.5f), new Vector2(190, 58), new Vector2(0, 48));
        s.WeightButton = Ui.Button(middle, "WeightButton", "Weight", () => GameManager.instance?.SelectWeight())
            .At(new Vector2(0.5f, 0.5f), new Vector2(190, 58), new Vector2(0, -22));
        _ = highlighted;
        _ = pressed;
        s.HeightButton.Interactable = false;
        s.WeightButton.Interactable = false;
        s.Status = Ui.Text(middle, "DuelStatus", "", UiTheme.SmallTextSize, UiTheme.TextColor)
            .At(new Vector2(0.5f, 0.5f), new Vector2(264, 60), new Vector2(0, -100));
        s.Outcome = Ui.Text(middle, "DuelOutcome", "", UiTheme.TextSize, TableArt.Gold)
            .At(new Vector2(0.5f, 0), new Vector2(264, 100), new Vector2(0, 14));

        // The result goes over everything, the game-over panel's dim included (made last of the table).
        s.Result = DuelResultPanel.Build(parent);
        root.SceneObject.SetActive(false);
        return s;
    }

    /// <summary>The cover over panel 2's card: the back of a card and a question mark.</summary>
    private static SceneObject BuildCover(DuelCardPanel panel)
    {
        var cover = Ui.Panel(panel.Root.Rect(), "OpponentNotVisible", Vector2.Zero, Vector2.One, DuelArt.Cover, 18);
        cover.Rect().Stretch(8);
        cover.RaycastTarget = false;
        var back = Ui.Image(cover, "CardBack", TableArt.CardBack).At(new Vector2(0.5f, 0.58f), new Vector2(170, 238));
        back.RaycastTarget = false;
        Ui.Text(cover, "Hidden", "?", 72, TableArt.Gold).At(new Vector2(0.5f, 0.58f), new Vector2(120, 100));
        Ui.Text(cover, "HiddenCaption", "Shown once the statistic is chosen", UiTheme.SmallTextSize, UiTheme.MutedTextColor)
            .At(new Vector2(0.5f, 0), new Vector2(320, 40), new Vector2(0, 40));
        cover.SceneObject.SetActive(false);
        return cover.SceneObject;
    }

    /// <summary>The waiting panel tells what a duel table plays.</summary>
    public static void DescribeOnWaitingPanel(UiParent canvas)
    {
        if (canvas.Transform.Find("WaitingPanel/Card") is not { } card) return;
        if (card.Find("Title")?.SceneObject.GetComponent<Text>() is { } title) title.Value = "Duel";
        if (card.Find("Rules")?.SceneObject.GetComponent<Text>() is { } rules)
            rules.Value = "You against the seat across the table: 13 character cards, height or weight, the larger wins.";
    }

    /// <summary>Hands the screen objects of the duel to the table manager.</summary>
    public void Wire(GameManager gm)
    {
        gm._heightObject = HeightButton;
        gm._weightObject = WeightButton;
        gm._clickedSprite = ClickedSprite;
        gm._unClickedSprtie = UnclickedSprite;
        gm._heightBGs = [Own.HeightBG, Opponent.HeightBG];
        gm._weightBGs = [Own.WeightBG, Opponent.WeightBG];
        gm._heightWeightSelected = Selected;
        gm._opponentNotVisible = Cover;
        gm._localPlayerName = Own.Header;
        gm._opppnentPlayerName = Opponent.Header;
    }
}
