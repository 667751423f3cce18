using Bhabhi.Game.Rules.Duel;
using Bhabhi.Network;
using Cardgame;

namespace Bhabhi.Game.Table;

// The statistics duel's messages of the seat object: their senders (each sends one message
// through this seat) and their handlers, which forward to the room's duel. At a table of another
// family the handlers do nothing.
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
        if (!IsMine || Duel is not { } duel || !duel.HoldsChoice(this)) return;
        ChooseFor(stat);
        duel.ShowOwnChoice(stat);
    }

    /// <summary>
    /// Sends the choice through this seat whoever runs it: the duel's runner chooses for a chooser
    /// who has let the time run out.
    /// </summary>
    internal void ChooseFor(STATGAMEMODES stat) =>
        Send(stat == STATGAMEMODES.WEIGHT ? nameof(SetGameModeWeight) : nameof(SetGameModeHeight));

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

    [TableMessage]
    public void SetCardTurn() => Duel?.OnReveal(this);

    [TableMessage]
    public void SetGameModeHeight() => Duel?.OnChoice(this, STATGAMEMODES.HEIGHT);

    [TableMessage]
    public void SetGameModeWeight() => Duel?.OnChoice(this, STATGAMEMODES.WEIGHT);

    [TableMessage]
    public void SendSelectHeightRPC() => Duel?.OnOwnPanelHighlight(this, STATGAMEMODES.HEIGHT);

    [TableMessage]
    public void SendSelectWeightRPC() => Duel?.OnOwnPanelHighlight(this, STATGAMEMODES.WEIGHT);

    [TableMessage]
    public void SendOpponentButtonHighlighterRPC() => Duel?.OnPanelHighlights(this);

    [TableMessage]
    public void ShowOpponentCardRPC() => Duel?.OnShowOpponentCard(this);

    [TableMessage]
    public void ShowHighlighterInitialRPC() => Duel?.OnChooserOutline(this);

    [TableMessage]
    public void ShowHighlighterRPC() => Duel?.OnWinnerOutline(this);

    [TableMessage]
    public void SameWinnerv2() => Duel?.OnDraw(this);
}
