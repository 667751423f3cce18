namespace Bhabhi.Game.Rules.ColourMatch;

/// <summary>
/// The deal of this family: the 52 cards and the two wild cards shuffled together, seven to each
/// seat, the rest as the draw pile. The pile travels with the hands: each player's second hand key
/// holds one quarter of it, and the pile is the four quarters in seat order, so the one shuffle
/// reaches every device through the same race-safe property writes as the hands.
/// </summary>
public static class ColourMatchDeal
{
    public const int Cards = 54;
    public const int HandSize = 7;
    public const int Seats = PlayOrder.Seats;

    /// <summary>Hands and pile quarters per seat, cut from one shuffle of the 54 ids.</summary>
    public static (int[][] hands, int[][] pileShares) Cut(IReadOnlyList<int> shuffled)
    {
        if (shuffled.Count < Seats * HandSize) throw new ArgumentException("Too few cards for four hands.", nameof(shuffled));
        var hands = new int[Seats][];
        for (int s = 0; s < Seats; s++) hands[s] = shuffled.Skip(s * HandSize).Take(HandSize).ToArray();
        var rest = shuffled.Skip(Seats * HandSize).ToList();
        var shares = new int[Seats][];
        int start = 0;
        for (int s = 0; s < Seats; s++)
        {
            int size = rest.Count / Seats + (s < rest.Count % Seats ? 1 : 0);
            shares[s] = rest.GetRange(start, size).ToArray();
            start += size;
        }
        return (hands, shares);
    }

    /// <summary>The pile put back together from the four quarters, in seat order.</summary>
    public static List<int> Pile(IEnumerable<int[]> sharesInSeatOrder) => sharesInSeatOrder.SelectMany(s => s).ToList();
}
