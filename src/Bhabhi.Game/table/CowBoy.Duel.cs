using Bhabhi.Game.Rules.Duel;
using Cardgame;

namespace Bhabhi.Game.Table;

// The statistics duel's part of the seat object: the choice of this device's own seat (a move, in
// the room's order; the handlers are the seat's move handlers).
public sealed partial class CowBoy
{
    private DuelFamily? Duel => Table?.DuelRules;

    /// <summary>The choice of height: only from this device's own seat while it holds the choice.</summary>
    public void GameModeHeight() => ChooseOwn(STATGAMEMODES.HEIGHT);

    public void GameModeWeight() => ChooseOwn(STATGAMEMODES.WEIGHT);

    private void ChooseOwn(STATGAMEMODES stat)
    {
        if (IsMine) Duel?.Choose(this, stat);
    }

    /// <summary>Both choice buttons off; on again when this is the device's own seat and it holds the choice.</summary>
    public void EnableDsiableHeightWeightButtons() => Duel?.EnableChoiceButtons(this);
}
