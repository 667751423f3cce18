/*
 * Checks the bidding rules as plain functions of seats, turns and bids, with no table or server.
 * Seats run from 0 to 3, and -1 marks both a bid not yet made and a card that nobody holds.
 */
using Bhabhi.Game.Rules.CallBreak;

namespace Bhabhi.Game.Tests.CallBreak;

public class CallBreakBiddingTests
{
    /// <summary>
    /// The seat is opener plus game, wrapped at four: 2 + 2 gives 0, and 3 + 4 gives 3.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 2)]
    [InlineData(2, 1, 3)]
    [InlineData(2, 2, 0)]
    [InlineData(0, 4, 0)]
    [InlineData(3, 4, 3)]
    public void Each_game_starts_one_seat_after_the_last(int opener, int game, int expected) =>
        Assert.Equal(expected, CallBreakBidding.FirstBidder(opener, game));

    /// <summary>
    /// Each refused row breaks one rule. For seat 4 the turn is 4 as well, so only the seat's range
    /// can refuse it.
    /// </summary>
    public static TheoryData<string, int, int, int[], bool> MayBid => new()
    {
        // name, the bidding seat, the seat holding the turn, bids by seat, allowed
        { "in turn, not yet bid", 1, 1, new[] { 3, -1, -1, -1 }, true },
        { "out of turn", 2, 1, new[] { 3, -1, -1, -1 }, false },
        { "a second bid", 0, 0, new[] { 3, 4, 2, 5 }, false },
        { "no such seat", 4, 4, new[] { -1, -1, -1, -1 }, false },
    };

    [Theory]
    [MemberData(nameof(MayBid))]
    public void A_bid_needs_the_turn_and_no_earlier_bid(string name, int seat, int turn, int[] bids, bool allowed) =>
        Assert.True(allowed == CallBreakBidding.MayBid(seat, turn, bids), name);

    /// <summary>
    /// The limits come from a default CallBreakSettings, so a change to its defaults fails here
    /// too.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(13, true)]
    [InlineData(14, false)]
    public void Bids_run_from_one_to_thirteen(int bid, bool valid)
    {
        var settings = new CallBreakSettings();
        Assert.Equal(valid, CallBreakBidding.IsValidBid(bid, settings.MinBid, settings.MaxBid));
    }

    /// <summary>
    /// Id 39 is the Ace of Spades (3 * 13 + 0). HolderOf gives the index of the hand that has it.
    /// </summary>
    [Fact]
    public void Finds_the_holder_of_the_Ace_of_Spades_and_whether_all_bids_are_in()
    {
        var hands = new List<IReadOnlyCollection<int>> { new[] { 1, 2 }, new[] { 3 }, new[] { 39, 4 }, new[] { 5 } };
        Assert.Equal(2, CallBreakBidding.HolderOf(39, hands));
        Assert.Equal(-1, CallBreakBidding.HolderOf(40, hands));
        Assert.False(CallBreakBidding.AllBidsIn(new[] { 1, 2, -1, 4 }));
        Assert.True(CallBreakBidding.AllBidsIn(new[] { 1, 2, 3, 4 }));
    }
}
