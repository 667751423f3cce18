using System.Globalization;
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Art;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Rules;
using Bhabhi.Rules.CallBreak;
using Bhabhi.Rules.ColourMatch;
using Bhabhi.Rules.Duel;

namespace Bhabhi.Game.Scenes.Replay;

/// <summary>
/// The table of a replay: the table's own felt, trick slots and name plates (seat 0 at the bottom,
/// play going round left, top, right), every hand face up beside its seat, and in the middle what
/// the last move did. It draws one <see cref="ReplayFrame"/> at a time and keeps nothing of the
/// frames before, so any move can be shown in any order.
/// </summary>
public sealed class ReplayPicture
{
    private const int MaxCards = 30;
    private static readonly Vector2 FlatCard = new(54, 76), StandingCard = new(44, 62);

    private readonly TableBoard _board;
    private readonly Sprite _empty;
    private readonly List<Image>[] _hands = new List<Image>[Seats.Count];
    private readonly Text _caption, _outcome;
    private readonly Image _faceUp;
    private readonly Text _faceUpNote;
    private readonly Dictionary<int, Sprite> _faces = new();

    private ReplayPicture(TableBoard board, Sprite empty, Text caption, Text outcome, Image faceUp, Text faceUpNote)
    {
        _board = board;
        _empty = empty;
        _caption = caption;
        _outcome = outcome;
        _faceUp = faceUp;
        _faceUpNote = faceUpNote;
    }

    public IReadOnlyList<Text> Names => _board.Names;

    /// <summary>The line of the last move and the line of what it did, as shown.</summary>
    public string Caption => _caption.Value;
    public string Outcome => _outcome.Value;

    /// <summary>The cards each seat's hand shows face up now.</summary>
    public IReadOnlyList<int> HandShown(int seat) => _shown[seat];

    private readonly List<int>[] _shown = [new(), new(), new(), new()];

    /// <summary>The card each trick slot shows now by seat (-1: none).</summary>
    public IReadOnlyList<int> SlotsShown => _slotsShown;
    private readonly int[] _slotsShown = [-1, -1, -1, -1];

    /// <summary>Pixels the side plates are narrower than the table's.</summary>
    private const float SidePlateNarrowing = 60;

    public static ReplayPicture Build(UiParent area)
    {
        var empty = TableArt.EmptySlot;
        var board = TableBoard.Build(area, empty);
        // What the last move did, in the felt's upper left corner, where no slot or plate lies.
        var caption = Ui.Text(board.Felt, "Caption", "", UiTheme.SmallTextSize, Color.White, TextAlign.MiddleLeft).At(new Vector2(0, 1), new Vector2(250, 28), new Vector2(30, -22));
        caption.Wrap = false;
        caption.AutoSize = true;
        caption.MinFontSize = 12;
        var outcome = Ui.Text(board.Felt, "Outcome", "", UiTheme.SmallTextSize, TableArt.Gold, TextAlign.MiddleLeft).At(new Vector2(0, 1), new Vector2(250, 28), new Vector2(30, -50));
        outcome.Wrap = false;
        outcome.AutoSize = true;
        outcome.MinFontSize = 12;
        var faceUp = Ui.Image(board.Felt, "FaceUp", null).At(new Vector2(0.5f, 0.5f), TableBoard.SlotSize, new Vector2(0, 80));
        faceUp.RaycastTarget = false;
        var note = Ui.Text(board.Felt, "FaceUpNote", "", UiTheme.SmallTextSize * 0.85f, TableArt.Gold).At(new Vector2(0.5f, 0.5f), new Vector2(300, 24), new Vector2(0, 150));
        // The felt is narrower here than at the table (the side hands stand beside it): the side
        // plates give up some width on their inner side, so the trick's side cards stand clear of them.
        foreach (int place in new[] { 1, 3 })
        {
            float outward = place == 1 ? -1 : 1;
            foreach (var rect in new[] { board.Names[place].SceneObject.Transform.Parent!.SceneObject.Rect(), board.Highlighters[place].Rect() })
            {
                rect.SizeDelta -= new Vector2(SidePlateNarrowing, 0);
                rect.AnchoredPosition += new Vector2(outward * SidePlateNarrowing / 2, 0);
            }
        }
        var picture = new ReplayPicture(board, empty, caption, outcome, faceUp, note);
        for (int seat = 0; seat < Seats.Count; seat++) picture._hands[seat] = picture.HandRow(area, seat);
        return picture;
    }

    /// <summary>The hand of the seat at place <paramref name="seat"/>: below the felt, left of it, above it, right of it.</summary>
    private List<Image> HandRow(UiParent area, int seat)
    {
        var (min, max) = seat switch
        {
            0 => (new Vector2(0.07f, 0.01f), new Vector2(0.93f, 0.235f)),
            1 => (new Vector2(0, 0.25f), new Vector2(0.068f, 0.77f)),
            2 => (new Vector2(0.07f, 0.785f), new Vector2(0.93f, 0.995f)),
            _ => (new Vector2(0.932f, 0.25f), new Vector2(1, 0.77f)),
        };
        var holder = Ui.Object(area, $"Hand{seat}").Anchors(min, max);
        var size = seat % 2 == 0 ? FlatCard : StandingCard;
        var cards = new List<Image>();
        for (int i = 0; i < MaxCards; i++)
        {
            var image = Ui.Image(holder, "Card", null).At(new Vector2(0.5f, 0.5f), size);
            image.RaycastTarget = false;
            image.SceneObject.SetActive(false);
            cards.Add(image);
        }
        return cards;
    }

    public void Draw(ReplayFrame frame, IReadOnlyList<string> players)
    {
        var game = frame.Game;
        for (int seat = 0; seat < Seats.Count; seat++)
        {
            Set(_board.Names[seat], ReplayLines.Name(players, seat));
            Set(_board.Counts[seat], CountText(game, seat));
            _board.Highlighters[seat].SetActive(!game.IsOver && Acting(game, seat));
            ShowHand(seat, SortedHand(game, seat));
        }
        var slots = new int[Seats.Count];
        Array.Fill(slots, -1);
        foreach (var (seat, card) in frame.Trick) slots[seat] = card;
        if (game is DuelGame duel)
            for (int seat = 0; seat < Seats.Count; seat++) slots[seat] = duel.CardInBout(seat);
        for (int seat = 0; seat < Seats.Count; seat++)
        {
            _slotsShown[seat] = slots[seat];
            if (_board.Slots[seat].GetComponent<Image>() is { } slot) slot.Sprite = slots[seat] >= 0 ? Face(slots[seat]) : _empty;
        }

        bool colour = game is ColourMatchGame;
        _faceUp.SceneObject.SetActive(colour && game is ColourMatchGame { FaceUp: >= 0 });
        _faceUpNote.SceneObject.SetActive(colour);
        if (game is ColourMatchGame c)
        {
            if (c.FaceUp >= 0) _faceUp.Sprite = Face(c.FaceUp);
            string follow = c.FollowColour is >= 0 and < 4 ? ReplayLines.Card(c.FollowColour * CardFacts.CardsPerSuit, c.Family).Split(' ')[0] + " to follow · " : "";
            Set(_faceUpNote, follow + $"{c.Drawable} to draw");
        }
        Set(_caption, frame.Move is { } move ? ReplayLines.Move(move, players, game.Family) : frame.Position == 0 ? "As dealt" : "");
        Set(_outcome, game.IsOver
            ? ReplayLines.Result(game.Winners, game.Loser, players, game.Family, game)
            : ReplayLines.Outcome(frame.Result, players, game.Family));
    }

    /// <summary>What a seat's plate counts: tricks won over the bid at CallBreak, points at the duel, else the cards held.</summary>
    private static string CountText(TableGame game, int seat) => game switch
    {
        CallBreakGame cb when cb.Bids[seat] < 0 => "-",
        CallBreakGame cb => cb.Won[seat].ToString(CultureInfo.InvariantCulture) + "/" + cb.Bids[seat].ToString(CultureInfo.InvariantCulture),
        DuelGame duel => duel.Points[seat].ToString(CultureInfo.InvariantCulture),
        _ => game.Hands[seat].Count.ToString(CultureInfo.InvariantCulture),
    };

    private static bool Acting(TableGame game, int seat) =>
        game.TurnSeat == seat || game is DuelGame duel && duel.Chooser(DuelRules.DuelOf(seat)) == seat;

    /// <summary>The hand as a player holds it: sorted by suit and rank (a duel's in the order its bouts come).</summary>
    private static IReadOnlyList<int> SortedHand(TableGame game, int seat)
    {
        var cards = game.Hands[seat].Cards;
        if (game is DuelGame) return cards;
        return cards.OrderBy(c => CardFacts.Suit(c)).ThenByDescending(c => CardFacts.Rank(c)).ToList();
    }

    private void ShowHand(int seat, IReadOnlyList<int> cards)
    {
        var images = _hands[seat];
        int n = Math.Min(cards.Count, images.Count);
        bool flat = seat % 2 == 0;
        // Spread within the holder: a step of a card and a gap, closer when the hand is long.
        float length = flat ? 770 : 340, card = flat ? FlatCard.X : StandingCard.Y;
        float step = n <= 1 ? 0 : Math.Min(card + 4, (length - card) / (n - 1));
        for (int i = 0; i < images.Count; i++)
        {
            var image = images[i];
            bool shown = i < n;
            if (image.SceneObject.ActiveSelf != shown) image.SceneObject.SetActive(shown);
            if (!shown) continue;
            float at = (i - (n - 1) / 2f) * step;
            image.Rect().AnchoredPosition = flat ? new Vector2(at, 0) : new Vector2(0, -at);
            image.Sprite = Face(cards[i]);
        }
        _shown[seat].Clear();
        _shown[seat].AddRange(cards.Take(n));
    }

    private Sprite Face(int card)
    {
        if (!_faces.TryGetValue(card, out var sprite)) _faces[card] = sprite = CardArt.Sprite(CardCatalogueScene.Face(card));
        return sprite;
    }

    private static void Set(Text text, string value)
    {
        if (text.Value != value) text.Value = value;
    }
}
