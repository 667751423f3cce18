namespace Bhabhi.Game.Rules.CallBreak;

/// <summary>
/// The bidding round of a game: it goes once round the table, in the table's ascending seat order,
/// from the game's first bidder; the first bidder then leads the first trick. The first game's
/// first bidder is the holder of the Ace of Spades; each later game starts one seat further on.
/// </summary>
public static class CallBreakBidding
{
    public const int NoBid = -1;
    public const int Seats = 4;

    /// <summary>The seat that bids first in game <paramref name="gameIndex"/> (0-based).</summary>
    public static int FirstBidder(int firstGameOpener, int gameIndex) => Mod(firstGameOpener + gameIndex);

    /// <summary>The seat holding card <paramref name="cardId"/> among four hands by seat, or -1.</summary>
    public static int HolderOf(int cardId, IReadOnlyList<IReadOnlyCollection<int>> handsBySeat)
    {
        for (int seat = 0; seat < handsBySeat.Count; seat++)
            if (handsBySeat[seat].Contains(cardId)) return seat;
        return -1;
    }

    public static bool IsValidBid(int bid, int minBid, int maxBid) => bid >= minBid && bid <= maxBid;

    /// <summary>Whether every seat has bid (no bid is -1).</summary>
    public static bool AllBidsIn(IEnumerable<int> bids) => bids.All(b => b != NoBid);

    /// <summary>
    /// Whether <paramref name="seat"/> may bid now: bidding is still open, it holds the turn and has
    /// not bid in this game yet. A bid from any other seat, or a second bid, is refused.
    /// </summary>
    public static bool MayBid(int seat, int turnSeat, IReadOnlyList<int> bidsBySeat) =>
        seat == turnSeat && seat >= 0 && seat < bidsBySeat.Count && bidsBySeat[seat] == NoBid;

    private static int Mod(int v) => ((v % Seats) + Seats) % Seats;
}
