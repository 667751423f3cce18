using Bhabhi.Game.Cards;

namespace Bhabhi.Game.Rules.CallBreak;

/// <summary>
/// Resolution of a trick with spades as trumps. The cards come in the order of the four seats as
/// the table hands them over (not necessarily play order); the leader's card names the lead suit.
/// When any spade was played the highest spade wins, otherwise the highest card of the lead suit;
/// a card of a third suit never wins. The comparisons are kept exactly as the table has always
/// made them (entry order decides only between equal ranks, which one suit never holds).
/// </summary>
public static class CallBreakTrick
{
    public const int SpadeSuit = CardReading.SpadeSuit;

    public static bool AnyCardIsSpade(IReadOnlyList<CallBreakCard> cards)
    {
        foreach (var card in cards)
            if (card.Suit == SpadeSuit) return true;
        return false;
    }

    /// <summary>Entry 1 if its rank is at least entry 0's, else entry 0.</summary>
    public static int BestOfTwoNumbers(IReadOnlyList<CallBreakCard> e)
    {
        Expect(e, 2);
        return e[1].Rank >= e[0].Rank ? e[1].Id : e[0].Id;
    }

    public static int BestOfThreeNumbers(IReadOnlyList<CallBreakCard> e)
    {
        Expect(e, 3);
        int r0 = e[0].Rank, r1 = e[1].Rank, r2 = e[2].Rank;
        if (r0 > r1 && r0 > r2) return e[0].Id;
        if (r1 > r0 && r1 > r2) return e[1].Id;
        return e[2].Id;
    }

    /// <summary>The better of entries 0 / 1, then of that and entry 2, then entry 3 unless beaten.</summary>
    public static int BestOfFourNumbers(IReadOnlyList<CallBreakCard> e)
    {
        Expect(e, 4);
        var better = e[0].Rank > e[1].Rank
            ? (e[0].Rank > e[2].Rank ? e[0] : e[2])
            : (e[1].Rank > e[2].Rank ? e[1] : e[2]);
        return better.Rank > e[3].Rank ? better.Id : e[3].Id;
    }

    /// <summary>The highest card of a list of 1 to 4 entries by the comparisons above; -1 for none.</summary>
    public static int Best(IReadOnlyList<CallBreakCard> entries) => entries.Count switch
    {
        0 => -1,
        1 => entries[0].Id,
        2 => BestOfTwoNumbers(entries),
        3 => BestOfThreeNumbers(entries),
        4 => BestOfFourNumbers(entries),
        _ => throw new ArgumentException("A trick holds at most four cards.", nameof(entries)),
    };

    /// <summary>
    /// The winning card id of the cards played so far, <paramref name="leadSuit"/> being the suit of
    /// the leader's card: the best spade if any spade is among them, else the best of the lead suit.
    /// Works on a trick of one to four cards, so the bots can ask who is winning so far.
    /// </summary>
    public static int WinningCard(IReadOnlyList<CallBreakCard> cards, int leadSuit)
    {
        var lead = new List<CallBreakCard>(4);
        var spades = new List<CallBreakCard>(4);
        foreach (var card in cards)
        {
            if (card.Suit == leadSuit) lead.Add(card);
            if (card.Suit == SpadeSuit) spades.Add(card);
        }
        return AnyCardIsSpade(spades) ? Best(spades) : Best(lead);
    }

    /// <summary>
    /// The winning card id of a complete trick handed over in seat argument order, the leader's card
    /// being at <paramref name="leaderPosition"/>.
    /// </summary>
    public static int Resolve(IReadOnlyList<CallBreakCard> cards, int leaderPosition) =>
        WinningCard(cards, cards[leaderPosition].Suit);

    /// <summary>Positions of <paramref name="cards"/> holding the winning card id (the seats to announce).</summary>
    public static List<int> WinnerPositions(IReadOnlyList<CallBreakCard> cards, int winningCard)
    {
        var positions = new List<int>(1);
        for (int i = 0; i < cards.Count; i++)
            if (cards[i].Id == winningCard) positions.Add(i);
        return positions;
    }

    /// <summary>Whether <paramref name="card"/> would take the trick from <paramref name="currentWinner"/>.</summary>
    public static bool Beats(CallBreakCard card, CallBreakCard currentWinner, int leadSuit)
    {
        if (card.IsSpade && !currentWinner.IsSpade) return true;
        if (card.Suit != currentWinner.Suit) return false;
        return card.Rank > currentWinner.Rank && (card.Suit == leadSuit || card.IsSpade);
    }

    private static void Expect(IReadOnlyList<CallBreakCard> entries, int count)
    {
        if (entries.Count != count)
            throw new ArgumentException($"Expected {count} entries, got {entries.Count}.", nameof(entries));
    }
}
