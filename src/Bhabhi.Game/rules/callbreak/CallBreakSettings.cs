namespace Bhabhi.Game.Rules.CallBreak;

/// <summary>The tuning of the bidding game; the table scene may change it.</summary>
public sealed record CallBreakSettings
{
    /// <summary>The slider's range: a bid is a whole number from <see cref="MinBid"/> to <see cref="MaxBid"/>.</summary>
    public int MinBid { get; init; } = 1;

    public int MaxBid { get; init; } = 13;

    /// <summary>Games in a match, one dealt hand each.</summary>
    public int Games { get; init; } = 5;

    /// <summary>Tricks in a game: 52 cards over four seats.</summary>
    public int TricksPerGame { get; init; } = 13;
}
