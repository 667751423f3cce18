namespace Bhabhi.Game.Rules.Duel;

/// <summary>
/// Who faces whom: the four seats play two duels at once, each seat against the seat across the
/// table (0 with 2, 1 with 3). Every device names a duel's two seats the same way: the lower seat
/// first, the higher second, whichever seat the device itself holds.
/// </summary>
public static class DuelPairing
{
    public const int Seats = 4;
    public const int Duels = 2;

    /// <summary>The duel a seat plays in: 0 for seats 0 and 2, 1 for seats 1 and 3; -1 for no seat.</summary>
    public static int DuelOf(int seat) => IsSeat(seat) ? seat % Duels : -1;

    /// <summary>The duel's first (lower) seat.</summary>
    public static int FirstSeat(int duel) => duel;

    /// <summary>The duel's second (higher) seat.</summary>
    public static int SecondSeat(int duel) => duel + Duels;

    /// <summary>The seat across the table; -1 for no seat.</summary>
    public static int OpponentOf(int seat) => IsSeat(seat) ? (seat + Duels) % Seats : -1;


    /// <summary>0 for a duel's first seat, 1 for its second; -1 for no seat.</summary>
    public static int SideOf(int seat) => IsSeat(seat) ? seat / Duels : -1;

    public static int SeatOf(int duel, int side) => side == 0 ? FirstSeat(duel) : SecondSeat(duel);

    public static bool IsSeat(int seat) => seat is >= 0 and < Seats;
}

/// <summary>
/// Where the bouts run: on one device, seat 0's, for both duels. Each bout is then decided and
/// scored exactly once, and every bout message of the table has one sender, so every device
/// applies them all in one order.
/// </summary>
public static class DuelRunner
{
    public const int Seat = 0;
}
