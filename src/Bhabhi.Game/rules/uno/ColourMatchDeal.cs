namespace Bhabhi.Game.Rules.ColourMatch;

/// <summary>
/// The deal of this family: the 52 cards and the two wild cards shuffled together, seven to each
/// seat. Only the hands travel (as player properties); the draw pile is the rest of the cards in
/// an order every device derives from the four hands alone, so it needs no message of its own and
/// cannot differ between devices. The order is a shuffle seeded by the dealt hands, so it is as
/// unpredictable as the deal itself.
/// </summary>
public static class ColourMatchDeal
{
    public const int Cards = 54;
    public const int HandSize = 7;

    /// <summary>Every card of this family: the deck and the two wild cards.</summary>
    public static IReadOnlyList<int> Deck { get; } = Enumerable.Range(0, Cards).ToArray();

    /// <summary>The draw pile for four dealt hands (in seat order): the cards no hand holds, shuffled by the hands.</summary>
    public static List<int> PileFor(IReadOnlyList<IReadOnlyList<int>> hands)
    {
        var held = hands.SelectMany(h => h).ToHashSet();
        var pile = Deck.Where(id => !held.Contains(id)).ToList();
        ulong state = Seed(hands);
        for (int i = pile.Count - 1; i > 0; i--)
        {
            int j = (int)(Next(ref state) % (ulong)(i + 1));
            (pile[i], pile[j]) = (pile[j], pile[i]);
        }
        return pile;
    }

    /// <summary>FNV-1a over the hands' ids and lengths: the same hands give the same seed on every device and build.</summary>
    private static ulong Seed(IReadOnlyList<IReadOnlyList<int>> hands)
    {
        ulong h = 14695981039346656037UL;
        foreach (var hand in hands)
        {
            h = (h ^ (ulong)hand.Count) * 1099511628211UL;
            foreach (var id in hand) h = (h ^ (uint)id) * 1099511628211UL;
        }
        return h;
    }

    /// <summary>SplitMix64: small, fast and fully defined here, unlike a library generator whose sequence may change.</summary>
    private static ulong Next(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
