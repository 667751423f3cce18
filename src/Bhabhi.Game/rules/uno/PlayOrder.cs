namespace Bhabhi.Game.Rules.ColourMatch;

/// <summary>
/// The play orders this family rebuilds. Play runs ascending (seat s then s + 1) while the
/// direction is true and descending while it is false; every rebuild leaves the turn pointers at
/// 0, so the seat at the head of the new order plays next and the regular one-step advance must
/// not run after it.
/// </summary>
public static class PlayOrder
{
    public const int Seats = 4;

    public static bool IsSeat(int seat) => seat is >= 0 and < Seats;

    public static int Step(bool direction) => direction ? 1 : -1;

    /// <summary>
    /// The rebuild after an action card of seat <paramref name="a"/>: a reverse flips the direction
    /// and puts a last ([a+d, a+2d, a+3d, a]); a skip (with the direction as it now stands) puts the
    /// skipped seat last ([a+2d, a+3d, a, a+d]). A seat outside 0..3 changes neither order nor
    /// direction; the pointers are still reset when either flag is set.
    /// </summary>
    public static (List<int> order, bool direction, bool resetPointers) Rebuild(
        IReadOnlyList<int> current, int a, bool direction, bool reverse, bool skip)
    {
        var order = current.ToList();
        if (reverse && IsSeat(a))
        {
            direction = !direction;
            order = Around(a, direction, 1, 2, 3, 0);
        }
        if (skip && IsSeat(a)) order = Around(a, direction, 2, 3, 0, 1);
        return (order, direction, reverse || skip);
    }

    /// <summary>After a draw-two or draw-four card of seat a: the seat after a draws and goes last.</summary>
    public static List<int> AfterPenalty(IReadOnlyList<int> current, int a, bool direction) =>
        IsSeat(a) ? Around(a, direction, 2, 3, 0, 1) : current.ToList();

    /// <summary>The seat that plays after <paramref name="seat"/> in the direction of play.</summary>
    public static int Next(int seat, bool direction) => Mod(seat + Step(direction));

    private static List<int> Around(int a, bool direction, params int[] steps)
    {
        int d = Step(direction);
        return steps.Select(k => Mod(a + k * d)).ToList();
    }

    private static int Mod(int v) => ((v % Seats) + Seats) % Seats;
}
