namespace Bhabhi.Game.Rules.CallBreak;

/// <summary>
/// What a seat's bid text shows while a game is under way: "-" until the seat has bid, its bid
/// during the bidding round, and tricks taken over the bid ("1/4") once the tricks have begun.
/// </summary>
public static class BidDisplay
{
    public const string NotYet = "-";

    public static string Text(int bid, int wins, bool tricksUnderWay) =>
        bid == global::Bhabhi.Rules.CallBreak.CallBreakRules.NoBid ? NotYet
        : tricksUnderWay ? $"{wins}/{bid}"
        : bid.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The slider's value as the panel shows it and sends it: the value truncated to a whole number.</summary>
    public static string SliderText(float value) =>
        ((int)value).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
