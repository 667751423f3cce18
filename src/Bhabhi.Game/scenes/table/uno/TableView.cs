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
    private Button _draw = null!, _pass = null!, _pile = null!;
    private SceneObject _pileGlow = null!;

    // Centres on the felt (0..1), in the gaps the seats' slots and plates leave.
    private static readonly Vector2 MatchAt = new(0.412f, 0.5f), BadgeAt = new(0.412f, 0.692f);
    private static readonly Vector2 PileAt = new(0.587f, 0.569f), PileCountAt = new(0.587f, 0.728f);
    private static readonly Vector2 DrawAt = new(0.587f, 0.339f), PassAt = new(0.587f, 0.217f);
    private static readonly Vector2 CaptionAt = new(0.231f, 0.806f);
    private static readonly Vector2 SeatCardSize = new(66, 92);

    /// <summary>Places a widget by its centre at <paramref name="at"/> of its parent.</summary>
    private static T Centre<T>(T widget, Vector2 at, Vector2 size) where T : Component
    {
        var rect = widget.Rect();
        rect.AnchorMin = rect.AnchorMax = at;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        return widget;
    }
    private string _shown = "";

    public static TableView Build(TableScreen screen, ColourMatchFamily family)
    {
        var felt = screen.Board.Felt;
        var gm = screen.Manager;
        var root = Ui.Object(felt, "ColourMatch");
        root.Stretch(0, 0, 0, 0);

        // The middle of the felt is the play area, as in every colour-matching game: the card to
        // match (in a frame of the colour to follow) left of the centre and the draw pile right of
        // it, in the gaps between the seats' last cards, with Draw and Pass under the pile. Every
        // part is placed by its centre, clear of the slots and plates at 1280x720 and 800x600.
        // The seats' last cards are smaller than the card to match: the eye goes to the card that counts.
        foreach (var slot in screen.Board.Slots) slot.Rect().SizeDelta = SeatCardSize;
        var frame = Centre(Ui.Panel(root, "ColourToFollow", Vector2.Zero, Vector2.Zero, Color.White, 10), MatchAt, new Vector2(98, 132));
        frame.RaycastTarget = false;
        var faceUp = Centre(Ui.Image(root, "CardToMatch", TableArt.EmptySlot), MatchAt, new Vector2(86, 120));
        faceUp.RaycastTarget = false;
        var badge = Centre(Ui.Panel(root, "ColourBadge", Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.07f, 0.1f, 0.92f), 8), BadgeAt, new Vector2(100, 24));
        badge.RaycastTarget = false;
        var colourName = Ui.Text(badge, "ColourName", "", 15, Color.White);
        colourName.Rect().Stretch(4, 0, 4, 0);
        colourName.Wrap = false;
        colourName.AutoSize = true;
        colourName.MinFontSize = 10;
        // A click on the pile draws, like the Draw button; the pile is lit while it may.
        var pileGlow = Centre(Ui.Panel(root, "PileGlow", Vector2.Zero, Vector2.Zero, TableArt.Gold.WithAlpha(0.25f), 10), PileAt, new Vector2(72, 96));
        pileGlow.OutlineColor = TableArt.Gold;
        pileGlow.OutlineThickness = 2;
        pileGlow.RaycastTarget = false;
        var pile = Centre(Ui.ImageButton(root, "Pile", TableArt.CardBack, () => family.Draw()), PileAt, new Vector2(60, 84));
        pile.Colors = pile.Colors with { Disabled = Color.White }; // the glow, not a faded pile, says whether it draws
        var pileCount = Centre(Ui.Text(root, "PileCount", "", 16, TableArt.Gold), PileCountAt, new Vector2(100, 22));
        pileCount.Wrap = false;
        pileCount.AutoSize = true;
        pileCount.MinFontSize = 11;

        // What the last action card, wild card or draw did, in the upper left, on one line (a
        // name such as "Bot 7" never breaks in two).
        var caption = Centre(Ui.Text(root, "EventCaption", "", 22, TableArt.Gold), CaptionAt, new Vector2(380, 32));
        caption.Wrap = false;
        caption.AutoSize = true;
        caption.MinFontSize = 13;

        // Draw and Pass under the pile.
        var draw = Centre(Ui.Button(root, "DrawButton", "Draw", () => family.Draw(), UiTheme.Success, 19), DrawAt, new Vector2(96, 38));
        var pass = Centre(Ui.Button(root, "PassButton", "Pass", () => family.Pass(), UiTheme.Secondary, 19), PassAt, new Vector2(96, 38));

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
        view._pile = pile;
        view._pileGlow = pileGlow.SceneObject;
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
        _event.Value = _table.IsGameOver ? "" : _family.LastEvent; // the banner says how it ended
        _pileCount.Value = _family.Started ? $"{_family.Drawable} to draw" : "";
        bool mayDraw = _family.MayDraw();
        SetShown(_draw.SceneObject, mayDraw);
        SetShown(_pileGlow, mayDraw);
        _pile.Interactable = mayDraw;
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
