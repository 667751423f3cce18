namespace Bhabhi.Rules;

/// <summary>
/// Something that happened at the table because of a move, in the order it happened: what the
/// screens animate and announce. Every viewer that applies the same moves gets the same events
/// (but the cards of a hidden hand).
/// </summary>
public abstract record TableEvent;

/// <summary>A card went down; a wild card names <paramref name="Colour"/> (else -1).</summary>
public sealed record CardPut(int Seat, int Card, int Colour = -1) : TableEvent;

/// <summary>
/// A trick ended and went into <paramref name="Taker"/>'s hand (Bhabhi's pick-up) or onto its pile
/// of won tricks (CallBreak); <paramref name="OffSuitCard"/> is the card that ended it off the lead
/// suit, or -1.
/// </summary>
public sealed record TrickTaken(int Taker, IReadOnlyList<int> Cards, int OffSuitCard, bool IntoHand) : TableEvent;

/// <summary>A trick ended without a taker (the opening trick, a trick everyone followed at the classic rule); <paramref name="NextLeader"/> leads.</summary>
public sealed record TrickDiscarded(IReadOnlyList<int> Cards, int NextLeader) : TableEvent;

/// <summary><paramref name="Seat"/> must act now.</summary>
public sealed record TurnPassed(int Seat) : TableEvent;

public sealed record BidPlaced(int Seat, int Bid) : TableEvent;

/// <summary>A game of the match is over; <paramref name="ScoresInTenths"/> is its row of scores by seat.</summary>
public sealed record GameClosed(int Game, IReadOnlyList<int> ScoresInTenths) : TableEvent;

/// <summary><paramref name="Seat"/> took <paramref name="Count"/> cards from the pile (a draw, or a penalty when <paramref name="Penalty"/>).</summary>
public sealed record CardsDrawn(int Seat, int Count, bool Penalty) : TableEvent;

/// <summary>The direction of play turned round at <paramref name="Seat"/>'s card.</summary>
public sealed record PlayReversed(int Seat) : TableEvent;

/// <summary><paramref name="Seat"/> loses its turn.</summary>
public sealed record SeatSkipped(int Seat) : TableEvent;

/// <summary><paramref name="Seat"/> and <paramref name="Other"/> swapped hands.</summary>
public sealed record HandsSwapped(int Seat, int Other) : TableEvent;

/// <summary>A seat has no card left and is out of the game (the classic rule).</summary>
public sealed record SeatOut(int Seat) : TableEvent;

/// <summary>
/// A duel's bout is decided: both cards are shown, compared on <paramref name="Stat"/>;
/// <paramref name="WinnerSeat"/> is -1 for equal values.
/// </summary>
public sealed record BoutDecided(int Duel, int Bout, int Stat, int FirstCard, int SecondCard, int WinnerSeat) : TableEvent;

/// <summary>The match is over: <paramref name="Winners"/> won it, <paramref name="Loser"/> lost it (-1: none named).</summary>
public sealed record MatchOver(IReadOnlyList<int> Winners, int Loser) : TableEvent;
