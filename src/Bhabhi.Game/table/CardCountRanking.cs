namespace Bhabhi.Game.Table;

/// <summary>
/// The card-count sheet: seats ordered by the cards they still hold, fewest first; equal counts
/// keep the room's player order.
/// </summary>
public static class CardCountRanking
{
    /// <param name="seats">(network view id, cards held) in the room's player order.</param>
    public static OrderedDictionary<int, int> Rank(IEnumerable<(int viewId, int cards)> seats)
    {
        var ranking = new OrderedDictionary<int, int>();
        foreach (var (viewId, cards) in seats.OrderBy(s => s.cards)) ranking[viewId] = cards;
        return ranking;
    }
}
