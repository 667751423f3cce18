using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Game.Table;

// Who holds the turn, for the table messages only the turn holder may send. Every device asks on
// receipt, in the same state, so a message from a player who does not hold the turn is dropped
// everywhere alike.
public sealed partial class CowBoy : ITurnGate
{
    /// <summary>The table of the latest cards put down, the player who put the latest down, and the one before.</summary>
    private static readonly DeviceLocal<(Cardgame.GameManager? Table, int Latest, int Before)> LatestCards = new(() => (null, 0, 0));

    /// <summary>
    /// This seat's card is down (or, at the colour-matching table, its wild card or its draw): its
    /// owner now passes the turn on, through every seat.
    /// </summary>
    internal void NoteCardPlayed(Cardgame.GameManager table)
    {
        int owner = View?.OwnerActorNumber ?? 0;
        var (known, latest, _) = LatestCards.Value;
        LatestCards.Value = (table, owner, known == table ? latest : 0);
    }

    /// <summary>
    /// A player holds the turn while a seat of theirs may play, and from their card until the card
    /// after the next: the messages that settle the trick, pass the turn or end the game come from
    /// that player after its seat has lost the turn, and the last of them can reach the next
    /// player's device after its card, which that device runs at once.
    /// </summary>
    public bool HoldsTurn(int actorNumber)
    {
        if (Table is not { } table) return false;
        if (table.Family.HoldsTurn(this, actorNumber) is { } familyAnswer) return familyAnswer;
        var (known, latest, before) = LatestCards.Value;
        if (known == table && actorNumber != 0 && (actorNumber == latest || actorNumber == before)) return true;
        return table.EverySeat().Any(s => s._isCurrentPlayingCard && s.View?.OwnerActorNumber == actorNumber);
    }
}
