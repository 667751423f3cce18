namespace Bhabhi.Rules;

/// <summary>Where a match stands.</summary>
public enum TablePhase
{
    /// <summary>No game has begun yet.</summary>
    Waiting,

    /// <summary>A game is being played: moves are taken.</summary>
    Playing,

    /// <summary>A game of the match is over and the next one is not dealt yet.</summary>
    Between,

    /// <summary>The match is over.</summary>
    Over,
}

/// <summary>
/// One match of one card family at a table of four seats, as one viewer knows it: the referee (who
/// sees every card), a seat's device (its own hand, and the counts of the others), or a watcher
/// (only what is public). Every viewer runs the same rules over the same ordered moves, so all of
/// them hold the same public state; what follows from a move is derived here, never sent.
/// <para>
/// A game begins from a deal: the referee <see cref="Start"/>s it with the whole deal and hands
/// every other viewer its public part (<see cref="Snapshot"/>) and each seat its own hand, which
/// they <see cref="Begin"/> with. Moves are then checked (<see cref="Problem"/>) and applied
/// (<see cref="Apply"/>); the cards a move brings one seat alone (a draw, a swapped hand) reach
/// that seat's viewer through <see cref="RevealLast"/> and <see cref="ReplaceHand"/>.
/// </para>
/// </summary>
public abstract class TableGame
{
    /// <summary>The viewer who sees every card.</summary>
    public const int Referee = -1;

    /// <summary>A viewer without a seat, who sees only what is public.</summary>
    public const int Watcher = -2;

    private const int SnapshotFormat = 1;

    protected TableGame(int viewer)
    {
        if (viewer != Referee && viewer != Watcher && !Seats.IsSeat(viewer))
            throw new ArgumentOutOfRangeException(nameof(viewer), viewer, "A viewer is the referee, a watcher or a seat 0..3.");
        Viewer = viewer;
        for (int s = 0; s < Seats.Count; s++) Hands[s] = new Hand();
    }

    /// <summary>The family's key, as the room stores it ("bhabhi", "callbreak", ...).</summary>
    public abstract string Family { get; }

    /// <summary>The house rule the room named, or null.</summary>
    public virtual string? Rule => null;

    public int Viewer { get; }

    public bool SeesAll => Viewer == Referee;

    /// <summary>Whether this viewer sees the cards of <paramref name="seat"/>'s hand.</summary>
    public bool Sees(int seat) => SeesAll || seat == Viewer;

    /// <summary>Games in a match.</summary>
    public virtual int Games => 1;

    /// <summary>The game being played (or just over), 0-based; -1 before the first.</summary>
    public int GameNumber { get; private set; } = -1;

    public TablePhase Phase { get; protected set; } = TablePhase.Waiting;

    public bool IsOver => Phase == TablePhase.Over;

    /// <summary>The seat that must act now; -1 when none (between games, at the end, or at a duel, where both duels choose at once).</summary>
    public int TurnSeat { get; protected set; } = -1;

    /// <summary>Each seat's cards, as this viewer knows them.</summary>
    public Hand[] Hands { get; } = new Hand[Seats.Count];

    /// <summary>The cards of the trick under way, in play order, and who played each.</summary>
    public List<int> Trick { get; } = new();
    public List<int> TrickSeats { get; } = new();

    /// <summary>The seats that won the match (several on a shared best score); empty until it is over.</summary>
    public List<int> Winners { get; } = new();

    /// <summary>The seat that lost the match, where the family names one (the Bhabhi of the classic rule); -1 otherwise.</summary>
    public int Loser { get; protected set; } = -1;

    /// <summary>Moves this viewer has applied so far in this match.</summary>
    public int MovesApplied { get; private set; }

    /// <summary>Moves of the game under way: the same for every viewer, whenever it came to the table.</summary>
    public int MovesThisGame { get; private set; }

    /// <summary>What this viewer found to differ from what the referee told it (a diverging device); empty when all agreed.</summary>
    public List<string> Divergences { get; } = new();

    /// <summary>The referee's deals of this match so far, in order.</summary>
    public IReadOnlyList<GameDeal> Deals => _deals;
    private readonly List<GameDeal> _deals = new();

    // ----- dealing and beginning a game -----

    /// <summary>The next game's deal, drawn from <paramref name="random"/> (the referee's; nothing changes until <see cref="Start"/>).</summary>
    public GameDeal Deal(IDealRandom random)
    {
        if (Phase is TablePhase.Playing or TablePhase.Over) throw new InvalidOperationException($"No deal while the match is {Phase}.");
        return DealCards(GameNumber + 1, random);
    }

    /// <summary>The family's deal of game <paramref name="game"/>.</summary>
    protected abstract GameDeal DealCards(int game, IDealRandom random);

    /// <summary>
    /// Begins the next game from its whole deal: the referee's way, and a replay's. Throws on a deal
    /// that does not fit (the wrong game, a card twice, hands of the wrong size).
    /// </summary>
    public void Start(GameDeal deal)
    {
        if (!SeesAll) throw new InvalidOperationException("Only a viewer who sees every card starts a game from its deal.");
        if (Phase is TablePhase.Playing or TablePhase.Over) throw new InvalidOperationException($"No new game while the match is {Phase}.");
        if (deal.Game != GameNumber + 1) throw new ArgumentException($"The deal is for game {deal.Game}, the next game is {GameNumber + 1}.", nameof(deal));
        if (deal.Hands.Count != Seats.Count) throw new ArgumentException("A deal has four hands.", nameof(deal));
        if (CheckDeal(deal) is { } problem) throw new ArgumentException(problem, nameof(deal));
        var start = PublicStartOf(deal);
        ApplyStart(deal.Game, deal.Hands.Select(h => h.Count).ToArray(), start);
        for (int s = 0; s < Seats.Count; s++) Hands[s].Set(deal.Hands[s]);
        AfterDealt(deal);
        AfterHandsSet();
        _deals.Add(deal);
        _lastStart = (deal.Game, deal.Hands.Select(h => h.Count).ToArray(), start);
    }

    private (int Game, int[] Counts, int[] Start) _lastStart = (-1, [], []);

    /// <summary>Why this deal does not fit the family; null when it does.</summary>
    protected virtual string? CheckDeal(GameDeal deal)
    {
        var all = deal.AllCards.ToList();
        if (all.Any(c => !CardFacts.IsCard(c))) return "The deal names a card outside the catalogue.";
        if (all.Distinct().Count() != all.Count) return "The deal names a card twice.";
        return null;
    }

    /// <summary>The public part of a game's start that this deal gives (the opener, a card turned up...).</summary>
    protected abstract int[] PublicStartOf(GameDeal deal);

    /// <summary>What the referee alone keeps of the deal beyond the hands (the draw pile's order).</summary>
    protected virtual void AfterDealt(GameDeal deal) { }

    /// <summary>Every viewer, once a game's hands are in place as far as it sees them.</summary>
    protected virtual void AfterHandsSet() { }

    /// <summary>The public start of the game last started, for every other viewer: game number, hand sizes, the family's part.</summary>
    public int[] Snapshot()
    {
        if (_lastStart.Game < 0) throw new InvalidOperationException("No game has started.");
        var w = new List<int> { SnapshotFormat, _lastStart.Game };
        w.AddRange(_lastStart.Counts);
        w.Add(_lastStart.Start.Length);
        w.AddRange(_lastStart.Start);
        return w.ToArray();
    }

    /// <summary>
    /// Begins the next game from the referee's <see cref="Snapshot"/>, with this viewer's own hand
    /// (null for a watcher). Null when it began; otherwise why not, and nothing changed.
    /// </summary>
    public string? Begin(IReadOnlyList<int> snapshot, IReadOnlyList<int>? ownHand)
    {
        if (SeesAll) return "The referee starts games from their deal.";
        if (snapshot.Count < 2 + Seats.Count + 1 || snapshot[0] != SnapshotFormat) return "Not a game's start.";
        int game = snapshot[1];
        var counts = new int[Seats.Count];
        for (int s = 0; s < Seats.Count; s++) counts[s] = snapshot[2 + s];
        int length = snapshot[2 + Seats.Count];
        if (length < 0 || snapshot.Count != 3 + Seats.Count + length) return "A game's start of the wrong length.";
        if (counts.Any(c => c < 0 || c > CardFacts.AllCards)) return "A game's start with an impossible hand size.";
        if (game < 0 || game >= Games) return $"Game {game} is not a game of this match.";
        if (game <= GameNumber && Phase != TablePhase.Waiting) return $"Game {game} has begun already.";
        if (Seats.IsSeat(Viewer))
        {
            if (ownHand is null) return "A seat begins with its own hand.";
            if (ownHand.Count != counts[Viewer]) return $"The own hand holds {ownHand.Count} cards, the deal gave this seat {counts[Viewer]}.";
            if (ownHand.Any(c => !CardFacts.IsCard(c))) return "The own hand names a card outside the catalogue.";
        }
        var start = snapshot.Skip(3 + Seats.Count).ToArray();
        if (CheckStart(game, start) is { } problem) return problem;
        // A viewer that arrives late begins wherever the match is; only one that followed it can have missed a game.
        if (Phase != TablePhase.Waiting && game != GameNumber + 1) Divergences.Add($"game {game} began after game {GameNumber}");
        ApplyStart(game, counts, start);
        if (Seats.IsSeat(Viewer)) Hands[Viewer].Set(ownHand!);
        AfterHandsSet();
        return null;
    }

    /// <summary>Why a public start does not fit the family; null when it does.</summary>
    protected virtual string? CheckStart(int game, int[] start) => null;

    private void ApplyStart(int game, int[] counts, int[] start)
    {
        GameNumber = game;
        for (int s = 0; s < Seats.Count; s++)
        {
            Hands[s].Clear();
            Hands[s].AddHidden(counts[s]);
        }
        Trick.Clear();
        TrickSeats.Clear();
        Phase = TablePhase.Playing;
        TurnSeat = -1;
        MovesThisGame = 0;
        OnGameBegins(start);
    }

    /// <summary>The family's public state at the start of the game (hands are in place, hidden): set the opener, the pile, the turn.</summary>
    protected abstract void OnGameBegins(int[] start);

    // ----- moves -----

    /// <summary>Why <paramref name="move"/> may not be made now, as far as this viewer can tell; null when it may.</summary>
    public string? Problem(Move move)
    {
        if (!Seats.IsSeat(move.Seat)) return $"there is no seat {move.Seat}";
        switch (Phase)
        {
            case TablePhase.Waiting: return "the game has not begun";
            case TablePhase.Between: return "the next game has not been dealt";
            case TablePhase.Over: return "the game is over";
        }
        return CheckMove(move);
    }

    /// <summary>The family's check of a move while a game is played.</summary>
    protected abstract string? CheckMove(Move move);

    /// <summary>Checks the move and, when it may be made, applies it with everything that follows.</summary>
    public MoveResult Apply(Move move)
    {
        if ((Problem(move) ?? CheckApply(move)) is { } why) return MoveResult.Refused(why);
        var result = MoveResult.Ok();
        Perform(move, result);
        MovesApplied++;
        MovesThisGame++;
        return result;
    }

    /// <summary>What applying the move needs beyond its being allowed (what the referee must have shown this viewer first).</summary>
    protected virtual string? CheckApply(Move move) => null;

    /// <summary>Applies a move that passed the check, and what follows from it.</summary>
    protected abstract void Perform(Move move, MoveResult result);

    /// <summary>The moves <paramref name="seat"/> may make now (for bots and the screen's controls); empty when this viewer cannot see its hand.</summary>
    public IReadOnlyList<Move> LegalMoves(int seat)
    {
        // A hand with a card not yet shown (drawn or swapped a moment ago) decides nothing until it is.
        if (!Seats.IsSeat(seat) || Phase != TablePhase.Playing || !Sees(seat) || !Hands[seat].FullyKnown) return [];
        return Candidates(seat).Where(m => CheckMove(m) is null).Distinct().ToList();
    }

    /// <summary>Every move the seat might try now; <see cref="LegalMoves"/> keeps those that pass the check.</summary>
    protected abstract IEnumerable<Move> Candidates(int seat);

    // ----- what a viewer learns later -----

    /// <summary>
    /// The last <paramref name="cards"/>.Length cards of this viewer's own hand are these (cards it
    /// drew, shown by the referee). Null when they fitted; otherwise why not, and nothing changed.
    /// </summary>
    public string? RevealLast(int seat, IReadOnlyList<int> cards)
    {
        if (!Sees(seat) || SeesAll) return $"this viewer is not seat {seat}";
        var hand = Hands[seat];
        if (cards.Count > hand.Count) return $"seat {seat} holds {hand.Count} cards, not the {cards.Count} shown";
        for (int i = 0; i < cards.Count; i++)
        {
            int at = hand.Count - cards.Count + i;
            int held = hand.Cards[at];
            if (!CardFacts.IsCard(cards[i])) return $"card {cards[i]} is not a card";
            if (held != Hand.Hidden && held != cards[i]) return $"the hand's card {at} is {held}, not {cards[i]}";
        }
        var list = hand.Cards.ToList();
        for (int i = 0; i < cards.Count; i++) list[list.Count - cards.Count + i] = cards[i];
        hand.Set(list);
        return null;
    }

    /// <summary>This viewer's own hand is now exactly <paramref name="cards"/> (after a swap). Null when the count fits; otherwise why not.</summary>
    public string? ReplaceHand(int seat, IReadOnlyList<int> cards)
    {
        if (!Sees(seat) || SeesAll) return $"this viewer is not seat {seat}";
        if (cards.Count != Hands[seat].Count) return $"seat {seat} holds {Hands[seat].Count} cards, not the {cards.Count} shown";
        if (cards.Any(c => !CardFacts.IsCard(c))) return "a card outside the catalogue";
        Hands[seat].Set(cards);
        return null;
    }

    /// <summary>Cards every viewer sees at once (the two cards of a duel's bout); null when they fit, otherwise why not.</summary>
    public virtual string? RevealPublic(IReadOnlyList<int> cards) => "this family shows nothing of the kind";

    // ----- the end -----

    /// <summary>The match is over; the family names the winners (and a loser).</summary>
    protected void EndMatch(MoveResult result, IEnumerable<int> winners, int loser = -1)
    {
        Phase = TablePhase.Over;
        TurnSeat = -1;
        Winners.Clear();
        Winners.AddRange(winners);
        Loser = loser;
        result.Events.Add(new MatchOver(Winners.ToList(), loser));
    }

    /// <summary>One game of a longer match is over; the referee deals the next.</summary>
    protected void EndGame()
    {
        Phase = TablePhase.Between;
        TurnSeat = -1;
    }

    // ----- the digest -----

    /// <summary>The public state every viewer holds alike, as text: two viewers that applied the same moves write the same.</summary>
    public string Digest()
    {
        var w = new DigestWriter();
        w.Add("family", Family).Add("rule", Rule).Add("game", GameNumber).Add("phase", (int)Phase).Add("turn", TurnSeat)
            .Add("moves", MovesThisGame).Add("trick", Trick).Add("trickSeats", TrickSeats)
            .Add("counts", Hands.Select(h => h.Count)).Add("winners", Winners).Add("loser", Loser);
        WriteDigest(w);
        return w.ToString();
    }

    /// <summary>The family's public state for the digest (never a hidden card).</summary>
    protected virtual void WriteDigest(DigestWriter digest) { }

    /// <summary>Passes the turn to <paramref name="seat"/> and says so.</summary>
    protected void TurnTo(int seat, MoveResult result)
    {
        TurnSeat = seat;
        result.Events.Add(new TurnPassed(seat));
    }

    /// <summary>Takes the card out of the seat's hand and puts it on the trick.</summary>
    protected void PutOnTrick(int seat, int card)
    {
        Hands[seat].Remove(card);
        Trick.Add(card);
        TrickSeats.Add(seat);
    }

    protected void ClearTrick()
    {
        Trick.Clear();
        TrickSeats.Clear();
    }

    /// <summary>Whether this viewer can rule on what the seat holds (the referee, or the seat's own device).</summary>
    protected bool KnowsHandOf(int seat) => Sees(seat) && Hands[seat].FullyKnown;

    public override string ToString() => $"{Family} game {GameNumber} ({Phase}), turn of seat {TurnSeat}";
}
