namespace Bhabhi.Rules.CallBreak;

/// <summary>
/// CallBreak: a match of five games, one dealt hand of 13 each. A game opens with one round of
/// bids, once round the table in ascending seat order from its first bidder (the first game: the
/// holder of the Ace of Spades; each later game one seat further on); the first bidder then leads
/// the first of 13 tricks. Follow suit, trump with a spade when void, anything otherwise; the
/// highest spade, or else the highest card of the lead suit, takes the trick and leads the next.
/// After the 13th trick the game is scored (<see cref="CallBreakRules.ScoreInTenths"/>); after the
/// fifth the best total wins the match.
/// </summary>
public sealed class CallBreakGame : TableGame
{
    public const string Key = "callbreak";
    public const int MatchGames = 5;

    public CallBreakGame(int viewer) : base(viewer)
    {
        Array.Fill(Bids, CallBreakRules.NoBid);
    }

    public override string Family => Key;

    public override int Games => MatchGames;

    /// <summary>The seat that held the Ace of Spades in the first game.</summary>
    public int MatchOpener { get; private set; } = -1;

    /// <summary>The first bidder (and first leader) of the game under way.</summary>
    public int FirstBidder { get; private set; } = -1;

    /// <summary>Each seat's bid this game; -1 until it has bid.</summary>
    public int[] Bids { get; } = new int[Seats.Count];

    /// <summary>Tricks each seat has taken this game.</summary>
    public int[] Won { get; } = new int[Seats.Count];

    /// <summary>Tricks played this game.</summary>
    public int TricksDone { get; private set; }

    /// <summary>The score of every closed game, by seat, in tenths: row g is game g.</summary>
    public List<int[]> Rows { get; } = new();

    /// <summary>Cards played in this game's finished tricks (what a player has seen go).</summary>
    public List<int> Gone { get; } = new();

    /// <summary>The seat that took the last trick; -1 before any.</summary>
    public int LastTaker { get; private set; } = -1;

    /// <summary>Whether bids are still due in this game (no card may be played meanwhile).</summary>
    public bool IsBidding => Phase == TablePhase.Playing && Bids.Any(b => b == CallBreakRules.NoBid);

    /// <summary>Each seat's total over the closed games, in tenths.</summary>
    public int[] Totals()
    {
        var totals = new int[Seats.Count];
        foreach (var row in Rows)
            for (int s = 0; s < Seats.Count; s++) totals[s] += row[s];
        return totals;
    }

    protected override GameDeal DealCards(int game, IDealRandom random)
    {
        var deck = Shuffle.Of(Enumerable.Range(0, CardFacts.DeckSize), random);
        var hands = Enumerable.Range(0, Seats.Count).Select(s => (IReadOnlyList<int>)deck.GetRange(s * 13, 13)).ToList();
        return new GameDeal(game, hands, []);
    }

    protected override string? CheckDeal(GameDeal deal)
    {
        if (base.CheckDeal(deal) is { } problem) return problem;
        if (deal.Hands.Any(h => h.Count != 13) || deal.Pile.Count != 0) return "A CallBreak deal is four hands of 13 and no pile.";
        if (deal.AllCards.Any(c => c >= CardFacts.DeckSize)) return "A CallBreak deal holds no wild card.";
        return null;
    }

    /// <summary>[match opener, rows so far (4 scores each)]: a later arrival learns the sheet with the game's start.</summary>
    protected override int[] PublicStartOf(GameDeal deal)
    {
        int opener = deal.Game == 0
            ? Enumerable.Range(0, Seats.Count).First(s => deal.Hands[s].Contains(CardFacts.AceOfSpades))
            : MatchOpener;
        var start = new List<int> { opener, Rows.Count };
        foreach (var row in Rows) start.AddRange(row);
        return start.ToArray();
    }

    protected override string? CheckStart(int game, int[] start)
    {
        if (start.Length < 2 || !Seats.IsSeat(start[0])) return "A CallBreak game starts with the match opener's seat.";
        if (start[1] != game || start.Length != 2 + Seats.Count * game) return $"Game {game} of CallBreak starts with the {game} rows before it.";
        return null;
    }

    protected override void OnGameBegins(int[] start)
    {
        var rows = new List<int[]>();
        for (int g = 0; g < start[1]; g++) rows.Add(start.Skip(2 + g * Seats.Count).Take(Seats.Count).ToArray());
        for (int g = 0; g < Math.Min(rows.Count, Rows.Count); g++)
            if (!rows[g].SequenceEqual(Rows[g]))
                Divergences.Add($"game {g}'s scores were [{string.Join(",", Rows[g])}] here, [{string.Join(",", rows[g])}] at the referee");
        Rows.Clear();
        Rows.AddRange(rows);
        MatchOpener = start[0];
        FirstBidder = CallBreakRules.FirstBidder(MatchOpener, GameNumber);
        Array.Fill(Bids, CallBreakRules.NoBid);
        Array.Clear(Won);
        TricksDone = 0;
        LastTaker = -1;
        Gone.Clear();
        TurnSeat = FirstBidder;
    }

    // ----- moves -----

    protected override string? CheckMove(Move move)
    {
        if (move.Seat != TurnSeat) return $"it is seat {TurnSeat}'s turn, not seat {move.Seat}'s";
        if (IsBidding)
        {
            if (move.Kind != MoveKind.Bid) return "every seat bids before the first card";
            if (!CallBreakRules.IsValidBid(move.Value)) return $"a bid is {CallBreakRules.MinBid} to {CallBreakRules.MaxBid}, not {move.Value}";
            return null;
        }
        if (move.Kind != MoveKind.Play) return "the bids are in: a player puts down a card";
        if (move.Value != -1) return "a CallBreak card names no colour";
        if (!CardFacts.IsCard(move.Card) || move.Card >= CardFacts.DeckSize) return $"{move.Card} is not a card of the deck";
        var hand = Hands[move.Seat];
        if (!hand.MayHold(move.Card)) return $"seat {move.Seat} does not hold card {move.Card}";
        if (KnowsHandOf(move.Seat) && !CallBreakRules.LegalCards(hand.Cards, LeadSuit).Contains(move.Card))
            return Trick.Count > 0 && hand.Cards.Any(c => CardFacts.Suit(c) == LeadSuit)
                ? $"seat {move.Seat} must follow suit"
                : $"seat {move.Seat} must trump with a spade";
        return null;
    }

    private int? LeadSuit => Trick.Count > 0 ? CardFacts.Suit(Trick[0]) : null;

    protected override IEnumerable<Move> Candidates(int seat) =>
        IsBidding
            ? Enumerable.Range(CallBreakRules.MinBid, CallBreakRules.MaxBid).Select(b => Move.Bid(seat, b))
            : Hands[seat].Cards.Select(c => Move.Play(seat, c));

    protected override void Perform(Move move, MoveResult result)
    {
        if (move.Kind == MoveKind.Bid)
        {
            Bids[move.Seat] = move.Value;
            result.Events.Add(new BidPlaced(move.Seat, move.Value));
            // The round goes once round the table; the first bidder then leads.
            TurnTo(IsBidding ? Seats.After(move.Seat) : FirstBidder, result);
            return;
        }
        PutOnTrick(move.Seat, move.Card);
        LastTaker = -1;
        result.Events.Add(new CardPut(move.Seat, move.Card));
        if (Trick.Count < Seats.Count)
        {
            TurnTo(Seats.After(move.Seat), result);
            return;
        }
        int winning = CallBreakRules.WinningCard(Trick);
        int taker = TrickSeats[Trick.IndexOf(winning)];
        Won[taker]++;
        TricksDone++;
        LastTaker = taker;
        Gone.AddRange(Trick);
        result.Events.Add(new TrickTaken(taker, Trick.ToList(), -1, IntoHand: false));
        ClearTrick();
        if (TricksDone < CallBreakRules.TricksPerGame)
        {
            TurnTo(taker, result);
            return;
        }
        CloseGame(result);
    }

    private void CloseGame(MoveResult result)
    {
        var row = new int[Seats.Count];
        for (int s = 0; s < Seats.Count; s++) row[s] = CallBreakRules.ScoreInTenths(Bids[s], Won[s]);
        Rows.Add(row);
        result.Events.Add(new GameClosed(GameNumber, row));
        if (GameNumber + 1 < Games)
        {
            EndGame();
            return;
        }
        var totals = Totals();
        int best = totals.Max();
        EndMatch(result, Enumerable.Range(0, Seats.Count).Where(s => totals[s] == best));
    }

    protected override void WriteDigest(DigestWriter digest)
    {
        digest.Add("opener", MatchOpener).Add("firstBidder", FirstBidder).Add("bids", Bids).Add("won", Won)
            .Add("tricks", TricksDone).Add("taker", LastTaker);
        for (int g = 0; g < Rows.Count; g++) digest.Add("row" + g, Rows[g]);
    }
}
