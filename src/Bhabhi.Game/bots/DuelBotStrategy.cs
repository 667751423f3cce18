using Cardgame;

namespace Bhabhi.Game.Bots;

/// <summary>
/// The spread of one statistic over the cards a duel can deal: the sorted values, so a card's
/// standing is the share of cards it beats. That share is exactly the chance of winning the bout
/// against an unseen card, which is what the choice is about; a mean and a deviation would be
/// fooled by a skewed spread.
/// </summary>
public sealed class StatSpread
{
    private readonly float[] _sorted;

    public StatSpread(IEnumerable<float> values)
    {
        _sorted = values.Where(v => !float.IsNaN(v)).Order().ToArray();
    }

    public int Count => _sorted.Length;

    /// <summary>Share of the cards a value beats, ties counting half: 0 (beats none) .. 1 (beats all).</summary>
    public double Standing(float value)
    {
        if (_sorted.Length == 0) return 0.5;
        int below = LowerBound(value);
        int upTo = UpperBound(value);
        return (below + 0.5 * (upTo - below)) / _sorted.Length;
    }

    private int LowerBound(float value)
    {
        int lo = 0, hi = _sorted.Length;
        while (lo < hi) { int mid = (lo + hi) / 2; if (_sorted[mid] < value) lo = mid + 1; else hi = mid; }
        return lo;
    }

    private int UpperBound(float value)
    {
        int lo = 0, hi = _sorted.Length;
        while (lo < hi) { int mid = (lo + hi) / 2; if (_sorted[mid] <= value) lo = mid + 1; else hi = mid; }
        return lo;
    }
}

/// <summary>
/// How a bot (or the runner, for a chooser who lets the time run out) picks the statistic of a
/// bout: the one in which its card stands highest among the catalogue's cards. Equal standing
/// goes to height.
/// </summary>
public static class DuelBotStrategy
{
    public static STATGAMEMODES Choose(float height, float weight, StatSpread heights, StatSpread weights) =>
        weights.Standing(weight) > heights.Standing(height) ? STATGAMEMODES.WEIGHT : STATGAMEMODES.HEIGHT;
}
