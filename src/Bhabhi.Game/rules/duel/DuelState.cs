using Bhabhi.Rules.Duel;
using Cardgame;

namespace Bhabhi.Game.Rules.Duel;

/// <summary>Where the bout a duel's screen shows stands.</summary>
public enum BoutPhase
{
    /// <summary>No bout on the screen yet.</summary>
    Waiting,

    /// <summary>Both cards are dealt out (each player sees its own, the opponent's is covered); the chooser picks the statistic.</summary>
    Choosing,

    /// <summary>The statistic is chosen; the opponent's card is still covered.</summary>
    Chosen,

    /// <summary>The opponent's card is uncovered.</summary>
    Shown,

    /// <summary>The bout's outcome shows; the next bout starts the next step.</summary>
    Decided,
}

/// <summary>A card as a bout shows it: its id, character name, height and weight; id -1 while this device may not see it.</summary>
public readonly record struct RevealedCard(int Id, string Name, float Height, float Weight)
{
    public static RevealedCard Hidden { get; } = new(-1, "", 0, 0);
}

/// <summary>
/// One duel as this device's screen shows it. The rules core decides every bout the moment its
/// statistic is chosen; the screen then plays the bout out step by step (choice, uncovering,
/// outcome), so this picture lags the game and moves on only through those steps, in order. The
/// bout number is the duel's own reveal index into both dealt hands. A step out of order changes
/// nothing.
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

    public int FirstSeat => DuelRules.FirstSeat(Duel);
    public int SecondSeat => DuelRules.SecondSeat(Duel);

    /// <summary>The bout on the screen, 0-based.</summary>
    public int Bout { get; private set; }

    public BoutPhase Phase { get; private set; } = BoutPhase.Waiting;

    /// <summary>The statistic of the last choice shown; it stays from bout to bout until the next one.</summary>
    public STATGAMEMODES Stat { get; private set; } = STATGAMEMODES.HEIGHT;

    /// <summary>Whether the referee chose the bout's statistic because its chooser let the time run out.</summary>
    public bool ChosenByReferee { get; private set; }

    /// <summary>The cards of the bout: the first seat's, then the second's.</summary>
    private readonly RevealedCard?[] _cards = new RevealedCard?[2];

    private readonly int[] _points = new int[2];

    /// <summary>The seat that won the last decided bout; -1 after a draw or before any bout.</summary>
    public int LastWinner { get; private set; } = -1;

    /// <summary>The last bout's outcome text: a winner caption, "SAMECARDS", or two blanks.</summary>
    public string Caption { get; private set; } = DuelCaptions.Undecided;

    public int Chooser => DuelRules.ChooserOf(Duel, Bout);

    /// <summary>Bouts whose outcome the screen has shown.</summary>
    public int BoutsPlayed => Phase == BoutPhase.Decided ? Bout + 1 : Bout;

    /// <summary>Every bout's outcome has been shown.</summary>
    public bool IsOver => BoutsPlayed >= Bouts;

    /// <summary>Whether the statistic of the bout on the screen is known (chosen, or past that).</summary>
    public bool Chosen => Phase is BoutPhase.Chosen or BoutPhase.Shown or BoutPhase.Decided;

    public bool Has(int seat) => seat == FirstSeat || seat == SecondSeat;

    public RevealedCard? CardOf(int seat) => Has(seat) ? _cards[seat == FirstSeat ? 0 : 1] : null;

    public int PointsOf(int seat) => Has(seat) ? _points[seat == FirstSeat ? 0 : 1] : 0;

    /// <summary>The position in both dealt hands of the next bout's cards; -1 once the duel is over.</summary>
    public int NextRevealIndex => IsOver ? -1 : Phase == BoutPhase.Decided ? Bout + 1 : Bout;

    /// <summary>The next bout comes on the screen with its two cards (either may be hidden); false once the duel is over or while a bout is under way.</summary>
    public bool Open(RevealedCard first, RevealedCard second)
    {
        if (IsOver || Phase is not (BoutPhase.Waiting or BoutPhase.Decided)) return false;
        if (Phase == BoutPhase.Decided) Bout++;
        _cards[0] = first;
        _cards[1] = second;
        ChosenByReferee = false;
        Phase = BoutPhase.Choosing;
        return true;
    }

    /// <summary>The bout's statistic as the game took it.</summary>
    public bool Choose(STATGAMEMODES stat, bool byReferee)
    {
        if (Phase != BoutPhase.Choosing || stat is not (STATGAMEMODES.HEIGHT or STATGAMEMODES.WEIGHT)) return false;
        Stat = stat;
        ChosenByReferee = byReferee;
        Phase = BoutPhase.Chosen;
        return true;
    }

    /// <summary>Both cards come out, the opponent's from under its cover.</summary>
    public bool Uncover(RevealedCard first, RevealedCard second)
    {
        if (Phase != BoutPhase.Chosen) return false;
        _cards[0] = first;
        _cards[1] = second;
        Phase = BoutPhase.Shown;
        return true;
    }

    /// <summary>The bout's outcome as the game decided it: <paramref name="winnerSeat"/> won and scores its point, or -1 for a draw.</summary>
    public bool Decide(int winnerSeat, string firstName, string secondName)
    {
        if (Phase != BoutPhase.Shown || winnerSeat >= 0 && !Has(winnerSeat)) return false;
        LastWinner = winnerSeat;
        if (winnerSeat >= 0) _points[winnerSeat == FirstSeat ? 0 : 1]++;
        Caption = DuelCaptions.Caption(Stat, winnerSeat < 0 ? null : winnerSeat == FirstSeat ? firstName : secondName);
        Phase = BoutPhase.Decided;
        return true;
    }

    public override string ToString() =>
        $"duel {Duel}: bout {Bout} {Phase} {Stat}{(ChosenByReferee ? " by the referee" : "")} points {_points[0]}:{_points[1]} last {LastWinner}";
}
