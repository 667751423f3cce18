namespace Bhabhi.Game.Table;

/// <summary>
/// The table's seat arithmetic: four seats numbered 0..3, orders that start at one seat and run
/// upwards modulo 4, and the turn pointer that walks an order and wraps.
/// </summary>
public static class TurnOrder
{
    public const int Seats = TableConstants.Seats;

    /// <summary>[s, s+1, s+2, s+3], each modulo 4: the table order of a device or the play order of a trick.</summary>
    public static List<int> StartingAt(int seat)
    {
        var order = new List<int>(Seats);
        for (int k = 0; k < Seats; k++) order.Add(Mod(seat + k));
        return order;
    }

    /// <summary>
    /// [s, s+d, s+2d, s+3d], each modulo 4, for <paramref name="direction"/> d = +1 (ascending, the
    /// table's regular order) or -1 (descending, a reversed play order).
    /// </summary>
    public static List<int> StartingAt(int seat, int direction)
    {
        if (direction is not (1 or -1)) throw new ArgumentOutOfRangeException(nameof(direction), direction, "A play order steps +1 or -1.");
        var order = new List<int>(Seats);
        for (int k = 0; k < Seats; k++) order.Add(Mod(seat + k * direction));
        return order;
    }

    /// <summary>The pointer after one more card: +1, and 0 once it would pass the last seat.</summary>
    public static int NextPointer(int pointer) => pointer + 1 > Seats - 1 ? 0 : pointer + 1;

    public static bool IsSeat(int value) => value is >= 0 and < Seats;

    private static int Mod(int v) => ((v % Seats) + Seats) % Seats;
}
