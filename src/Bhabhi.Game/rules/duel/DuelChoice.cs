namespace Bhabhi.Game.Rules.Duel;

/// <summary>
/// Who chooses the statistic of a bout: the choice alternates between the duel's two seats, the
/// first (lower) seat choosing in the first bout. Alternation rather than "the last winner
/// chooses" keeps a duel fair (each side chooses six or seven times, a run of wins does not keep
/// the choice with the stronger hand) and lets every device name the chooser from the bout's
/// number alone, with no message. A chooser who has not chosen when the time limit runs out gets
/// the statistic its card is strongest in, chosen for it by the duel's runner.
/// </summary>
public static class DuelChoice
{
    /// <summary>Game seconds a chooser has before the statistic is chosen for it.</summary>
    public const float DefaultChoiceSeconds = 10f;

    /// <summary>The seat that chooses the statistic of bout <paramref name="bout"/> (0-based) of <paramref name="duel"/>.</summary>
    public static int ChooserOf(int duel, int bout) =>
        bout % 2 == 0 ? DuelPairing.FirstSeat(duel) : DuelPairing.SecondSeat(duel);
}
