namespace Bhabhi.Rules;

/// <summary>
/// The cards one seat holds, as one viewer knows them: a card the viewer cannot see is
/// <see cref="Hidden"/>. The referee sees every card; a player's device sees its own hand and the
/// cards everyone saw go into another hand (a trick picked up), and only the count of the rest.
/// </summary>
public sealed class Hand
{
    public const int Hidden = -1;

    private readonly List<int> _cards = new();

    public int Count => _cards.Count;

    /// <summary>The cards in the order they came into the hand (hidden ones as <see cref="Hidden"/>).</summary>
    public IReadOnlyList<int> Cards => _cards;

    /// <summary>Whether every card of the hand is known to this viewer.</summary>
    public bool FullyKnown => !_cards.Contains(Hidden);

    public int HiddenCount => _cards.Count(c => c == Hidden);

    public bool Contains(int card) => card != Hidden && _cards.Contains(card);

    /// <summary>
    /// Whether the hand may hold <paramref name="card"/> as far as this viewer can tell: it is
    /// among the known cards, or one of the hidden ones could be it.
    /// </summary>
    public bool MayHold(int card) => _cards.Contains(card) || _cards.Contains(Hidden);

    public void Add(int card) => _cards.Add(card);

    public void AddRange(IEnumerable<int> cards) => _cards.AddRange(cards);

    public void AddHidden(int count)
    {
        for (int i = 0; i < count; i++) _cards.Add(Hidden);
    }

    /// <summary>Takes the card out: the known card if the viewer sees it, else one of the hidden ones. False when neither is there.</summary>
    public bool Remove(int card)
    {
        if (card != Hidden && _cards.Remove(card)) return true;
        return _cards.Remove(Hidden);
    }

    /// <summary>
    /// The last <paramref name="cards"/>.Length hidden cards become known (cards drawn in secret,
    /// now shown to their holder). False, changing nothing, when the hand holds fewer hidden cards.
    /// </summary>
    public bool Reveal(IReadOnlyList<int> cards)
    {
        var at = new List<int>();
        for (int i = _cards.Count - 1; i >= 0 && at.Count < cards.Count; i--)
            if (_cards[i] == Hidden) at.Add(i);
        if (at.Count < cards.Count) return false;
        at.Reverse();
        for (int k = 0; k < at.Count; k++) _cards[at[k]] = cards[k];
        return true;
    }

    public void Set(IEnumerable<int> cards)
    {
        _cards.Clear();
        _cards.AddRange(cards);
    }

    public void Clear() => _cards.Clear();

    /// <summary>The same cards as another viewer would see them: only the count.</summary>
    public void HideAll()
    {
        for (int i = 0; i < _cards.Count; i++) _cards[i] = Hidden;
    }

    public override string ToString() => "[" + string.Join(",", _cards) + "]";
}
