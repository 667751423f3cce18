namespace Bhabhi.Rules.Wire;

/// <summary>
/// How a card table speaks over the room service, shared by the game and the room server's
/// referee: the table's objects, the moves players send (each through the mover's own seat, in
/// the room's order, kept for later arrivals), the messages only the referee sends, and the player
/// properties that hold the hands (written by the referee, seen by their holder alone).
/// </summary>
public static class TableWire
{
    // ----- objects -----

    /// <summary>The template of a seat object: creating one takes a seat.</summary>
    public const string SeatTemplate = "CowBoy";

    /// <summary>The template of an avatar's shot.</summary>
    public const string BulletTemplate = "Bullete";

    /// <summary>The table manager's scene view: the referee's messages about the whole table go through it.</summary>
    public const int TableViewId = 12;

    /// <summary>The roster's scene view.</summary>
    public const int RosterViewId = 11;

    // ----- moves: a player, through its own seat -----

    public const string PlayCard = "SendCurrentCardRPC";

    /// <summary>The wild colour change; the argument is the named colour's Ace (colour × 13).</summary>
    public const string PlayWild = "SendCurrentCardWildCardChangeColorRPC";

    /// <summary>The wild draw four; the argument is the named colour's Ace.</summary>
    public const string PlayWildDrawFour = "SendCurrentCardWildCardDraw4RPC";

    public const string Bid = "SetCurrentPlayerBidValueRPC";
    public const string Draw = "PickOrNotCardsRPC";
    public const string Pass = "PassTurnRPC";
    public const string ChooseHeight = "SetGameModeHeight";
    public const string ChooseWeight = "SetGameModeWeight";

    public static IReadOnlyList<string> MoveMethods { get; } = [PlayCard, PlayWild, PlayWildDrawFour, Bid, Draw, Pass, ChooseHeight, ChooseWeight];

    // ----- the referee's messages -----

    /// <summary>Table view: a game begins. Arguments: the players' numbers of seats 0..3, and the game's public start (<see cref="TableGame.Snapshot"/>).</summary>
    public const string BeginGame = "BeginGameRPC";

    /// <summary>One seat's view, to that seat's player alone: the single card it drew.</summary>
    public const string CardDrawn = "DrawSingleCardsRPC";

    /// <summary>One seat's view, to that seat's player alone: the cards a penalty added to its hand.</summary>
    public const string CardsDrawn = "DrawTwoCardsRPC";

    /// <summary>One seat's view, to that seat's player alone: its whole hand after a swap.</summary>
    public const string HandSwapped = "SwapCardsRPC";

    /// <summary>Table view: a duel bout's two cards, [duel, bout, first seat's card, second seat's card], shown ahead of its choice.</summary>
    public const string BoutShown = "ShowOpponentCardRPC";

    /// <summary>Table view: the match is over; the whole deal of every game (<see cref="GameDeal.Encode"/>).</summary>
    public const string DealPublished = "PublishDealRPC";

    // ----- hands -----

    private static readonly string[] HandKeyNames = ["Cards", "Cards1", "Cards2", "Cards3", "Cards4"];

    /// <summary>The player property holding a seat's hand of game <paramref name="game"/> (0..4).</summary>
    public static string HandKey(int game) => HandKeyNames[Math.Clamp(game, 0, HandKeyNames.Length - 1)];

    public static IReadOnlyList<string> HandKeys => HandKeyNames;

    public static bool IsHandKey(string key) => Array.IndexOf(HandKeyNames, key) >= 0;

    // ----- moves to and from messages -----

    /// <summary>The move a message through <paramref name="seat"/>'s view asks for; null (with the reason) when it is not a well-formed move.</summary>
    public static Move? ToMove(string method, IReadOnlyList<object?> args, int seat, out string? problem)
    {
        problem = null;
        int? One() => args.Count == 1 && args[0] is int i ? i : null;
        bool None() => args.Count == 0;
        switch (method)
        {
            case PlayCard when One() is { } card:
                return Move.Play(seat, card);
            case PlayWild or PlayWildDrawFour when One() is { } colourCard:
                if (colourCard < 0 || colourCard % CardFacts.CardsPerSuit != 0 || colourCard / CardFacts.CardsPerSuit >= 4)
                {
                    problem = $"'{method}' names a colour by its Ace (0, 13, 26, 39), not {colourCard}";
                    return null;
                }
                return Move.Play(seat, method == PlayWild ? CardFacts.WildColourChange : CardFacts.WildDrawFour, colourCard / CardFacts.CardsPerSuit);
            case Bid when One() is { } bid:
                return Move.Bid(seat, bid);
            case Draw when None():
                return Move.Draw(seat);
            case Pass when None():
                return Move.Pass(seat);
            case ChooseHeight when None():
                return Move.Choose(seat, 0);
            case ChooseWeight when None():
                return Move.Choose(seat, 1);
        }
        problem = MoveMethods.Contains(method) ? $"'{method}' with the wrong arguments" : $"'{method}' is not a move";
        return null;
    }

    /// <summary>The message that asks for <paramref name="move"/>: its method and arguments.</summary>
    public static (string Method, object?[] Args) FromMove(Move move) => move.Kind switch
    {
        MoveKind.Play when move.Card == CardFacts.WildColourChange => (PlayWild, [move.Value * CardFacts.CardsPerSuit]),
        MoveKind.Play when move.Card == CardFacts.WildDrawFour => (PlayWildDrawFour, [move.Value * CardFacts.CardsPerSuit]),
        MoveKind.Play => (PlayCard, [move.Card]),
        MoveKind.Bid => (Bid, [move.Value]),
        MoveKind.Draw => (Draw, []),
        MoveKind.Pass => (Pass, []),
        MoveKind.Choose => (move.Value == 1 ? ChooseWeight : ChooseHeight, []),
        _ => throw new ArgumentOutOfRangeException(nameof(move), move, "not a move"),
    };
}
