using Bhabhi.Engine;

namespace Bhabhi.Game.Table;

// The per-seat card count on the board.
public sealed partial class CowBoy
{
    /// <summary>
    /// Writes how many cards this seat holds at the seat's place in this device's table order, or
    /// what the room's family shows there instead (the bidding game shows the bids).
    /// </summary>
    private void ShowBidValue()
    {
        var table = Table;
        if (table is null) return;
        int seat = OwnerSeat;
        if (seat < 0) return;
        int position = table._sequenceOfPlayers.IndexOf(seat);
        if (position < 0 || position >= table._FourPlayerBidsToShow.Count) return;
        table._FourPlayerBidsToShow[position].Value = table.Family.SeatCountText(this)
            ?? _playerCardsInsideRoomCurrent.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
