/*
 * Pins the text shown for a seat's bid and for the bid slider.
 */
using Bhabhi.Game.Rules.CallBreak;

namespace Bhabhi.Game.Tests.CallBreak;

public class BidDisplayTests
{
    /// <summary>
    /// A bid of -1 means none yet and shows a dash, even when tricks are asked for.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false, "-")]
    [InlineData(-1, 0, true, "-")]
    [InlineData(4, 0, false, "4")]
    [InlineData(4, 1, true, "1/4")]
    [InlineData(13, 13, true, "13/13")]
    public void A_seat_shows_its_bid_then_tricks_over_bid(int bid, int wins, bool tricks, string shown) =>
        Assert.Equal(shown, BidDisplay.Text(bid, wins, tricks));

    /// <summary>
    /// The fraction is cut, not rounded: 4.7 gives 4.
    /// </summary>
    [Theory]
    [InlineData(4.7f, "4")]
    [InlineData(1f, "1")]
    [InlineData(13f, "13")]
    public void The_slider_shows_and_sends_a_whole_number(float value, string shown) =>
        Assert.Equal(shown, BidDisplay.SliderText(value));
}
