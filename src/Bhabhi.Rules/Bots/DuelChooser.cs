using Bhabhi.Rules.Duel;

namespace Bhabhi.Rules.Bots;

/// <summary>
/// A bot's choice at a duel: when its seat chooses the bout, the statistic its card stands
/// highest in among the cards a duel deals (<see cref="DuelRules.StrongerStat"/>), which is the
/// likelier to beat an unseen card. The same rule chooses for a player who lets the time run out.
/// </summary>
public sealed class DuelChooser : IMoveChooser
{
    public Move? Choose(TableGame game, int seat, Random random)
    {
        var table = MoveChoosers.As<DuelGame>(game);
        if (!MoveChoosers.CanDecide(table, seat) || !table.MayChoose(seat)) return null;
        return Move.Choose(seat, (int)DuelRules.StrongerStat(table.CardInBout(seat)));
    }
}
