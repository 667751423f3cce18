using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Game.Scenes.Table.ColourMatch;
using Bhabhi.Game.Table;
using Bhabhi.Rules;
using Bhabhi.Rules.ColourMatch;

namespace Bhabhi.Game.Rules.ColourMatch;

/// <summary>
/// The colour-matching family at the shared table: the rules are the core's
/// <see cref="ColourMatchGame"/> (the referee's pile, matching, the action and wild cards, draws and
/// passes); this side offers the controls (the lit hand cards, a wild card's colour panel, "Draw"
/// and "Pass"), keeps the table's fields that the family names (the card to match, the pile, the
/// play order in the direction of play), says in a line what the last action did and names the
/// winner at the end.
/// </summary>
[TableFamily(TableFamilies.Uno, "Colour Match")]
public sealed class ColourMatchFamily : TableFamily
{
    private TableView? _view;

    private ColourMatchGame? Match => Game as ColourMatchGame;

    /// <summary>The game has begun here: the pile is known and a card lies face up.</summary>
    public bool Started => Match is { Phase: not TablePhase.Waiting };

    /// <summary>True while play runs in ascending seat order.</summary>
    public bool _direction => Match?.Ascending ?? true;

    /// <summary>The id that lies face up on the table (the wild id after a wild card).</summary>
    public int FaceUp => Match?.FaceUp ?? -1;

    /// <summary>The colour the wild card on the table names, or -1 while the table card is a plain or action card.</summary>
    public int ColourToFollow => Match is { WildOnTable: true } m ? m.FollowColour : -1;

    /// <summary>This device's seat has drawn in this turn; it may play only the drawn card, or pass.</summary>
    public bool DrewThisTurn => Match is { DrewThisTurn: true } m && m.TurnSeat == Table.LocalSeatNumber;

    /// <summary>The card this device's seat drew in this turn (once the referee has shown it), or -1.</summary>
    public int DrawnCard => DrewThisTurn ? Match!.DrawnCard : -1;

    /// <summary>Cards a draw can take now.</summary>
    public int Drawable => Match?.Drawable ?? 0;

    /// <summary>What the last action card, wild card or draw did, for the players to read ("Bot 2 is skipped").</summary>
    public string LastEvent { get; private set; } = "";

    public override bool ShowsAnyHandSize => true;

    /// <summary>Whether the card may go on the card on the table now.</summary>
    public bool Fits(int cardId) => Match?.Fits(cardId) ?? false;

    /// <summary>This device's seat holds the turn and may act (no move on its way, game not over).</summary>
    public bool MayActNow() => Table.LocalSeat is { _isCurrentPlayingCard: true } && Started && !Table.MovePending && !Table.IsGameOver;

    /// <summary>Whether this device's seat may draw now (no plain or action card fits).</summary>
    public bool MayDraw() => MayActNow() && Legal(MoveKind.Draw);

    /// <summary>
    /// Whether this device's seat may pass now: it has drawn a card that fits (and keeps it). A drawn
    /// card that does not fit is passed for by the referee, so nothing is offered meanwhile.
    /// </summary>
    public bool MayPass() => MayActNow() && DrawnCard >= 0 && Fits(DrawnCard) && Legal(MoveKind.Pass);

    private bool Legal(MoveKind kind) => Match is { } m && Table.LocalSeatNumber is var s && s >= 0 && m.LegalMoves(s).Any(x => x.Kind == kind);

    /// <summary>The lit cards: those the seat may put down now (out of turn the hand is not dimmed).</summary>
    public override bool MayTap(CowBoy seat, int cardId) => !seat._isCurrentPlayingCard || base.MayTap(seat, cardId);

    /// <summary>A tap on a wild card shows its colour panel instead of putting it down.</summary>
    public override bool TakesTap(CowBoy seat, SceneObject button, int cardId)
    {
        if (!CardFacts.IsWild(cardId)) return false;
        if (MayActNow())
        {
            var panel = cardId == CardFacts.WildDrawFour ? Table._wildDraw4CardColorChoosePanel : Table._wildCardColorChoosePanel;
            panel?.SetActive(true);
        }
        return true;
    }

    /// <summary>A colour button was pressed: the wild card goes down naming the button's colour.</summary>
    public void PlayWild(SceneObject colourButton, int wildId)
    {
        Table.HideColourPanels();
        if (!MayActNow() || Table.LocalSeat is not { } local) return;
        if (colourButton.GetComponent<SuitCardProperty>() is not { } colour || !CardFacts.IsCard(colour._cardId)) return;
        Table.SendMove(Move.Play(local.OwnerSeat, wildId, CardFacts.Suit(colour._cardId)));
    }

    /// <summary>"Draw": nothing but a wild card fits, so this device's seat takes a card from the pile.</summary>
    public void Draw()
    {
        if (MayDraw() && Table.LocalSeat is { } local) Table.SendMove(Move.Draw(local.OwnerSeat));
    }

    /// <summary>"Pass": after a draw, the turn moves on without a card.</summary>
    public void Pass()
    {
        if (MayPass() && Table.LocalSeat is { } local) Table.SendMove(Move.Pass(local.OwnerSeat));
    }

    // ----- what happened -----

    /// <summary>The family's fields follow every change of the table: a move, a game's start, and the cards the referee shows this player.</summary>
    protected override void OnAttached() => Table.TableChanged += ProjectTable;

    public override void OnGameBegan() => LastEvent = "";

    public override void OnEvent(TableEvent e)
    {
        switch (e)
        {
            case CardPut put:
                LastEvent = put.Colour >= 0 ? $"{NameOf(put.Seat)} names {Colours.NameOf(put.Colour)}" : "";
                break;
            case PlayReversed r:
                LastEvent = $"{NameOf(r.Seat)} turns the play round";
                break;
            case CardsDrawn { Penalty: true } d:
                LastEvent = $"{NameOf(d.Seat)} draws {d.Count} and misses a turn";
                break;
            case CardsDrawn d:
                LastEvent = d.Count > 0 ? $"{NameOf(d.Seat)} draws a card" : $"Nothing to draw: {NameOf(d.Seat)} passes";
                break;
            case SeatSkipped s when !LastEvent.Contains("misses a turn", StringComparison.Ordinal):
                LastEvent = $"{NameOf(s.Seat)} is skipped";
                break;
            case HandsSwapped h:
                LastEvent = $"{NameOf(h.Seat)} swaps hands with {NameOf(h.Other)}";
                break;
            case MatchOver { Winners: [var w, ..] }:
                LastEvent = $"{NameOf(w)} has no card left";
                Table._winnerIDOfPlayer = w; // the game-over step counts a win of this device's player from it
                break;
        }
    }

    /// <summary>
    /// The family's fields of the table from the game: the card to match (a wild card's named
    /// colour as that colour's Ace), the pile as far as this device knows it, and the play order
    /// from the seat to act in the direction of play. Then the hand is shown at once.
    /// </summary>
    private void ProjectTable()
    {
        if (Match is not { } m) return;
        Table._currentCard = m.WildOnTable ? Colours.CardOf(m.FollowColour) : m.FaceUp;
        Table._cardsInDeck.Clear();
        Table._cardsInDeck.AddRange(m.Pile);
        if (Seats.IsSeat(m.TurnSeat)) Table._sequenceOfPlayersTurns = Seats.StartingAt(m.TurnSeat, m.Ascending ? 1 : -1);
        ShowHand();
    }

    /// <summary>The end: the winner's caption and the card-count sheet.</summary>
    public override void OnGameOver()
    {
        if (Game is { Winners: [var winner, ..] } && Table._winningUI is { } caption)
        {
            caption.SceneObject.SetActive(true);
            caption.Enabled = true;
            caption.Value = " Winner is " + NameOf(winner);
        }
        Table.ShowScoreUNO();
    }

    /// <summary>The seat's name as it stands in a sentence (a right-to-left name keeps its direction to itself).</summary>
    private string NameOf(int seat) => TextDirection.Isolate(Table.SeatObject(seat)?.DisplayedName ?? $"seat {seat}");

    // ----- screen, bots -----

    public override void BuildScreen(TableScreen screen) => _view = TableView.Build(screen, this);

    /// <summary>Brings this device's hand view up to date now (drawn cards get their buttons in the same frame).</summary>
    public void ShowHand() => _view?.Refresh(force: true);

    public override IBotStrategy CreateBotStrategy() => new ColourMatchBot();
}
