using Bhabhi.Engine;
using Bhabhi.Game.Rules.Bhabhi;
using Bhabhi.Network;

namespace Bhabhi.Game.Table;

// The classic house rule's message of the seat object: who plays next, sent by the player who has
// just played (it still holds the turn), since a player who is out is passed over.
public sealed partial class CowBoy
{
    public void SetClassicTurn(int seat) => Send(nameof(SetClassicTurnRPC), seat);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void SetClassicTurnRPC(int seat)
    {
        if (Table?.Family is BhabhiFamily { Classic: true } family) family.StartOrderAt(seat);
        else Log.Error($"{this}: a classic-rule turn at a table that does not play it; dropped.");
    }
}
