namespace Bhabhi.Rules;

/// <summary>What a seat's player asks for.</summary>
public enum MoveKind : byte
{
    /// <summary>Put a card down (<see cref="Move.Card"/>; a wild card names a colour in <see cref="Move.Value"/>).</summary>
    Play = 0,

    /// <summary>Bid <see cref="Move.Value"/> tricks.</summary>
    Bid = 1,

    /// <summary>Take a card from the draw pile.</summary>
    Draw = 2,

    /// <summary>End the turn without a card (after a draw).</summary>
    Pass = 3,

    /// <summary>Choose the statistic of a bout (<see cref="Move.Value"/>: 0 height, 1 weight).</summary>
    Choose = 4,
}

/// <summary>
/// One move: an intent, checked against the rules before anyone applies it; what follows from it
/// (a trick taken, a penalty, the turn passing, the end of a game) is derived, never sent.
/// </summary>
public readonly record struct Move(MoveKind Kind, int Seat, int Card = -1, int Value = -1)
{
    public static Move Play(int seat, int card, int colour = -1) => new(MoveKind.Play, seat, card, colour);
    public static Move Bid(int seat, int bid) => new(MoveKind.Bid, seat, -1, bid);
    public static Move Draw(int seat) => new(MoveKind.Draw, seat);
    public static Move Pass(int seat) => new(MoveKind.Pass, seat);
    public static Move Choose(int seat, int stat) => new(MoveKind.Choose, seat, -1, stat);

    public override string ToString() => Kind switch
    {
        MoveKind.Play => Value >= 0 ? $"seat {Seat} plays {Card} naming colour {Value}" : $"seat {Seat} plays {Card}",
        MoveKind.Bid => $"seat {Seat} bids {Value}",
        MoveKind.Draw => $"seat {Seat} draws",
        MoveKind.Pass => $"seat {Seat} passes",
        MoveKind.Choose => $"seat {Seat} chooses {(Value == 1 ? "weight" : "height")}",
        _ => $"seat {Seat}: {Kind}",
    };
}
