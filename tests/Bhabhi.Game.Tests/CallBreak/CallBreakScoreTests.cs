/*
 * Checks the path from whole tenths to score text, the decimal separator, and sums of scores, with
 * the culture passed in so that the machine's settings don't matter.
 */
using System.Globalization;
using Bhabhi.Game.Rules.CallBreak;

namespace Bhabhi.Game.Tests.CallBreak;

/// <summary>How the sheet writes the rules' scores (the scores themselves are the rules' tests).</summary>
public class CallBreakScoreTests
{
    [Theory]
    [InlineData(42, "4.2")]
    [InlineData(40, "4")]
    [InlineData(-40, "-4")]
    [InlineData(2, "0.2")]
    [InlineData(179, "17.9")]
    public void A_score_in_tenths_shows_as_the_sheet_writes_it(int tenths, string shown) =>
        Assert.Equal(shown, CallBreakScore.Format(CallBreakScore.FromTenths(tenths), CultureInfo.InvariantCulture));

    [Fact]
    public void A_score_uses_the_device_decimal_separator()
    {
        var comma = new NumberFormatInfo { NumberDecimalSeparator = "," };
        Assert.Equal("4,2", CallBreakScore.Format(4.2f, comma));
    }

    [Fact]
    public void Sums_of_tenths_carry_no_float_drift()
    {
        // Thirty times 0.1 is 3, and 4.2 - 3 + 2.3 adds 3.5, giving 6.5. Adding the floats
        // directly could leave a small rounding error.
        var scores = Enumerable.Repeat(0.1f, 30).Concat(new[] { 4.2f, -3f, 2.3f });
        Assert.Equal("6.5", CallBreakScore.Format(CallBreakScore.SumOfTenths(scores), CultureInfo.InvariantCulture));
    }
}
