namespace Bhabhi.Game.Rules.Duel;

/// <summary>The two duels of a table: seats 0 and 2, seats 1 and 3.</summary>
public sealed class DuelMatch
{
    public DuelMatch(int bouts)
    {
        Duels = [new DuelState(0, bouts), new DuelState(1, bouts)];
    }

    public IReadOnlyList<DuelState> Duels { get; }

    /// <summary>The duel of <paramref name="seat"/>, or null for no seat.</summary>
    public DuelState? Of(int seat) => DuelPairing.DuelOf(seat) is var d and >= 0 ? Duels[d] : null;

    public int PointsOf(int seat) => Of(seat)?.PointsOf(seat) ?? 0;

    /// <summary>Both duels have decided all their bouts.</summary>
    public bool IsOver => Duels.All(d => d.IsOver);

    /// <summary>The four seats' points, by seat number.</summary>
    public int[] Points() => Enumerable.Range(0, DuelPairing.Seats).Select(PointsOf).ToArray();
}
