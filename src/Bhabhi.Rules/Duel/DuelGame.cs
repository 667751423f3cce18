namespace Bhabhi.Rules.Duel;

/// <summary>
/// The statistics duel: the four seats play two duels at once, each seat against the seat across
/// the table, thirteen bouts each, one per card of the dealt hand in dealt order. In a bout the
/// chooser (the duel's two seats by turns) picks height or weight; both cards are then shown and
/// the larger value wins a point, equal values none. Each seat sees its own card before choosing,
/// never the opponent's: the referee shows both cards when the choice is made (a public reveal
/// ahead of the choice itself). The match is over when both duels have played their bouts; each
/// duel's winner wins.
/// </summary>
public sealed class DuelGame : TableGame
{
    public const string Key = "duel";
    public const int Bouts = 13;

    public DuelGame(int viewer) : base(viewer)
    {
        for (int s = 0; s < Seats.Count; s++) Dealt[s] = new List<int>();
    }

    public override string Family => Key;

    /// <summary>Each seat's hand in dealt order (hidden where this viewer cannot see it): bout b shows card b.</summary>
    public List<int>[] Dealt { get; } = new List<int>[Seats.Count];

    /// <summary>The bout under way in each duel (13 once it is over).</summary>
    public int[] Bout { get; } = new int[DuelRules.Duels];

    /// <summary>Points of each seat.</summary>
    public int[] Points { get; } = new int[Seats.Count];

    /// <summary>The statistic of each duel's last decided bout (height before any).</summary>
    public DuelStat[] LastStat { get; } = new DuelStat[DuelRules.Duels];

    /// <summary>The seat that won each duel's last bout; -1 after a draw or before any.</summary>
    public int[] LastWinner { get; } = [-1, -1];

    /// <summary>The two cards of a bout shown by the referee ahead of its choice: duel → (bout, first card, second card).</summary>
    private readonly (int Bout, int First, int Second)?[] _shown = new (int, int, int)?[DuelRules.Duels];

    public bool DuelOver(int duel) => Bout[duel] >= Bouts;

    /// <summary>The seat that chooses now in <paramref name="duel"/>; -1 once it is over.</summary>
    public int Chooser(int duel) => DuelOver(duel) ? -1 : DuelRules.ChooserOf(duel, Bout[duel]);

    /// <summary>The card <paramref name="seat"/> shows in its duel's bout under way, when this viewer sees it; -1 otherwise.</summary>
    public int CardInBout(int seat)
    {
        int duel = DuelRules.DuelOf(seat);
        if (duel < 0 || DuelOver(duel) || Bout[duel] >= Dealt[seat].Count) return -1;
        return Dealt[seat][Bout[duel]];
    }

    protected override GameDeal DealCards(int game, IDealRandom random)
    {
        var deck = Shuffle.Of(Enumerable.Range(0, CardFacts.DeckSize), random);
        var hands = Enumerable.Range(0, Seats.Count).Select(s => (IReadOnlyList<int>)deck.GetRange(s * Bouts, Bouts)).ToList();
        return new GameDeal(game, hands, []);
    }

    protected override string? CheckDeal(GameDeal deal)
    {
        if (base.CheckDeal(deal) is { } problem) return problem;
        return deal.Hands.Any(h => h.Count != Bouts) || deal.Pile.Count != 0 ? "A duel deal is four hands of 13 and no pile." : null;
    }

    protected override int[] PublicStartOf(GameDeal deal) => [];

    protected override string? CheckStart(int game, int[] start) => start.Length == 0 ? null : "A duel starts with nothing but the hands.";

    protected override void OnGameBegins(int[] start)
    {
        Array.Clear(Bout);
        Array.Clear(Points);
        Array.Fill(LastStat, DuelStat.Height);
        Array.Fill(LastWinner, -1);
        Array.Fill(_shown, null);
        TurnSeat = -1;
    }

    /// <summary>Once the hands are in place: the dealt order, as far as this viewer sees it.</summary>
    private void KeepDealtOrder()
    {
        for (int s = 0; s < Seats.Count; s++)
        {
            Dealt[s].Clear();
            Dealt[s].AddRange(Hands[s].Cards);
        }
    }

    protected override void AfterHandsSet() => KeepDealtOrder();

    // ----- moves -----

    protected override string? CheckMove(Move move)
    {
        if (move.Kind != MoveKind.Choose) return "at a duel a player only chooses a statistic";
        if (move.Value is not (0 or 1)) return $"the statistic is height (0) or weight (1), not {move.Value}";
        int duel = DuelRules.DuelOf(move.Seat);
        if (DuelOver(duel)) return "this duel is over";
        if (Chooser(duel) != move.Seat) return $"seat {Chooser(duel)} chooses this bout, not seat {move.Seat}";
        return null;
    }

    /// <summary>A viewer who does not see every card decides the bout from the two cards the referee showed first.</summary>
    protected override string? CheckApply(Move move)
    {
        if (SeesAll) return null;
        int duel = DuelRules.DuelOf(move.Seat);
        if (_shown[duel] is not { } shown) return "the bout's cards have not been shown";
        return shown.Bout == Bout[duel] ? null : "the cards shown are of another bout";
    }

    protected override IEnumerable<Move> Candidates(int seat) => [Move.Choose(seat, 0), Move.Choose(seat, 1)];

    /// <summary>A device's check is the referee's: it may choose once it sees its own card.</summary>
    public bool MayChoose(int seat) => Phase == TablePhase.Playing && Chooser(DuelRules.DuelOf(seat)) == seat && CardInBout(seat) >= 0;

    protected override void Perform(Move move, MoveResult result)
    {
        int duel = DuelRules.DuelOf(move.Seat);
        int first = DuelRules.FirstSeat(duel), second = DuelRules.SecondSeat(duel);
        int bout = Bout[duel];
        int a, b;
        if (SeesAll)
        {
            a = Dealt[first][bout];
            b = Dealt[second][bout];
            result.PublicReveal = [duel, bout, a, b];
        }
        else (_, a, b) = _shown[duel]!.Value;
        _shown[duel] = null;
        var stat = (DuelStat)move.Value;
        float va = DuelRules.ValueOf(a, stat), vb = DuelRules.ValueOf(b, stat);
        int winner = va > vb ? first : vb > va ? second : -1;
        if (winner >= 0) Points[winner]++;
        LastStat[duel] = stat;
        LastWinner[duel] = winner;
        Hands[first].Remove(a);
        Hands[second].Remove(b);
        if (bout < Dealt[first].Count) Dealt[first][bout] = a;
        if (bout < Dealt[second].Count) Dealt[second][bout] = b;
        Bout[duel]++;
        result.Events.Add(new BoutDecided(duel, bout, (int)stat, a, b, winner));
        if (DuelOver(0) && DuelOver(1))
        {
            var winners = new List<int>();
            for (int d = 0; d < DuelRules.Duels; d++)
            {
                int f = DuelRules.FirstSeat(d), s = DuelRules.SecondSeat(d);
                if (Points[f] != Points[s]) winners.Add(Points[f] > Points[s] ? f : s);
            }
            EndMatch(result, winners.Order());
        }
    }

    /// <summary>[duel, bout, first seat's card, second seat's card]: the referee shows a bout's two cards before its choice.</summary>
    public override string? RevealPublic(IReadOnlyList<int> cards)
    {
        if (cards.Count != 4) return "a bout's cards are [duel, bout, first, second]";
        int duel = cards[0], bout = cards[1];
        if (duel is not (0 or 1) || bout != Bout[duel] || DuelOver(duel)) return $"duel {duel} is not at bout {bout}";
        if (!CardFacts.IsCard(cards[2]) || !CardFacts.IsCard(cards[3])) return "not cards";
        int first = DuelRules.FirstSeat(duel), second = DuelRules.SecondSeat(duel);
        foreach (var (seat, card) in new[] { (first, cards[2]), (second, cards[3]) })
            if (Sees(seat) && CardInBout(seat) != card) return $"seat {seat} shows card {CardInBout(seat)} in this bout, not {card}";
        _shown[duel] = (bout, cards[2], cards[3]);
        return null;
    }

    protected override void WriteDigest(DigestWriter digest) => digest
        .Add("bout", Bout).Add("points", Points).Add("stat", LastStat.Select(s => (int)s)).Add("last", LastWinner);
}
