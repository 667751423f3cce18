using Bhabhi.Game.Rules.Duel;
using Bhabhi.Network;
using Cardgame;

namespace Bhabhi.Game.Table;

// The statistics duel's messages of the seat object: their senders (each sends one message
// through this seat) and their handlers, which forward to the room's duel. At a table of another
// family the handlers do nothing. Every one may come only from the player who holds the turn,
// which at a duel table is the player of seat 0 (whose device runs the bouts) and, through its
// own seat, the player who holds the bout's choice (see DuelFamily.HoldsTurn).
public sealed partial class CowBoy
{
    private DuelFamily? Duel => Table?.DuelRules;

    // ----- senders -----

    /// <summary>The seat reveals its card of the bout on every device.</summary>
    public void StartTurns() => Send(nameof(SetCardTurn));

    /// <summary>
    /// The choice of height: only from this device's own seat while it holds the choice. The
    /// chosen statistic shows at once, with the highlight behind panel 1's height line.
    /// </summary>
    public void GameModeHeight() => ChooseOwn(STATGAMEMODES.HEIGHT);

    public void GameModeWeight() => ChooseOwn(STATGAMEMODES.WEIGHT);

    private void ChooseOwn(STATGAMEMODES stat)
    {
        if (!IsMine || Duel is not { } duel || !duel.MayChooseNow(this)) return;
        ChooseFor(stat);
        duel.NoteChoiceSent(this);
        duel.ShowOwnChoice(stat);
    }

    /// <summary>
    /// Sends the choice through this seat whoever runs it: the duel's runner chooses for a chooser
    /// who has let the time run out.
    /// </summary>
    public void ChooseFor(STATGAMEMODES stat)
    {
        // Two devices can send it at the same moment (the chooser, and seat 0's device when the
        // time runs out): it goes in the agreed order, so every device takes the same one first.
        SendInServerOrder(stat == STATGAMEMODES.WEIGHT ? nameof(SetGameModeWeight) : nameof(SetGameModeHeight));
    }

    public void SendSelectHeight() => Send(nameof(SendSelectHeightRPC));
    public void SendSelectWeight() => Send(nameof(SendSelectWeightRPC));
    public void SendOpponentButtonHighlighter() => Send(nameof(SendOpponentButtonHighlighterRPC));
    public void ShowOpponentCard() => Send(nameof(ShowOpponentCardRPC));
    public void ShowHighlighterInitial() => Send(nameof(ShowHighlighterInitialRPC));
    public void ShowHighlighter() => Send(nameof(ShowHighlighterRPC));

    /// <summary>The bout is a draw; sent through both seats of the duel.</summary>
    public void DeclareSameWinner(CowBoy obj) => obj.Send(nameof(SameWinnerv2));

    /// <summary>Both choice buttons off; on again when this is the device's own seat and it holds the choice.</summary>
    public void EnableDsiableHeightWeightButtons() => Duel?.EnableChoiceButtons(this);

    // ----- handlers -----

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void SetCardTurn() => Duel?.OnReveal(this);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void SetGameModeHeight() => Duel?.OnChoice(this, STATGAMEMODES.HEIGHT);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void SetGameModeWeight() => Duel?.OnChoice(this, STATGAMEMODES.WEIGHT);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void SendSelectHeightRPC() => Duel?.OnOwnPanelHighlight(this, STATGAMEMODES.HEIGHT);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void SendSelectWeightRPC() => Duel?.OnOwnPanelHighlight(this, STATGAMEMODES.WEIGHT);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void SendOpponentButtonHighlighterRPC() => Duel?.OnPanelHighlights(this);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void ShowOpponentCardRPC() => Duel?.OnShowOpponentCard(this);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void ShowHighlighterInitialRPC() => Duel?.OnChooserOutline(this);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void ShowHighlighterRPC() => Duel?.OnWinnerOutline(this);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void SameWinnerv2() => Duel?.OnDraw(this);
}
