using Cardgame;

namespace Bhabhi.Game.Rules.Duel;

/// <summary>Where a bout of one duel stands.</summary>
public enum BoutPhase
{
    /// <summary>No card revealed yet in this duel.</summary>
    Waiting,

    /// <summary>One of the two cards of the bout is revealed.</summary>
    Revealing,

    /// <summary>Both cards are revealed (each player sees its own); the chooser picks the statistic.</summary>
    Choosing,

    /// <summary>The opponent's card is uncovered: no more choices in this bout.</summary>
    Shown,

    /// <summary>The bout has its outcome; the next reveal starts the next bout.</summary>
    Decided,
}

/// <summary>A card as a bout reveals it: its id, character name, height and weight.</summary>
public readonly record struct RevealedCard(int Id, string Name, float Height, float Weight)
{
    public float ValueOf(STATGAMEMODES stat) => DuelComparison.ValueOf(stat, Height, Weight);
}

/// <summary>
/// One duel's state, the same on every device because every device applies the same messages in
/// the same order. The bout number is the duel's reveal index: both seats reveal the card at that
/// position of their dealt hands, and it moves on only when a decided bout is followed by the next
/// reveal, never through the table's turn pointer. Every change is guarded by the phase, so a
/// message that arrives twice (or in the wrong phase) changes nothing.
/// </summary>
public sealed class DuelState
{
    public DuelState(int duel, int bouts)
    {
        Duel = duel;
        Bouts = bouts;
    }

    public int Duel { get; }

    /// <summary>Bouts per duel: one per card of the dealt hand.</summary>
    public int Bouts { get; }

    public int FirstSeat => DuelPairing.FirstSeat(Duel);
    public int SecondSeat => DuelPairing.SecondSeat(Duel);

    /// <summary>The bout under way (or just decided), 0-based: the reveal index into both hands.</summary>
    public int Bout { get; private set; }

    public BoutPhase Phase { get; private set; } = BoutPhase.Waiting;

    /// <summary>The statistic of the bout; it stays from bout to bout until the next choice.</summary>
    public STATGAMEMODES Stat { get; private set; } = STATGAMEMODES.HEIGHT;

    /// <summary>Whether the bout's chooser (or the runner for it) has chosen.</summary>
    public bool Chosen { get; private set; }

    /// <summary>The cards of the bout, by side (0 the first seat, 1 the second); null while not revealed.</summary>
    private readonly RevealedCard?[] _revealed = new RevealedCard?[2];

    private readonly int[] _points = new int[2];
    private bool _pointGiven;

    /// <summary>The seat that won the last decided bout; -1 after a draw or before any bout.</summary>
    public int LastWinner { get; private set; } = -1;

    public BoutResult LastResult { get; private set; } = BoutResult.Undecided;

    /// <summary>The last bout's outcome text: a winner caption, "SAMECARDS", or two blanks.</summary>
    public string Caption { get; private set; } = DuelComparison.Undecided;

    public int Chooser => DuelChoice.ChooserOf(Duel, Bout);

    /// <summary>Bouts with an outcome so far.</summary>
    public int BoutsPlayed => Phase == BoutPhase.Decided ? Bout + 1 : Bout;

    /// <summary>All bouts are decided: the duel reveals, chooses and scores nothing more.</summary>
    public bool IsOver => BoutsPlayed >= Bouts;

    public bool Has(int seat) => seat == FirstSeat || seat == SecondSeat;

    public RevealedCard? CardOf(int seat) => Has(seat) ? _revealed[DuelPairing.SideOf(seat)] : null;

    public int PointsOf(int seat) => Has(seat) ? _points[DuelPairing.SideOf(seat)] : 0;

    /// <summary>The position of the next card to reveal in a seat's dealt hand; -1 once the duel is over.</summary>
    public int NextRevealIndex => IsOver ? -1 : Phase == BoutPhase.Decided ? Bout + 1 : Bout;

    /// <summary>
    /// The seat shows its card of the bout. A reveal after a decided bout starts the next bout.
    /// Returns false (nothing changes) once the duel is over, for a seat of the other duel, or once
    /// the opponent's card is uncovered.
    /// </summary>
    public bool Reveal(int seat, RevealedCard card)
    {
        if (!Has(seat) || IsOver || Phase == BoutPhase.Shown) return false;
        if (Phase == BoutPhase.Decided)
        {
            Bout++;
            Chosen = false;
            _pointGiven = false;
            Array.Clear(_revealed);
        }
        _revealed[DuelPairing.SideOf(seat)] = card;
        Phase = _revealed[0] is not null && _revealed[1] is not null ? BoutPhase.Choosing : BoutPhase.Revealing;
        return true;
    }

    /// <summary>
    /// The choice of the statistic, sent through <paramref name="seat"/>. Only the bout's chooser
    /// chooses, only once, and only while both cards are revealed and the opponent's is still covered.
    /// </summary>
    public bool Choose(int seat, STATGAMEMODES stat)
    {
        if (Phase != BoutPhase.Choosing || Chosen || seat != Chooser) return false;
        if (stat is not (STATGAMEMODES.HEIGHT or STATGAMEMODES.WEIGHT)) return false;
        Stat = stat;
        Chosen = true;
        return true;
    }

    /// <summary>The opponent's card is uncovered; the choice is closed.</summary>
    public bool Show()
    {
        if (Phase is not (BoutPhase.Choosing or BoutPhase.Revealing)) return false;
        Phase = BoutPhase.Shown;
        return true;
    }

    /// <summary>Compares the bout's two cards on the bout's statistic (the runner's step); Undecided until both are revealed.</summary>
    public BoutResult Compare()
    {
        if (_revealed[0] is not { } first || _revealed[1] is not { } second) return BoutResult.Undecided;
        return DuelComparison.Compare(Stat, first.ValueOf(Stat), second.ValueOf(Stat));
    }

    /// <summary>
    /// The bout's outcome as the runner announced it: <paramref name="winnerSeat"/> won, or -1 for a
    /// draw. Only the first announcement of a bout counts.
    /// </summary>
    public bool Decide(int winnerSeat, string firstName, string secondName)
    {
        if (Phase is BoutPhase.Waiting or BoutPhase.Decided) return false;
        if (winnerSeat >= 0 && !Has(winnerSeat)) return false;
        LastWinner = winnerSeat;
        LastResult = winnerSeat < 0 ? BoutResult.Draw : winnerSeat == FirstSeat ? BoutResult.FirstWins : BoutResult.SecondWins;
        Caption = DuelComparison.Caption(Stat, LastResult, firstName, secondName);
        Phase = BoutPhase.Decided;
        return true;
    }

    /// <summary>The bout's winner scores its point: once per bout, and only the seat that won it.</summary>
    public bool AddPoint(int seat)
    {
        if (Phase != BoutPhase.Decided || _pointGiven || seat != LastWinner) return false;
        _points[DuelPairing.SideOf(seat)]++;
        _pointGiven = true;
        return true;
    }

    public override string ToString() =>
        $"duel {Duel}: bout {Bout} {Phase} {Stat}{(Chosen ? " chosen" : "")} points {_points[0]}:{_points[1]} last {LastWinner}";
}
