namespace Bhabhi.Rules;

/// <summary>
/// Cards that only one seat may see, which follow from a move: the referee sends them to that seat
/// alone (a drawn card, a penalty, the hand a swap brought). <paramref name="WholeHand"/>: the seat's
/// hand is now exactly these cards; otherwise they are the cards just added to it, in order.
/// </summary>
public sealed record PrivateCards(int Seat, IReadOnlyList<int> Cards, bool WholeHand);

/// <summary>What applying a move did: refused with a reason, or accepted with its events.</summary>
public sealed class MoveResult
{
    private MoveResult(string? refusal) => Refusal = refusal;

    /// <summary>Why the move was refused; null when it was applied.</summary>
    public string? Refusal { get; }

    public bool Accepted => Refusal is null;

    public List<TableEvent> Events { get; } = new();

    /// <summary>On the referee: the cards each affected seat must now be shown, in order.</summary>
    public List<PrivateCards> Private { get; } = new();

    /// <summary>
    /// On the referee: cards everyone must see before the move can be followed (both cards of a
    /// duel's bout); sent to every device ahead of the move itself.
    /// </summary>
    public int[]? PublicReveal { get; set; }

    /// <summary>
    /// On the referee: a move it makes next for the same seat, because nobody else could know it
    /// follows (a pass after a drawn card that does not fit).
    /// </summary>
    public Move? FollowUp { get; set; }

    internal static MoveResult Refused(string why) => new(why);

    internal static MoveResult Ok() => new(null);

    public override string ToString() => Accepted ? $"accepted ({Events.Count} events)" : $"refused: {Refusal}";
}
