using Bhabhi.Game.Cards;
using Bhabhi.Game.Table;

namespace Bhabhi.Game.Rules.Bhabhi;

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
/// Bhabhi's trick rules over card ids. The trick is the list of ids in play order; the suits come
/// from the catalogue. Cards of one suit compare by id (Ace first in each block of 13, then 2 to
/// King ascending) with the Ace taken as the highest.
/// </summary>
public static class BhabhiTrick
{
    public const int AceOfSpades = TableConstants.AceOfSpades;
    public const int SpadeSuit = CardReading.SpadeSuit;
    public const int AceRank = CardReading.AceRank;
    public const int TrickSize = TableConstants.TrickSize;

    private static readonly int[] Aces = { 0, 13, 26, 39 };

    public static bool IsOpeningTrick(IReadOnlyList<int> trick) => trick.Contains(AceOfSpades);

    /// <summary>The opener's card, recognised by its statistics as the catalogue gives them.</summary>
    public static bool IsAceOfSpades(float suit, float rank) => suit == SpadeSuit && rank == AceRank;

    /// <summary>
    /// Judges the trick right after its newest card. Before the fourth card the first off-suit card
    /// ends the trick at once; at the fourth card the trick is settled in any case, an off-suit card
    /// (the last one, if several) being left out of the comparison.
    /// </summary>
    public static TrickJudgement Judge(IReadOnlyList<int> trick, int leadSuit, Func<int, float> suitOf)
    {
        if (IsOpeningTrick(trick))
            return new(trick.Count == TrickSize ? TrickOutcome.ClearOpening : TrickOutcome.Continue);

        if (trick.Count != TrickSize)
        {
            foreach (var card in trick)
                if (suitOf(card) != leadSuit) return new(TrickOutcome.Settle, card);
            return new(TrickOutcome.Continue);
        }

        int toochu = -1;
        foreach (var card in trick)
            if (suitOf(card) != leadSuit) toochu = card;
        return new(TrickOutcome.Settle, toochu);
    }

    /// <summary>
    /// The last Ace (0, 13, 26, 39) met in <paramref name="ids"/>, or <paramref name="current"/>
    /// when the list holds none.
    /// </summary>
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

    /// <summary>
    /// The seat that played <paramref name="card"/> in this trick: the trick lists its cards in play
    /// order, and <paramref name="playOrder"/> lists the seats in that same order. -1 when the card
    /// is not in the trick.
    /// </summary>
    public static int SeatThatPlayed(int card, IReadOnlyList<int> trick, IReadOnlyList<int> playOrder)
    {
        int position = trick.ToList().IndexOf(card);
        return position >= 0 && position < playOrder.Count ? playOrder[position] : -1;
    }
}
