namespace Bhabhi.Game.Rules.CallBreak;

/// <summary>How a player arranges a bidding hand: suits spades, hearts, clubs, diamonds (black and red by turns), each high to low.</summary>
public static class CallBreakHandOrder
{
    private static readonly int[] SuitOrder = [global::Bhabhi.Rules.CardFacts.SpadeSuit, 0, 1, 2];

    public static List<CallBreakCard> Sort(IReadOnlyList<CallBreakCard> hand) =>
        hand.OrderBy(c => Array.IndexOf(SuitOrder, c.Suit) is var i && i >= 0 ? i : SuitOrder.Length)
            .ThenByDescending(c => c.Rank)
            .ToList();
}
