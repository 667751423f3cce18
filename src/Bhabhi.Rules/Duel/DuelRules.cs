namespace Bhabhi.Rules.Duel;

/// <summary>The statistic a bout compares.</summary>
public enum DuelStat
{
    Height = 0,
    Weight = 1,
}

/// <summary>
/// The duel's pure rules: who faces whom (each seat the seat across the table: 0 with 2, 1 with
/// 3; a duel's first seat is the lower), who chooses a bout's statistic (the two seats by turns,
/// the first seat in the first bout), and the statistic chosen for a chooser who lets the time run
/// out: the one its card stands highest in among the cards a duel deals.
/// </summary>
public static class DuelRules
{
    public const int Duels = 2;

    /// <summary>Seconds a chooser has to choose, once the bout shows on the screen.</summary>
    public const float ChoiceSeconds = 10f;

    /// <summary>Seconds a bout's picture takes from the choice until the next bout's choice shows (uncover, result, next reveal).</summary>
    public const float BoutShowSeconds = 6f;

    public static int DuelOf(int seat) => Seats.IsSeat(seat) ? seat % Duels : -1;
    public static int FirstSeat(int duel) => duel;
    public static int SecondSeat(int duel) => duel + Duels;
    public static int OpponentOf(int seat) => Seats.IsSeat(seat) ? (seat + Duels) % Seats.Count : -1;

    /// <summary>The seat that chooses the statistic of bout <paramref name="bout"/> (0-based) of <paramref name="duel"/>.</summary>
    public static int ChooserOf(int duel, int bout) => bout % 2 == 0 ? FirstSeat(duel) : SecondSeat(duel);

    public static float ValueOf(int card, DuelStat stat) => stat == DuelStat.Weight ? CardFacts.Weight(card) : CardFacts.Height(card);

    private static readonly Lazy<(float[] Heights, float[] Weights)> Spread = new(() =>
    (
        Enumerable.Range(0, CardFacts.DeckSize).Select(CardFacts.Height).Order().ToArray(),
        Enumerable.Range(0, CardFacts.DeckSize).Select(CardFacts.Weight).Order().ToArray()
    ));

    /// <summary>Share of the values in <paramref name="sorted"/> that <paramref name="value"/> beats, ties counting half: the chance to win against an unseen card.</summary>
    public static double Standing(float value, IReadOnlyList<float> sorted)
    {
        if (sorted.Count == 0) return 0.5;
        int below = 0, upTo = 0;
        foreach (float v in sorted)
        {
            if (v < value) below++;
            if (v <= value) upTo++;
        }
        return (below + 0.5 * (upTo - below)) / sorted.Count;
    }

    /// <summary>The statistic in which the card stands highest among the deck's 52 cards, the ones a duel deals (height on equal standing).</summary>
    public static DuelStat StrongerStat(int card)
    {
        var (heights, weights) = Spread.Value;
        return Standing(CardFacts.Weight(card), weights) > Standing(CardFacts.Height(card), heights) ? DuelStat.Weight : DuelStat.Height;
    }
}
