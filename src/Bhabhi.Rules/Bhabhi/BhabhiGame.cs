namespace Bhabhi.Rules.Bhabhi;

/// <summary>
/// Bhabhi: the 52 cards, 13 to each seat. The holder of the Ace of Spades opens with it. The
/// opening trick (the one holding the Ace) is cleared unjudged when complete and its leader leads
/// again; in every later trick a card off the lead suit (a Toochu) ends the trick at once and the
/// highest card of the lead suit takes every card of it into its player's hand and leads; a trick
/// of four cards is settled the same way. The first player who holds no card right after playing
/// wins. Play goes round in ascending seat order.
/// <para>
/// The classic house rule (<see cref="ClassicRule"/>) changes the trick: follow suit when able; a
/// trick everyone followed is discarded and its highest card leads; a player without cards after a
/// trick is out and passed over; the last one holding cards is the Bhabhi and loses. The first one
/// out wins.
/// </para>
/// </summary>
public sealed class BhabhiGame : TableGame
{
    public const string Key = "bhabhi";

    public BhabhiGame(int viewer, bool classic = false) : base(viewer) => Classic = classic;

    public override string Family => Key;

    public override string? Rule => Classic ? ClassicRule.Classic : null;

    /// <summary>Whether this table plays the classic house rule.</summary>
    public bool Classic { get; }

    /// <summary>The seat that held the Ace of Spades and opened.</summary>
    public int Opener { get; private set; } = -1;

    /// <summary>Cards put down in this game.</summary>
    public int CardsPutDown { get; private set; }

    /// <summary>The seat that took the last trick; -1 after any other card.</summary>
    public int LastTaker { get; private set; } = -1;

    /// <summary>The classic rule: the seats in the trick under way (whoever held cards at its first card, and its leader).</summary>
    private readonly List<int> _inTrick = new();

    /// <summary>The classic rule: seats out of the game, in the order they went out.</summary>
    public List<int> Out { get; } = new();

    protected override GameDeal DealCards(int game, IDealRandom random)
    {
        var deck = Shuffle.Of(Enumerable.Range(0, CardFacts.DeckSize), random);
        var hands = Enumerable.Range(0, Seats.Count).Select(s => (IReadOnlyList<int>)deck.GetRange(s * 13, 13)).ToList();
        return new GameDeal(game, hands, []);
    }

    protected override string? CheckDeal(GameDeal deal)
    {
        if (base.CheckDeal(deal) is { } problem) return problem;
        // The referee deals four hands of 13; a shorter hand (a test's) plays by the same rules.
        if (deal.Hands.Any(h => h.Count is < 1 or > 13) || deal.Pile.Count != 0) return "A Bhabhi deal is four hands of at most 13 cards and no pile.";
        if (deal.AllCards.Any(c => c >= CardFacts.DeckSize)) return "A Bhabhi deal holds no wild card.";
        return null;
    }

    protected override int[] PublicStartOf(GameDeal deal)
    {
        int opener = Enumerable.Range(0, Seats.Count).First(s => deal.Hands[s].Contains(CardFacts.AceOfSpades));
        return [opener];
    }

    protected override string? CheckStart(int game, int[] start) =>
        start.Length == 1 && Seats.IsSeat(start[0]) ? null : "A Bhabhi game starts with its opener's seat.";

    protected override void OnGameBegins(int[] start)
    {
        Opener = start[0];
        CardsPutDown = 0;
        LastTaker = -1;
        _inTrick.Clear();
        Out.Clear();
        TurnSeat = Opener;
    }

    // ----- moves -----

    protected override string? CheckMove(Move move)
    {
        if (move.Kind != MoveKind.Play) return "at Bhabhi a player only puts down cards";
        if (move.Seat != TurnSeat) return $"it is seat {TurnSeat}'s turn, not seat {move.Seat}'s";
        if (move.Value != -1) return "a Bhabhi card names no colour";
        var hand = Hands[move.Seat];
        if (!CardFacts.IsCard(move.Card) || move.Card >= CardFacts.DeckSize) return $"{move.Card} is not a card of the deck";
        if (!hand.MayHold(move.Card)) return $"seat {move.Seat} does not hold card {move.Card}";
        if (CardsPutDown == 0 && move.Card != CardFacts.AceOfSpades) return "the game opens with the Ace of Spades";
        if (Classic && KnowsHandOf(move.Seat) && !ClassicRule.MayPlay(move.Card, hand.Cards, Trick))
            return $"seat {move.Seat} must follow suit";
        return null;
    }

    protected override IEnumerable<Move> Candidates(int seat) => Hands[seat].Cards.Select(c => Move.Play(seat, c));

    protected override void Perform(Move move, MoveResult result)
    {
        int seat = move.Seat;
        if (Classic && Trick.Count == 0)
        {
            _inTrick.Clear();
            for (int s = 0; s < Seats.Count; s++)
                if (Hands[s].Count > 0 || s == seat) _inTrick.Add(s);
        }
        PutOnTrick(seat, move.Card);
        CardsPutDown++;
        LastTaker = -1;
        result.Events.Add(new CardPut(seat, move.Card));
        if (Classic) AfterClassicCard(seat, result);
        else AfterCard(seat, result);
    }

    private void AfterCard(int seat, MoveResult result)
    {
        var judgement = BhabhiTrick.Judge(Trick);
        int next = Seats.After(seat);
        switch (judgement.Outcome)
        {
            case TrickOutcome.ClearOpening:
                result.Events.Add(new TrickDiscarded(Trick.ToList(), next));
                ClearTrick();
                break;
            case TrickOutcome.Settle:
                int highest = BhabhiTrick.HighestCard(Trick, judgement.ToochuCard);
                int taker = TrickSeats[Trick.IndexOf(highest)];
                var cards = Trick.ToList();
                Hands[taker].AddRange(cards);
                LastTaker = taker;
                result.Events.Add(new TrickTaken(taker, cards, judgement.ToochuCard, IntoHand: true));
                ClearTrick();
                next = taker;
                break;
        }
        // Only the player who has just played is looked at: emptying the hand with a card that then
        // takes the trick gives the cards back, and that player plays on.
        if (Hands[seat].Count == 0)
        {
            EndMatch(result, [seat]);
            return;
        }
        TurnTo(next, result);
    }

    private void AfterClassicCard(int seat, MoveResult result)
    {
        var judgement = ClassicRule.Judge(Trick, _inTrick.Count);
        if (judgement.Outcome == ClassicOutcome.Continue)
        {
            int following = ClassicRule.NextSeat(seat, inclusive: false, s => _inTrick.Contains(s) && !TrickSeats.Contains(s));
            TurnTo(following, result);
            return;
        }
        int leader = TrickSeats[Trick.IndexOf(judgement.Card)];
        var cards = Trick.ToList();
        if (judgement.Outcome == ClassicOutcome.Take)
        {
            Hands[leader].AddRange(cards);
            LastTaker = leader;
            result.Events.Add(new TrickTaken(leader, cards, Trick[^1], IntoHand: true));
        }
        else result.Events.Add(new TrickDiscarded(cards, leader));
        ClearTrick();
        foreach (int s in _inTrick)
            if (Hands[s].Count == 0 && !Out.Contains(s))
            {
                Out.Add(s);
                result.Events.Add(new SeatOut(s));
            }
        var holding = Enumerable.Range(0, Seats.Count).Where(s => Hands[s].Count > 0).ToList();
        if (holding.Count <= 1)
        {
            EndMatch(result, Out.Take(1), holding.Count == 1 ? holding[0] : -1);
            return;
        }
        TurnTo(ClassicRule.NextSeat(leader, inclusive: true, s => Hands[s].Count > 0), result);
    }

    protected override void WriteDigest(DigestWriter digest)
    {
        digest.Add("opener", Opener).Add("put", CardsPutDown).Add("taker", LastTaker);
        if (Classic) digest.Add("inTrick", _inTrick).Add("out", Out);
    }
}
