using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Table;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// The picture of a finished trick, lagging the table's state. The table clears a trick the moment
/// it is decided (on a remote device often in the same frame as its last card arrives), so nobody
/// would ever see the fourth card or the Toochu card. When the table clears the slots, this view
/// copies what they showed onto cards of its own over the felt and keeps them for
/// <see cref="HoldSeconds"/>: the off-suit card marked "Toochu!", the taker named, and for the last
/// moment the cards sliding to the taker's plate (or to the middle, fading, when nobody takes them).
/// It never touches the table's state, its messages or their timing; the hand stays live, and
/// once the next trick's first card lands the held trick hurries off.
/// </summary>
public sealed class TrickView : Component
{
    public const string ToochuMark = "Toochu!";
    public const string ClearedCaption = "Trick cleared";

    /// <summary>How long a finished trick stays on the felt after the table has cleared it (long enough to read at a glance).</summary>
    public float HoldSeconds = 2f;

    /// <summary>The last part of the hold, in which the cards move to the taker's plate or off the table.</summary>
    public float SweepSeconds = 0.35f;

    private static readonly Vector2 Middle = new(0.5f, 0.52f);
    private static readonly Vector2 BadgeSize = new(86, 26);


    private GameManager? _table;
    private readonly List<SceneObject> _slots = new();
    private readonly List<Image> _cards = new();
    private readonly List<Vector2> _from = new();
    private Sprite? _empty;
    private Image? _badge;
    private Text? _mark;
    private Text? _caption;
    private Vector2 _to = Middle;
    private bool _toPlate;
    private float _left;

    /// <summary>Whether a finished trick is on the picture now.</summary>
    public bool Showing => _left > 0;

    /// <summary>The cards the picture holds (an empty list when none).</summary>
    public IReadOnlyList<Sprite?> ShownCards =>
        Showing ? _cards.Where(c => c.SceneObject.ActiveSelf).Select(c => c.Sprite).ToList() : [];

    /// <summary>The mark on the off-suit card ("" when none) and the line naming what happened.</summary>
    public string Mark => Showing && _mark is { } m && m.SceneObject.ActiveInHierarchy ? m.Value : "";
    public string Caption => Showing && _caption is { } c ? c.Value : "";

    /// <summary>Builds the view over the board's slots and has it follow <paramref name="table"/>'s clearing of the trick.</summary>
    public static TrickView Build(TableBoard board, GameManager table, Sprite emptySlot)
    {
        var root = Ui.Object(board.Felt, "TrickView");
        var view = root.SceneObject.AddComponent<TrickView>();
        view._table = table;
        view._empty = emptySlot;
        view._slots.AddRange(board.Slots);
        for (int k = 0; k < board.Slots.Count; k++)
        {
            var card = Ui.Image(root, $"HeldCard{k}", null).At(TableBoard.PlaceAt(k).Slot, TableBoard.SlotSize);
            card.RaycastTarget = false;
            card.SceneObject.SetActive(false);
            view._cards.Add(card);
            view._from.Add(TableBoard.PlaceAt(k).Slot);
        }
        // The mark is a badge across the card's top edge: white on red reads on a card face and on the felt alike.
        view._badge = Ui.Panel(root, "ToochuBadge", Vector2.Zero, Vector2.Zero, new Color(0.78f, 0.12f, 0.14f), 8).At(Middle, BadgeSize);
        view._badge.OutlineColor = Color.White.WithAlpha(0.85f);
        view._badge.OutlineThickness = 1.5f;
        view._badge.RaycastTarget = false;
        view._mark = Ui.Text(view._badge, "ToochuMark", ToochuMark, 17, Color.White);
        view._mark.RaycastTarget = false;
        view._badge.SceneObject.SetActive(false);
        view._caption = Ui.Text(root, "TrickCaption", "", 20, Color.White).At(new Vector2(0.2f, 0.22f), new Vector2(300, 26)); // the free lower-left of the felt
        view._caption.RaycastTarget = false;
        view._caption.AutoSize = true;
        view._caption.SceneObject.SetActive(false);
        table.TrickClearing += view.Hold;
        return view;
    }

    protected override void OnDestroy()
    {
        if (_table is { } table) table.TrickClearing -= Hold;
    }

    /// <summary>The table is about to clear the trick: copy what the slots show and hold it.</summary>
    private void Hold()
    {
        if (_table is not { } table || _badge is null || _caption is null) return;
        // A clearing of slots that are already empty (a game's close right after its last trick
        // was cleared) leaves the trick being held as it is.
        if (!_slots.Any(Shows)) return;
        for (int k = 0; k < _slots.Count; k++)
        {
            bool shows = Shows(_slots[k]);
            var card = _cards[k];
            card.Sprite = shows ? _slots[k].GetComponent<Image>()!.Sprite : null;
            card.Color = Color.White;
            card.Rect().Place(_from[k], TableBoard.SlotSize);
            card.SceneObject.SetActive(shows);
        }

        var trick = table._currentPlayingCards.ToList();
        int offSuit = table.LastOffSuitCard;
        int marked = offSuit >= 0 ? IndexShowing(GameManager.CardSprite(offSuit)) : -1;
        _badge?.SceneObject.SetActive(marked >= 0);
        if (marked >= 0 && _badge is { } badge)
        {
            // On the card's top edge, a fifth of it over the card: the corner index stays readable.
            badge.Transform.SetParent(_cards[marked].Transform, worldPositionStays: false);
            var rect = badge.Rect();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1);
            rect.Pivot = new Vector2(0.5f, 0.2f);
            rect.SizeDelta = BadgeSize;
            rect.AnchoredPosition = Vector2.Zero;
        }

        int taker = TakerSeat(table, trick);
        var takerSeat = TurnOrder.IsSeat(taker) ? table.SeatObject(taker) : null;
        int takerPlace = TurnOrder.IsSeat(taker) ? _slots.FindIndex(s => s.GetComponent<CardProperty>()?._cardPropertyID == taker) : -1;
        _toPlate = takerSeat is not null && takerPlace >= 0;
        _to = _toPlate ? TableBoard.PlaceAt(takerPlace).Plate : Middle;
        _caption.Value = takerSeat is { DisplayedName: { Length: > 0 } name } ? $"{TextDirection.Isolate(name)} takes the trick" : ClearedCaption;
        _caption.SceneObject.SetActive(true);
        _left = HoldSeconds;
    }

    private bool Shows(SceneObject slot) => slot.GetComponent<Image>()?.Sprite is { } sprite && !ReferenceEquals(sprite, _empty);

    /// <summary>Who takes the trick being cleared, as the rules decided it; -1 when nobody does.</summary>
    private static int TakerSeat(GameManager table, IReadOnlyList<int> trick) => table.LastTaker;

    private int IndexShowing(Sprite? sprite) =>
        sprite is null ? -1 : _cards.FindIndex(c => c.SceneObject.ActiveSelf && ReferenceEquals(c.Sprite, sprite));

    protected override void OnLateFrame()
    {
        if (_left <= 0) return;
        // The next trick has begun on the felt: its cards must not stay under the held ones.
        if (_left > SweepSeconds && _slots.Any(Shows))
            _left = SweepSeconds;
        _left -= Device.Time.DeltaTime;
        if (_left <= 0)
        {
            Clear();
            return;
        }
        if (_left >= SweepSeconds) return;

        float t = 1 - _left / SweepSeconds;
        float eased = t * t * (3 - 2 * t);
        _badge?.SceneObject.SetActive(false);
        for (int k = 0; k < _cards.Count; k++)
        {
            var card = _cards[k];
            if (!card.SceneObject.ActiveSelf) continue;
            card.Rect().Place(Vector2.Lerp(_from[k], _to, eased), TableBoard.SlotSize * (1 - 0.6f * eased));
            card.Color = Color.White.WithAlpha(_toPlate ? 1 - 0.5f * eased : 1 - eased);
        }
    }

    private void Clear()
    {
        _left = 0;
        foreach (var card in _cards) card.SceneObject.SetActive(false);
        _badge?.SceneObject.SetActive(false);
        _caption?.SceneObject.SetActive(false);
    }
}
