namespace Bhabhi.Rules.Bhabhi;

/// <summary>What the table does with the trick after a card has been added to it.</summary>
public enum TrickOutcome
{
    /// <summary>Nothing to decide yet: the next seat plays.</summary>
    Continue,

    /// <summary>The opening trick (it holds the Ace of Spades) is complete: clear it, nobody takes it.</summary>
    ClearOpening,

    /// <summary>The trick ends: the highest card of the lead suit takes it.</summary>
    Settle,
}

/// <param name="ToochuCard">The off-suit card that ended or spoiled the trick; -1 when none.</param>
public readonly record struct TrickJudgement(TrickOutcome Outcome, int ToochuCard = -1);

/// <summary>
/// Bhabhi's trick rules over card ids. The trick is the list of ids in play order. Cards of one
/// suit compare by id (Ace first in each block of 13, then 2 to King ascending) with the Ace taken
/// as the highest.
/// </summary>
public static class BhabhiTrick
{
    public const int TrickSize = Seats.Count;

    private static readonly int[] Aces = [0, 13, 26, 39];

    public static bool IsOpeningTrick(IReadOnlyList<int> trick) => trick.Contains(CardFacts.AceOfSpades);

    /// <summary>
    /// Judges the trick right after its newest card. Before the fourth card the first off-suit card
    /// ends the trick at once; at the fourth card the trick is settled in any case, an off-suit card
    /// (the last one, if several) being left out of the comparison.
    /// </summary>
    public static TrickJudgement Judge(IReadOnlyList<int> trick)
    {
        if (IsOpeningTrick(trick))
            return new(trick.Count == TrickSize ? TrickOutcome.ClearOpening : TrickOutcome.Continue);
        if (trick.Count == 0) return new(TrickOutcome.Continue);
        int leadSuit = CardFacts.Suit(trick[0]);
        if (trick.Count != TrickSize)
        {
            foreach (var card in trick)
                if (CardFacts.Suit(card) != leadSuit) return new(TrickOutcome.Settle, card);
            return new(TrickOutcome.Continue);
        }
        int toochu = -1;
        foreach (var card in trick)
            if (CardFacts.Suit(card) != leadSuit) toochu = card;
        return new(TrickOutcome.Settle, toochu);
    }

    /// <summary>The last Ace (0, 13, 26, 39) met in <paramref name="ids"/>, or <paramref name="current"/> when the list holds none.</summary>
    public static int ReturnMaxCard(int current, IReadOnlyList<int> ids)
    {
        int max = current;
        foreach (var id in ids)
            if (Array.IndexOf(Aces, id) >= 0) max = id;
        return max;
    }

    /// <summary>
    /// The card that takes the trick: the Toochu card (if any) leaves the comparison, the rest is
    /// ordered from the highest id down, and an Ace beats every other card; -1 for an empty trick.
    /// </summary>
    public static int HighestCard(IReadOnlyList<int> trick, int toochuCard)
    {
        var rest = trick.ToList();
        if (toochuCard >= 0) rest.Remove(toochuCard);
        if (rest.Count == 0) return -1;
        rest.Sort();
        rest.Reverse();
        return ReturnMaxCard(rest[0], rest);
    }

    /// <summary>The card of the trick marked "Toochu!" on the felt: the off-suit card that ended it; -1 for none (the opening trick).</summary>
    public static int OffSuitCardOf(IReadOnlyList<int> trick) =>
        trick.Count == 0 || IsOpeningTrick(trick) ? -1 : Judge(trick).ToochuCard;
}
