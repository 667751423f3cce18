using Bhabhi.Engine;
using Bhabhi.Game.Rules.Duel;
using Cardgame;

namespace Bhabhi.Game.Bots;

/// <summary>
/// A bot at a duel table: when its seat holds the choice it clicks the height or the weight
/// button, whichever statistic its revealed card stands highest in among the deck
/// (<see cref="Bhabhi.Rules.Duel.DuelRules.StrongerStat"/>, the referee's choice for a late chooser too),
/// after a moment to look at the card.
/// </summary>
public sealed class DuelBot : IBotStrategy
{
    /// <summary>Game seconds the bot looks at its card before it chooses.</summary>
    public float ThinkSeconds { get; set; } = 0.8f;

    public Selectable? NextClick(BotTurn turn)
    {
        if (turn.Table.DuelRules is not { } duel || !duel.MayChooseNow(turn.Seat)) return null;
        if (duel.LocalDuel is not { } mine || mine.CardOf(turn.Seat.OwnerSeat) is not { Id: >= 0 } card) return null;
        if (turn.Table.Device.Time.TimeAsDouble - duel.ChoiceOpenedAt(mine) < ThinkSeconds) return null;
        var stat = DuelCaptions.ModeOf(global::Bhabhi.Rules.Duel.DuelRules.StrongerStat(card.Id));
        var button = stat == STATGAMEMODES.WEIGHT ? turn.Table._weightObject : turn.Table._heightObject;
        return button is { IsInteractable: true } ? button : null;
    }
}
