namespace Bhabhi.Game.Table;

/// <summary>
/// What a family deals: the card ids that are shuffled, how many of them each seat gets, and how
/// many games of a match are dealt at once (one player-property key per game). What is left of
/// the shuffle after the hands is not sent anywhere; a family that needs a draw pile derives it
/// from the dealt hands with <see cref="Undealt"/>, the same way on every device.
/// </summary>
public sealed record DealShape(IReadOnlyList<int> Deck, int HandSize, int Games)
{
    /// <summary>The whole deck of 52 over four seats, 13 each, five games: the deal of the trick games.</summary>
    public static DealShape Standard { get; } = new(Enumerable.Range(0, TableConstants.DeckSize).ToArray(), TableConstants.HandSize, TableConstants.Games);

    /// <summary>Cards dealt in one game.</summary>
    public int Dealt => HandSize * TableConstants.Seats;

    /// <summary>Checks the shape: hands that fit the deck, 1..5 games (there are five hand keys).</summary>
    public void Validate()
    {
        if (HandSize < 1 || Dealt > Deck.Count) throw new ArgumentException($"Four hands of {HandSize} do not fit a deck of {Deck.Count}.");
        if (Games < 1 || Games > TableConstants.Games) throw new ArgumentException($"A deal covers 1 to {TableConstants.Games} games, not {Games}.");
        if (Deck.Distinct().Count() != Deck.Count) throw new ArgumentException("The deck names a card twice.");
    }

    /// <summary>The deck's cards that none of <paramref name="hands"/> holds, in deck order.</summary>
    public List<int> Undealt(IEnumerable<IReadOnlyCollection<int>> hands)
    {
        var dealt = hands.SelectMany(h => h).ToHashSet();
        return Deck.Where(id => !dealt.Contains(id)).ToList();
    }
}
