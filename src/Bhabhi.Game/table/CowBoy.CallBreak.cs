namespace Bhabhi.Game.Table;

// The bidding game's part of the seat object: this device's player's bid goes to the referee.
public sealed partial class CowBoy
{
    /// <summary>This device's player bids: the bid is a move, checked by the referee and counted everywhere when it comes back.</summary>
    public void SendBid(int bid) => Table?.SendMove(global::Bhabhi.Rules.Move.Bid(OwnerSeat, bid));
}
