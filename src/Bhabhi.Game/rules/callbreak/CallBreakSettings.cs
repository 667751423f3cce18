using Bhabhi.Rules.CallBreak;

namespace Bhabhi.Game.Rules.CallBreak;

/// <summary>The tuning of the bidding panel; the table scene may change it (within the bids the rules allow).</summary>
public sealed record CallBreakSettings
{
    /// <summary>The slider's range: a bid is a whole number from <see cref="MinBid"/> to <see cref="MaxBid"/>.</summary>
    public int MinBid { get; init; } = CallBreakRules.MinBid;

    public int MaxBid { get; init; } = CallBreakRules.MaxBid;
}
