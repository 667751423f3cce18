namespace Bhabhi.Game.Table;

/// <summary>
/// A seat number is the index of a nick name in the room's player list, the same list on every
/// device; only the first four names count.
/// </summary>
public static class SeatNumbers
{
    /// <summary>The seat of <paramref name="name"/>, or -1 when it is not among the first four.</summary>
    public static int Find(string? name, IReadOnlyList<string> names)
    {
        int n = Math.Min(names.Count, TableConstants.Seats);
        for (int i = 0; i < n; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The seat of <paramref name="name"/>; a name that is not seated gives 0, as the table's callers expect.</summary>
    public static int IndexOrZero(string? name, IReadOnlyList<string> names) => Math.Max(0, Find(name, names));
}
