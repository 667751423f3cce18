/*
 * Checks the scoring arithmetic together with the text it is shown as. Scores are floats in
 * tenths, so the tests compare formatted strings, and the culture is passed in to keep them
 * independent of the machine's settings.
 */
using System.Globalization;
using Bhabhi.Game.Rules.CallBreak;

namespace Bhabhi.Game.Tests.CallBreak;

public class CallBreakScoreTests
{
    /// <summary>
    /// A made bid scores itself plus a tenth for each extra trick: 1 bid and 13 taken give 1 + 1.2.
    /// One trick short costs the whole bid.
    /// </summary>
    [Theory]
    [InlineData(4, 6, "4.2")]
    [InlineData(4, 4, "4")]
    [InlineData(4, 3, "-4")]
    [InlineData(0, 2, "0.2")]
    [InlineData(13, 13, "13")]
    [InlineData(1, 13, "2.2")]
    [InlineData(8, 0, "-8")]
    public void Scores_a_bid_against_the_tricks_taken(int bid, int wins, string shown)
    {
        Assert.Equal(shown, CallBreakScore.Format(CallBreakScore.Score(bid, wins), CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Only extra tricks drop the bid: 4 with 6 taken leaves 0.2, but exactly 4 still scores 4.
    /// </summary>
    [Theory]
    [InlineData(4, 6, "0.2")]
    [InlineData(4, 4, "4")]
    [InlineData(4, 3, "-4")]
    public void The_overtrick_variant_drops_the_bid_of_a_made_overtrick(int bid, int wins, string shown)
    {
        Assert.Equal(shown, CallBreakScore.Format(CallBreakScore.OvertricksOnly(bid, wins), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_score_uses_the_device_decimal_separator()
    {
        var comma = new NumberFormatInfo { NumberDecimalSeparator = "," };
        Assert.Equal("4,2", CallBreakScore.Format(4.2f, comma));
    }

    [Fact]
    public void Sums_of_tenths_carry_no_float_drift()
    {
        // Thirty tenths make 3, and 3 + 4.2 - 3 + 2.3 is 6.5. Binary floats cannot hold 0.1
        // exactly, so a plain running sum may drift.
        var scores = Enumerable.Repeat(0.1f, 30).Concat(new[] { 4.2f, -3f, 2.3f });
        Assert.Equal("6.5", CallBreakScore.Format(CallBreakScore.SumOfTenths(scores), CultureInfo.InvariantCulture));
    }
}
