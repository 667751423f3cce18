using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Rules.ColourMatch;
using Bhabhi.Game.Scenes.Art;
using Bhabhi.Game.Table;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table.ColourMatch;

/// <summary>
/// The family's screen at the table: the card to match (with the colour a wild card named), the
/// draw pile and its count, "Draw" and "Pass", the two colour panels, and a hand of any size.
/// It follows the state each frame and changes nothing but the screen, so it may lag a frame
/// behind the messages; a draw asks it to catch up at once.
/// </summary>
public sealed class TableView : Component
{
    private ColourMatchFamily _family = null!;
    private GameManager _table = null!;
    private readonly List<SceneObject> _handButtons = new();
    private Image _faceUp = null!, _colourFrame = null!;
    private Text _colourName = null!, _pileCount = null!, _event = null!;
    private Button _draw = null!, _pass = null!;
    private string _shown = "";

    public static TableView Build(TableScreen screen, ColourMatchFamily family)
    {
        var felt = screen.Board.Felt;
        var gm = screen.Manager;
        var root = Ui.Object(felt, "ColourMatch");
        root.Stretch(0, 0, 0, 0);

        // The card to match and the pile, in the felt's lower right; a frame in the colour to follow.
        var frame = Ui.Panel(root, "ColourToFollow", Vector2.Zero, Vector2.Zero, Color.White, 10).At(new Vector2(0.78f, 0.21f), new Vector2(98, 132));
        frame.RaycastTarget = false;
        var faceUp = Ui.Image(root, "CardToMatch", TableArt.EmptySlot).At(new Vector2(0.78f, 0.21f), new Vector2(86, 120));
        faceUp.RaycastTarget = false;
        var colourName = Ui.Text(root, "ColourName", "", UiTheme.SmallTextSize, Color.White).At(new Vector2(0.78f, 0.035f), new Vector2(150, 26));
        var pile = Ui.Image(root, "Pile", TableArt.CardBack).At(new Vector2(0.9f, 0.24f), new Vector2(60, 84));
        pile.RaycastTarget = false;
        var pileCount = Ui.Text(root, "PileCount", "", UiTheme.SmallTextSize, TableArt.Gold).At(new Vector2(0.905f, 0.035f), new Vector2(110, 26));

        // What the last action card, wild card or draw did, in the upper left.
        var caption = Ui.Text(root, "EventCaption", "", UiTheme.TextSize, TableArt.Gold).At(new Vector2(0.2f, 0.82f), new Vector2(340, 34));

        // Draw and Pass in the lower left.
        var draw = Ui.Button(root, "DrawButton", "Draw", () => family.Draw(), UiTheme.Success).At(new Vector2(0.2f, 0.3f), new Vector2(150, 46));
        var pass = Ui.Button(root, "PassButton", "Pass", () => family.Pass(), UiTheme.Secondary).At(new Vector2(0.2f, 0.14f), new Vector2(150, 46));

        // The colour panels over the table, above the hand.
        gm._wildCardColorChoosePanel = ColourChoicePanel.Build(screen.Canvas, "WildCardColorChoosePanel", "Choose a colour",
            obj => gm.SendTurnWildCardColorChange(obj), obj => gm.SendTurnWildCard(obj)).Panel;
        gm._wildDraw4CardColorChoosePanel = ColourChoicePanel.Build(screen.Canvas, "WildDraw4CardColorChoosePanel", "Draw four: choose a colour",
            obj => gm.SendTurnWildCardDraw4(obj), obj => gm.SendTurnWildCard(obj)).Panel;

        var view = root.SceneObject.AddComponent<TableView>();
        view._family = family;
        view._table = gm;
        view._faceUp = faceUp;
        view._colourFrame = frame;
        view._colourName = colourName;
        view._pileCount = pileCount;
        view._event = caption;
        view._draw = draw;
        view._pass = pass;
        view._handButtons.AddRange(gm._playerCards.Select(i => i.SceneObject));
        DescribeTheGame(gm.canvas);
        draw.SceneObject.SetActive(false);
        pass.SceneObject.SetActive(false);
        return view;
    }

    protected override void OnFrame() => Refresh(force: false);

    protected override void OnLateFrame() => Refresh(force: false);

    /// <summary>Redraws what changed since the last look (everything when forced).</summary>
    public void Refresh(bool force)
    {
        var local = _table.LocalSeat;
        bool turn = local is { _isCurrentPlayingCard: true };
        var key = string.Join(",", local?._playerCardsInsideRoomCurrent ?? []) + $"|{turn}|{_family.Started}|{_family.FaceUp}|{_family.ColourToFollow}"
            + $"|{_family.DrewThisTurn}|{_family.LastEvent}|{_family.MayActNow()}|{_family.MayDraw()}|{_family.MayPass()}|{_family.Drawable}|{_table.MovePending}|{_table.IsGameOver}";
        if (!force && key == _shown) return;
        _shown = key;

        _faceUp.Sprite = _family.Started ? Face(_family.FaceUp) : TableArt.EmptySlot;
        int colour = _family.ColourToFollow;
        _colourFrame.Color = colour >= 0 ? CardArt.SuitColours[colour] : new Color(1, 1, 1, 0.25f);
        _colourName.Value = !_family.Started ? "" : colour >= 0 ? $"{ColourChoicePanel.ColourNames[colour]} to follow" : "To match";
        _event.Value = _family.LastEvent;
        _pileCount.Value = _family.Started ? $"{_family.Drawable} to draw" : "";
        SetShown(_draw.SceneObject, _family.MayDraw());
        SetShown(_pass.SceneObject, _family.MayPass());

        if (local is null || !_family.Started) return;
        // A card the referee has not shown yet (drawn a moment ago) gets its button when it is shown.
        var cards = HandView.Sorted(local._playerCardsInsideRoomCurrent.Where(id => id >= 0).ToList(), id => { var c = ColourCard.Of(id); return (c.Colour, c.Number); });
        HandView.Show(_handButtons, MakeButton, cards, Face, id => !_table.MovePending && _family.MayTap(local, id));
    }

    /// <summary>The waiting panel names this family and its rules instead of the table's first family.</summary>
    private static void DescribeTheGame(SceneObject? waitingPanel)
    {
        if (waitingPanel is null) return;
        foreach (var text in waitingPanel.GetComponentsInChildren<Text>())
        {
            if (text.SceneObject.Name == "Title") text.Value = "Colour Match";
            else if (text.SceneObject.Name == "Rules") text.Value = Rules;
        }
    }

    public const string Rules = "Match the colour or the number. 10 reverses, J skips, Q: the next draws two, K swaps hands. Empty your hand first to win.";

    private static void SetShown(SceneObject obj, bool shown)
    {
        if (obj.ActiveSelf != shown) obj.SetActive(shown);
    }

    private SceneObject MakeButton()
    {
        var parent = _table.ImageObjectForCardsParent ?? throw new InvalidOperationException("The hand area is not set.");
        var template = _table.ImageObjectForCards ?? throw new InvalidOperationException("The hand button template is not set.");
        return template.Instantiate(parent.Transform);
    }

    private static Sprite? Face(int id) => ActionFaces.For(ColourCard.Of(id), GameManager.CardSprite(id));
}
