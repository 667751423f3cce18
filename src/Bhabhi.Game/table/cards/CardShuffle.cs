namespace Bhabhi.Game.Cards;

/// <summary>
/// The shuffle both the personal hand and the table deal use: every id gets a random
/// non-negative key and the ids are sorted by key. The sort is stable, so ids with equal keys
/// keep their ascending order.
/// </summary>
public static class CardShuffle
{
    public static List<int> ByRandomKeys(IEnumerable<int> ids, Random random)
    {
        var keyed = ids.Select(id => (id, key: random.Next())).ToList();
        return keyed.OrderBy(p => p.key).Select(p => p.id).ToList(); // OrderBy is stable
    }

    /// <summary>Ids <paramref name="first"/>..<paramref name="first"/>+<paramref name="count"/>-1 shuffled with a freshly seeded generator.</summary>
    public static List<int> Range(int first, int count) => ByRandomKeys(Enumerable.Range(first, count), new Random());
}
