using System.Globalization;

namespace Bhabhi.Rules.CallBreak;

/// <summary>
/// The pure rules of the bidding game: who bids first, which cards a seat may put down, who takes
/// a trick, and the reckoning of a game.
/// </summary>
public static class CallBreakRules
{
    public const int MinBid = 1;
    public const int MaxBid = 13;
    public const int NoBid = -1;
    public const int TricksPerGame = 13;

    /// <summary>The seat that bids first (and leads first) in game <paramref name="game"/>: one seat further on each game.</summary>
    public static int FirstBidder(int matchOpener, int game) => Seats.After(matchOpener, game);

    public static bool IsValidBid(int bid) => bid is >= MinBid and <= MaxBid;

    /// <summary>
    /// The cards a seat may put down: the lead suit when it holds any; otherwise a spade when it
    /// holds any; otherwise anything. The leader may lead anything.
    /// </summary>
    public static IEnumerable<int> LegalCards(IReadOnlyList<int> hand, int? leadSuit)
    {
        if (leadSuit is not { } lead) return hand;
        var follow = hand.Where(c => CardFacts.Suit(c) == lead).ToList();
        if (follow.Count > 0) return follow;
        var trumps = hand.Where(c => CardFacts.Suit(c) == CardFacts.SpadeSuit).ToList();
        return trumps.Count > 0 ? trumps : hand;
    }

    /// <summary>The card that takes a complete trick: the highest spade if any was played, else the highest card of the lead suit.</summary>
    public static int WinningCard(IReadOnlyList<int> trick)
    {
        int lead = CardFacts.Suit(trick[0]);
        var spades = trick.Where(c => CardFacts.Suit(c) == CardFacts.SpadeSuit).ToList();
        var from = spades.Count > 0 ? spades : trick.Where(c => CardFacts.Suit(c) == lead).ToList();
        return from.MaxBy(CardFacts.Rank);
    }

    /// <summary>
    /// Whether <paramref name="card"/> would take a trick from <paramref name="currentWinner"/>: a
    /// spade over any other suit, or a higher card of the winner's suit when that is the lead
    /// suit or spades. A card of a third suit never takes it.
    /// </summary>
    public static bool Beats(int card, int currentWinner, int leadSuit)
    {
        bool spade = CardFacts.Suit(card) == CardFacts.SpadeSuit;
        if (spade && CardFacts.Suit(currentWinner) != CardFacts.SpadeSuit) return true;
        if (CardFacts.Suit(card) != CardFacts.Suit(currentWinner)) return false;
        return CardFacts.Rank(card) > CardFacts.Rank(currentWinner) && (CardFacts.Suit(card) == leadSuit || spade);
    }

    /// <summary>A made bid scores the bid and a tenth per extra trick, a missed one minus the bid; in tenths.</summary>
    public static int ScoreInTenths(int bid, int won) =>
        won > bid ? bid * 10 + (won - bid) : won == bid ? bid * 10 : -bid * 10;

    /// <summary>A score or total in tenths as the sheet shows it ("4.2", "-3", "12.2").</summary>
    public static string Format(int tenths) => (tenths / 10m).ToString("0.#", CultureInfo.InvariantCulture);
}
