using Bhabhi.Rules;
using Bhabhi.Rules.Duel;

namespace Bhabhi.Game.Rules.Duel;

/// <summary>The two duels of a table as this device's screen shows them: seats 0 and 2, seats 1 and 3.</summary>
public sealed class DuelMatch
{
    public DuelMatch(int bouts)
    {
        Duels = Enumerable.Range(0, DuelRules.Duels).Select(d => new DuelState(d, bouts)).ToList();
    }

    public IReadOnlyList<DuelState> Duels { get; }

    /// <summary>The duel of <paramref name="seat"/>, or null for no seat.</summary>
    public DuelState? Of(int seat) => DuelRules.DuelOf(seat) is var d and >= 0 ? Duels[d] : null;

    public int PointsOf(int seat) => Of(seat)?.PointsOf(seat) ?? 0;

    /// <summary>Both duels have shown all their bouts.</summary>
    public bool IsOver => Duels.All(d => d.IsOver);

    /// <summary>The four seats' points, by seat number.</summary>
    public int[] Points() => Enumerable.Range(0, Seats.Count).Select(PointsOf).ToArray();
}
