namespace Bhabhi.Game.Table;

/// <summary>
/// The deal: one shuffle of the 52 card ids per game of a match, cut into four hands of 13 that
/// travel as player properties under one key per game.
/// </summary>
public static class Dealing
{
    public const int DeckSize = TableConstants.DeckSize;
    public const int HandSize = TableConstants.HandSize;
    public const int Games = TableConstants.Games;

    private static readonly string[] Keys = { "Cards", "Cards1", "Cards2", "Cards3", "Cards4" };

    /// <summary>The property key a deal writes for game <paramref name="container"/>; none outside 0..4.</summary>
    public static string? KeyToWrite(int container) => container is >= 0 and < Games ? Keys[container] : null;

    /// <summary>The key a seat reads its hand from; a game number outside 0..4 reads the first game's.</summary>
    public static string KeyToRead(int container) => KeyToWrite(container) ?? Keys[0];

    public static IReadOnlyList<string> AllKeys => Keys;

    /// <summary>
    /// The ids 0..count-1, each given a random non-negative key and sorted by it (stable, so equal
    /// keys keep ascending ids): a permutation of the ids.
    /// </summary>
    public static List<int> Shuffle(Random random, int count = DeckSize) => Shuffle(random, Enumerable.Range(0, count));

    /// <summary>The given ids, each given a random non-negative key and sorted by it (stable): a permutation of them.</summary>
    public static List<int> Shuffle(Random random, IEnumerable<int> deck) => Cards.CardShuffle.ByRandomKeys(deck, random);

    /// <summary>Positions s..e (inclusive) of the shuffled deck, in order: one player's hand.</summary>
    public static int[] Hand(IReadOnlyList<int> shuffled, int start, int end)
    {
        var hand = new int[end - start + 1];
        for (int i = start; i <= end; i++) hand[i - start] = shuffled[i];
        return hand;
    }

    /// <summary>Player p gets positions 13p..13p+12.</summary>
    public static int[][] Hands(IReadOnlyList<int> shuffled)
    {
        var hands = new int[TableConstants.Seats][];
        for (int p = 0; p < TableConstants.Seats; p++) hands[p] = Hand(shuffled, p * HandSize, p * HandSize + HandSize - 1);
        return hands;
    }
}
