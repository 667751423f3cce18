namespace Bhabhi.Rules.ColourMatch;

/// <summary>What a colour-matching card does once it is put down.</summary>
public enum CardEffect
{
    /// <summary>A plain card: the next seat in the direction of play plays.</summary>
    Number,

    /// <summary>The 10s: the direction of play turns round.</summary>
    Reverse,

    /// <summary>The Jacks: the next seat loses its turn.</summary>
    Skip,

    /// <summary>The Queens: the next seat draws two cards and loses its turn.</summary>
    DrawTwo,

    /// <summary>The Kings: the player swaps hands with the next seat, which then plays.</summary>
    SwapHands,

    /// <summary>Card 52: the player names the colour to follow.</summary>
    Wild,

    /// <summary>Card 53: the player names the colour; the next seat draws four and loses its turn.</summary>
    WildDrawFour,
}

/// <summary>
/// The colour-matching family: seven cards each from the 52 and the two wild cards; the rest is
/// the draw pile, and its first plain card is turned up (action and wild cards before it go to the
/// bottom). Seat 0 opens and play ascends. A card goes on the card on the table by colour or
/// number, a wild card on anything (its player names the colour, and after it only the colour
/// counts). 10 reverses, Jack skips, Queen makes the next seat draw two and lose its turn, King
/// swaps hands with the next seat (which then plays), the wild draw four makes the next seat draw
/// four and lose its turn. A seat with no plain or action card that fits draws one and may play it
/// if it fits, or passes (the referee passes for it when the card does not fit or the pile gave
/// none). The first seat with no card wins at once, and its last card does nothing else.
/// <para>
/// The pile: draws take the front, every card put down is appended (a wild card's own id), and the
/// card lying face up, always the pile's last entry, is never drawn. Only the referee knows the
/// pile's order; a device sees which played cards are in it and how many cards it holds.
/// </para>
/// </summary>
public sealed class ColourMatchGame : TableGame
{
    public const string Key = "uno";
    public const int HandSize = 7;
    public const int Colours = 4;

    public ColourMatchGame(int viewer) : base(viewer) { }

    public override string Family => Key;

    /// <summary>The draw pile in draw order (hidden cards where this viewer cannot see them); its last entry lies face up.</summary>
    public List<int> Pile { get; } = new();

    /// <summary>The card lying face up (the wild card's own id after a wild card).</summary>
    public int FaceUp { get; private set; } = -1;

    /// <summary>The colour to follow: the face-up card's, or the one a wild card named.</summary>
    public int FollowColour { get; private set; } = -1;

    /// <summary>A wild card lies on the table: only its named colour counts, not a number.</summary>
    public bool WildOnTable => CardFacts.IsWild(FaceUp);

    /// <summary>True while play runs in ascending seat order.</summary>
    public bool Ascending { get; private set; } = true;

    /// <summary>The seat holding the turn has drawn in this turn: it may play only the drawn card, or pass.</summary>
    public bool DrewThisTurn { get; private set; }

    /// <summary>The card drawn in this turn when this viewer sees it; -1 otherwise.</summary>
    public int DrawnCard => DrewThisTurn && TurnSeat >= 0 && Hands[TurnSeat].Count > 0 && _drawnCount > 0 ? Hands[TurnSeat].Cards[^1] : -1;
    private int _drawnCount;

    /// <summary>The seat that put down the last action card; -1 before any.</summary>
    public int ActionSeat { get; private set; } = -1;

    public static CardEffect EffectOf(int card) => card switch
    {
        CardFacts.WildColourChange => CardEffect.Wild,
        CardFacts.WildDrawFour => CardEffect.WildDrawFour,
        _ => CardFacts.Rank(card) switch
        {
            10 => CardEffect.Reverse,
            11 => CardEffect.Skip,
            12 => CardEffect.DrawTwo,
            13 => CardEffect.SwapHands,
            _ => CardEffect.Number,
        },
    };

    /// <summary>Anything but a plain card.</summary>
    public static bool IsAction(int card) => EffectOf(card) != CardEffect.Number;

    /// <summary>Whether the card may go on the table now (a wild card always may).</summary>
    public bool Fits(int card)
    {
        if (!CardFacts.IsCard(card)) return false;
        if (CardFacts.IsWild(card)) return true;
        if (CardFacts.Suit(card) == FollowColour) return true;
        return !WildOnTable && CardFacts.Rank(card) == CardFacts.Rank(FaceUp);
    }

    /// <summary>How many cards a draw can take now (never the face-up card).</summary>
    public int Drawable => Pile.Count > 0 && Pile[^1] == FaceUp ? Pile.Count - 1 : Pile.Count;

    private int Next(int seat) => Seats.After(seat, Ascending ? 1 : -1);

    // ----- the deal -----

    protected override GameDeal DealCards(int game, IDealRandom random)
    {
        var deck = Shuffle.Of(Enumerable.Range(0, CardFacts.AllCards), random);
        var hands = Enumerable.Range(0, Seats.Count).Select(s => (IReadOnlyList<int>)deck.GetRange(s * HandSize, HandSize)).ToList();
        return new GameDeal(game, hands, deck.Skip(Seats.Count * HandSize).ToList());
    }

    protected override string? CheckDeal(GameDeal deal)
    {
        if (base.CheckDeal(deal) is { } problem) return problem;
        if (deal.Hands.Any(h => h.Count != HandSize)) return "A colour-matching deal gives seven cards to each seat.";
        if (deal.AllCards.Count() != CardFacts.AllCards) return "A colour-matching deal holds all 54 cards.";
        if (!deal.Pile.Any(c => !IsAction(c))) return "The pile holds no plain card to turn up.";
        return null;
    }

    /// <summary>The pile with its first plain card turned up: the action cards before it go to the bottom, the turned card lies on top (last).</summary>
    private static List<int> TurnedUp(IReadOnlyList<int> pile)
    {
        var list = pile.ToList();
        int at = list.FindIndex(c => !IsAction(c));
        int card = list[at];
        var skipped = list.GetRange(0, at);
        list.RemoveRange(0, at + 1);
        list.AddRange(skipped);
        list.Add(card);
        return list;
    }

    /// <summary>[the card turned up, the pile's size]</summary>
    protected override int[] PublicStartOf(GameDeal deal)
    {
        var pile = TurnedUp(deal.Pile);
        return [pile[^1], pile.Count];
    }

    protected override string? CheckStart(int game, int[] start) =>
        start.Length == 2 && CardFacts.IsCard(start[0]) && !IsAction(start[0]) && start[1] is >= 1 and <= CardFacts.AllCards
            ? null : "A colour-matching game starts with a plain card turned up and the pile's size.";

    protected override void OnGameBegins(int[] start)
    {
        FaceUp = start[0];
        FollowColour = CardFacts.Suit(FaceUp);
        Pile.Clear();
        for (int i = 0; i < start[1] - 1; i++) Pile.Add(Hand.Hidden);
        Pile.Add(FaceUp);
        Ascending = true;
        DrewThisTurn = false;
        _drawnCount = 0;
        ActionSeat = -1;
        TurnSeat = 0;
    }

    protected override void AfterDealt(GameDeal deal)
    {
        Pile.Clear();
        Pile.AddRange(TurnedUp(deal.Pile));
    }

    // ----- moves -----

    protected override string? CheckMove(Move move)
    {
        if (move.Seat != TurnSeat) return $"it is seat {TurnSeat}'s turn, not seat {move.Seat}'s";
        var hand = Hands[move.Seat];
        switch (move.Kind)
        {
            case MoveKind.Play:
                if (!CardFacts.IsCard(move.Card)) return $"{move.Card} is not a card";
                if (!hand.MayHold(move.Card)) return $"seat {move.Seat} does not hold card {move.Card}";
                if (CardFacts.IsWild(move.Card) != move.Value is >= 0 and < Colours)
                    return CardFacts.IsWild(move.Card) ? "a wild card names one of the four colours" : "only a wild card names a colour";
                if (!Fits(move.Card)) return $"card {move.Card} does not go on card {FaceUp}";
                if (DrewThisTurn && KnowsHandOf(move.Seat) && move.Card != DrawnCard) return "after a draw only the drawn card may be played";
                if (DrewThisTurn && !KnowsHandOf(move.Seat) && _drawnCount == 0) return "the draw gave no card to play";
                return null;
            case MoveKind.Draw:
                if (DrewThisTurn) return "one draw a turn";
                if (KnowsHandOf(move.Seat) && hand.Cards.Any(c => !CardFacts.IsWild(c) && Fits(c)))
                    return $"seat {move.Seat} has a card that fits";
                return null;
            case MoveKind.Pass:
                return DrewThisTurn ? null : "a seat passes only after drawing";
            default:
                return "at this table a player plays, draws or passes";
        }
    }

    protected override IEnumerable<Move> Candidates(int seat)
    {
        foreach (int card in Hands[seat].Cards)
        {
            if (CardFacts.IsWild(card))
                for (int colour = 0; colour < Colours; colour++) yield return Move.Play(seat, card, colour);
            else yield return Move.Play(seat, card);
        }
        yield return Move.Draw(seat);
        yield return Move.Pass(seat);
    }

    protected override void Perform(Move move, MoveResult result)
    {
        int seat = move.Seat;
        switch (move.Kind)
        {
            case MoveKind.Draw:
                var drawn = TakeFromPile(Drawable > 0 ? 1 : 0);
                Hands[seat].AddRange(drawn);
                DrewThisTurn = true;
                _drawnCount = drawn.Count;
                result.Events.Add(new CardsDrawn(seat, drawn.Count, Penalty: false));
                if (SeesAll)
                {
                    if (drawn.Count > 0) result.Private.Add(new PrivateCards(seat, drawn, WholeHand: false));
                    // Nothing to play from this draw: the referee passes for the seat (no one else knows the card).
                    if (drawn.Count == 0 || !Fits(drawn[0])) result.FollowUp = Move.Pass(seat);
                }
                return;
            case MoveKind.Pass:
                EndTurn(Next(seat), result);
                return;
        }

        int card = move.Card;
        Hands[seat].Remove(card);
        Pile.Add(card);
        FaceUp = card;
        FollowColour = CardFacts.IsWild(card) ? move.Value : CardFacts.Suit(card);
        result.Events.Add(new CardPut(seat, card, CardFacts.IsWild(card) ? move.Value : -1));
        if (Hands[seat].Count == 0)
        {
            EndMatch(result, [seat]);
            return;
        }
        var effect = EffectOf(card);
        if (effect != CardEffect.Number && effect != CardEffect.Wild) ActionSeat = seat;
        switch (effect)
        {
            case CardEffect.Reverse:
                Ascending = !Ascending;
                result.Events.Add(new PlayReversed(seat));
                EndTurn(Next(seat), result);
                break;
            case CardEffect.Skip:
                result.Events.Add(new SeatSkipped(Next(seat)));
                EndTurn(Next(Next(seat)), result);
                break;
            case CardEffect.DrawTwo or CardEffect.WildDrawFour:
                int victim = Next(seat);
                var penalty = TakeFromPile(Math.Min(effect == CardEffect.DrawTwo ? 2 : 4, Drawable));
                Hands[victim].AddRange(penalty);
                result.Events.Add(new CardsDrawn(victim, penalty.Count, Penalty: true));
                result.Events.Add(new SeatSkipped(victim));
                if (SeesAll && penalty.Count > 0) result.Private.Add(new PrivateCards(victim, penalty, WholeHand: false));
                EndTurn(Next(victim), result);
                break;
            case CardEffect.SwapHands:
                int other = Next(seat);
                var mine = Hands[seat].Cards.ToList();
                Hands[seat].Set(Hands[other].Cards);
                Hands[other].Set(mine);
                result.Events.Add(new HandsSwapped(seat, other));
                if (SeesAll)
                {
                    result.Private.Add(new PrivateCards(seat, Hands[seat].Cards.ToList(), WholeHand: true));
                    result.Private.Add(new PrivateCards(other, Hands[other].Cards.ToList(), WholeHand: true));
                }
                else
                {
                    // The two hands changed places unseen: a viewer keeps only what it may know.
                    if (!Sees(seat)) Hands[seat].HideAll();
                    if (!Sees(other)) Hands[other].HideAll();
                }
                EndTurn(other, result);
                break;
            default:
                EndTurn(Next(seat), result);
                break;
        }
    }

    private void EndTurn(int next, MoveResult result)
    {
        DrewThisTurn = false;
        _drawnCount = 0;
        TurnTo(next, result);
    }

    /// <summary>Up to <paramref name="count"/> cards from the pile's front (never the face-up card).</summary>
    private List<int> TakeFromPile(int count)
    {
        int n = Math.Clamp(count, 0, Drawable);
        var taken = Pile.GetRange(0, n);
        Pile.RemoveRange(0, n);
        return taken;
    }

    protected override void WriteDigest(DigestWriter digest) => digest
        .Add("faceUp", FaceUp).Add("colour", FollowColour).Add("ascending", Ascending).Add("pile", Pile.Count)
        .Add("drew", DrewThisTurn).Add("drawn", _drawnCount).Add("action", ActionSeat);
}
