namespace Bhabhi.Rules;

/// <summary>The table's seat arithmetic: four seats numbered 0..3, orders that start at one seat and go round.</summary>
public static class Seats
{
    public const int Count = 4;

    public static bool IsSeat(int seat) => seat is >= 0 and < Count;

    /// <summary>The seat <paramref name="steps"/> places on from <paramref name="seat"/> (negative steps go the other way).</summary>
    public static int After(int seat, int steps = 1) => ((seat + steps) % Count + Count) % Count;

    /// <summary>[s, s+d, s+2d, s+3d], each modulo 4, for a direction of +1 or -1.</summary>
    public static List<int> StartingAt(int seat, int direction = 1)
    {
        var order = new List<int>(Count);
        for (int k = 0; k < Count; k++) order.Add(After(seat, k * direction));
        return order;
    }
}
