using Bhabhi.Engine;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Network;

namespace Bhabhi.Game.Table;

// The bidding game's messages of the seat object: the bid, its display, the trick count and the
// close of a game. The handlers forward to the room's CallBreak family.
public sealed partial class CowBoy
{
    private CallBreakFamily? CallBreak => Table?.Family as CallBreakFamily;

    /// <summary>
    /// This device's player bids. Two devices can press their panels' buttons in the same moment,
    /// so the bid travels in the room's order; the turn check on receipt refuses all but the seat
    /// that holds the turn.
    /// </summary>
    public void SendBid(int bid) => SendInServerOrder(nameof(SetCurrentPlayerBidValueRPC), bid);

    public void SetCurrentPlayerBroadCastBidValue() => Send(nameof(SetCurrentPlayerBidValueBroadCastRPC));

    public void SetCurrentPlayerWinValue(float a_winsCount)
    {
        _winsCount = (int)a_winsCount;
        Send(nameof(SetCurrentPlayerWinValueRPC), (int)a_winsCount);
    }

    public void SetGameCountValue() => Send(nameof(SetGameCountValueRPC), (Table?._gameCount ?? 0) + 1);

    /// <summary>Names the seat called <paramref name="value"/> as the trick's winner on every device.</summary>
    public void DeclareWinner(CowBoy obj, string value) => Send(nameof(Winnerv2), GetIDOfControllingPlayer(value));

    /// <summary>
    /// On the owner's device: this seat's bid in the bid text at its place in the table order
    /// (the text of the seat itself, not of the slot that happens to match the turn pointer).
    /// </summary>
    /// <summary>
    /// A bid has stood on every device: its bidder now passes the turn on through every seat, as
    /// the player of a card does, so it counts as holding the turn for those messages.
    /// </summary>
    internal void NoteBidPlaced()
    {
        if (Table is { } table) NoteCardPlayed(table);
    }

    [TableMessage(Sender = MessageSender.AnyMember)]
    public void SetCurrentPlayerBidValueBroadCastRPC()
    {
        if (!IsMine || Table is not { } table) return;
        int position = table._sequenceOfPlayers.IndexOf(CallBreakFamily.SeatOf(this));
        if (position >= 0 && position < table._FourPlayerBidsToShow.Count)
            table._FourPlayerBidsToShow[position].Value = _bidValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void SetCurrentPlayerWinValueRPC(int wins) => _winsCount = wins;

    /// <summary>The next game's number; every device closes the finished game from it (scores, sheet, resets, next hand).</summary>
    [TableMessage(Sender = MessageSender.Owner | MessageSender.TurnHolder)]
    public void SetGameCountValueRPC(int game)
    {
        if (Table is not { } table) return;
        if (game != table._gameCount + 1)
        {
            Log.Warn($"Game number {game} does not follow game {table._gameCount}; ignored.");
            return;
        }
        if (CallBreak is { } family) family.CloseGame(game);
        else table._gameCount = game;
    }
}
