namespace Bhabhi.Game.Rules.CallBreak;

/// <summary>
/// Which cards a seat may put down: a player must follow the lead suit; a player void in the lead
/// suit must play a spade if holding one; otherwise any card. The leader may lead anything.
/// </summary>
public static class CallBreakPlay
{
    /// <param name="hand">the cards the seat still holds</param>
    /// <param name="leadSuit">the suit of the trick's first card, or null when the seat leads</param>
    public static List<CallBreakCard> LegalCards(IReadOnlyList<CallBreakCard> hand, int? leadSuit)
    {
        if (leadSuit is not { } lead) return hand.ToList();
        var follow = hand.Where(c => c.Suit == lead).ToList();
        if (follow.Count > 0) return follow;
        var trumps = hand.Where(c => c.IsSpade).ToList();
        return trumps.Count > 0 ? trumps : hand.ToList();
    }

    public static bool IsLegal(CallBreakCard card, IReadOnlyList<CallBreakCard> hand, int? leadSuit) =>
        LegalCards(hand, leadSuit).Contains(card);
}
