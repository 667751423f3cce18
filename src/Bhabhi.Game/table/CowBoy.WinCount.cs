using Bhabhi.Network;

namespace Bhabhi.Game.Table;

// The seat's count of tricks (CallBreak) or bouts (the duel) won.
public sealed partial class CowBoy
{
    public void SetGameWinCount() => Send(nameof(SetGameWinCountRPC));

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void SetGameWinCountRPC() => _winsCount++;
}
