namespace Bhabhi.Game.Rules.ColourMatch;

/// <summary>
/// The draw pile. Draws take the front; every card put down is appended at the end, which is how
/// the pile refills from the table. The card lying face up on the table is therefore the pile's
/// last entry, and a draw never takes it: a pile that holds nothing else is empty for drawing,
/// and the cards put down later come up in the order they were played.
/// </summary>
public static class DrawPile
{
    /// <summary>How many cards a draw can take now.</summary>
    public static int Drawable(IReadOnlyList<int> pile, int onTable) =>
        pile.Count > 0 && pile[^1] == onTable ? pile.Count - 1 : pile.Count;

    /// <summary>
    /// Takes up to <paramref name="count"/> cards from the front, fewer (none) when the pile runs
    /// short: a short pile gives what it has instead of failing.
    /// </summary>
    public static List<int> Draw(List<int> pile, int count, int onTable)
    {
        int n = Math.Clamp(count, 0, Drawable(pile, onTable));
        var drawn = pile.GetRange(0, n);
        pile.RemoveRange(0, n);
        return drawn;
    }

    /// <summary>
    /// Turns the first plain card of the pile face up: action and wild cards in front of it go to
    /// the bottom, and the turned card is put down (appended). Returns the turned card, or -1 when
    /// the pile holds no plain card (it is then left as it was).
    /// </summary>
    public static int TurnUp(List<int> pile, Func<int, ColourCard> read)
    {
        int at = pile.FindIndex(id => !read(id).IsAction);
        if (at < 0) return -1;
        int card = pile[at];
        var skipped = pile.GetRange(0, at);
        pile.RemoveRange(0, at + 1);
        pile.AddRange(skipped);
        pile.Add(card);
        return card;
    }
}
