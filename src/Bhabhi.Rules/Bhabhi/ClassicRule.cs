namespace Bhabhi.Rules.Bhabhi;

/// <summary>What the classic house rule does with the trick after a card.</summary>
public enum ClassicOutcome
{
    /// <summary>The next player in the trick plays.</summary>
    Continue,

    /// <summary>Everyone in the trick followed suit: the trick is discarded, its highest card's player leads next.</summary>
    Discard,

    /// <summary>A player could not follow: the highest card of the lead suit takes the trick and leads next.</summary>
    Take,
}

/// <param name="Card">The trick's highest card of the lead suit: its player takes or leads; -1 when undecided.</param>
public readonly record struct ClassicJudgement(ClassicOutcome Outcome, int Card = -1);

/// <summary>
/// The classic house rule, chosen for a Bhabhi room when it is created: a player must follow the
/// lead suit when able; a trick that everyone in it followed is discarded; a player who cannot
/// follow ends the trick, and the highest card of the lead suit picks it up. A player whose hand is
/// empty once a trick is over is out; the last player still holding cards loses.
/// </summary>
public static class ClassicRule
{
    /// <summary>The room property that names a house rule, and the value of this one.</summary>
    public const string RoomPropertyKey = "Rule";
    public const string Classic = "classic";

    /// <summary>The rule's name as players read it.</summary>
    public const string RuleName = "classic rule";

    /// <summary>Whether <paramref name="card"/> may go on <paramref name="trick"/> from <paramref name="hand"/>: any card to lead, else the lead suit when the hand holds it.</summary>
    public static bool MayPlay(int card, IReadOnlyList<int> hand, IReadOnlyList<int> trick)
    {
        if (trick.Count == 0) return true;
        int lead = CardFacts.Suit(trick[0]);
        return CardFacts.Suit(card) == lead || !hand.Any(c => c != Hand.Hidden && CardFacts.Suit(c) == lead);
    }

    /// <summary>Judges the trick after its newest card, with <paramref name="players"/> players in this trick.</summary>
    public static ClassicJudgement Judge(IReadOnlyList<int> trick, int players)
    {
        if (trick.Count == 0) return new(ClassicOutcome.Continue);
        int lead = CardFacts.Suit(trick[0]);
        if (CardFacts.Suit(trick[^1]) != lead)
            return new(ClassicOutcome.Take, BhabhiTrick.HighestCard(trick, trick[^1]));
        if (trick.Count >= players)
            return new(ClassicOutcome.Discard, BhabhiTrick.HighestCard(trick, -1));
        return new(ClassicOutcome.Continue);
    }

    /// <summary>The first seat going round the table from <paramref name="from"/> (itself first when <paramref name="inclusive"/>) that <paramref name="qualifies"/>; -1 when none.</summary>
    public static int NextSeat(int from, bool inclusive, Func<int, bool> qualifies)
    {
        for (int step = inclusive ? 0 : 1; step <= Seats.Count; step++)
        {
            int seat = Seats.After(from, step);
            if (qualifies(seat)) return seat;
        }
        return -1;
    }
}
