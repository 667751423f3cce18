using Bhabhi.Engine;
using Bhabhi.Network;
using Bhabhi.Rules;
using Bhabhi.Rules.Wire;

namespace Bhabhi.Game.Table;

// The seat's table messages: the seat's own two at its creation, the moves (sent by the seat's
// player to the referee, and applied on every device when the referee sends them on, in the room's
// order) and the cards the referee shows this seat's player alone.
public sealed partial class CowBoy
{
    private void Send(string message, params object?[] args) => SendTo(MessageTarget.AllKept, message, args);

    private void SendTo(MessageTarget target, string message, object?[] args)
    {
        if (View is { } view) view.Rpc(message, target, args);
        else Log.Error($"{this} has no network view: '{message}' not sent.");
    }

    // ----- the seat -----

    [TableMessage(Sender = MessageSender.Owner)]
    public void SetNameTest() => MyNameTest = Net.NickName;

    [TableMessage(Sender = MessageSender.Owner)]
    public void ListOfPlayers()
    {
        if (Table is { } table && table.Core is not null) return; // seated by the referee: its seating stands
        _playersInsideRoom.Clear();
        _playersInsideRoom.AddRange(Net.PlayerList);
    }

    // ----- moves -----

    /// <summary>This device's player's move, through its own seat, in the room's order: it counts everywhere when the referee sends it on.</summary>
    internal void SendMove(Move move)
    {
        var (method, args) = TableWire.FromMove(move);
        SendTo(MessageTarget.AllKeptViaServer, method, args);
    }

    private void Moved(Move? move)
    {
        if (move is { } m && Table is { } table) table.ApplyMove(this, m);
    }

    private Move? Parse(string method, params object?[] args)
    {
        var move = TableWire.ToMove(method, args, OwnerSeat, out var problem);
        if (move is null) Log.Error($"{this}: {problem}");
        return move;
    }

    /// <summary>A card goes down (the referee has checked it is held and allowed).</summary>
    [TableMessage(Sender = MessageSender.Owner | MessageSender.Referee)]
    public void SendCurrentCardRPC(int a_currentCardId) => Moved(Parse(TableWire.PlayCard, a_currentCardId));

    /// <summary>The wild colour change goes down naming the colour of <paramref name="a_currentCard"/> (that colour's Ace).</summary>
    [TableMessage(Sender = MessageSender.Owner | MessageSender.Referee)]
    public void SendCurrentCardWildCardChangeColorRPC(int a_currentCard) => Moved(Parse(TableWire.PlayWild, a_currentCard));

    /// <summary>The wild draw four goes down naming the colour of <paramref name="a_currentCard"/>.</summary>
    [TableMessage(Sender = MessageSender.Owner | MessageSender.Referee)]
    public void SendCurrentCardWildCardDraw4RPC(int a_currentCard) => Moved(Parse(TableWire.PlayWildDrawFour, a_currentCard));

    /// <summary>The seat's bid.</summary>
    [TableMessage(Sender = MessageSender.Owner | MessageSender.Referee)]
    public void SetCurrentPlayerBidValueRPC(int bid) => Moved(Parse(TableWire.Bid, bid));

    /// <summary>The seat takes a card from the pile.</summary>
    [TableMessage(Sender = MessageSender.Owner | MessageSender.Referee)]
    public void PickOrNotCardsRPC() => Moved(Parse(TableWire.Draw));

    /// <summary>The seat ends its turn without a card (after a draw; the referee passes for a drawn card that does not fit).</summary>
    [TableMessage(Sender = MessageSender.Owner | MessageSender.Referee)]
    public void PassTurnRPC() => Moved(Parse(TableWire.Pass));

    /// <summary>The bout's chooser chooses height (the referee chooses for a chooser whose time ran out).</summary>
    [TableMessage(Sender = MessageSender.Owner | MessageSender.Referee)]
    public void SetGameModeHeight() => Moved(Parse(TableWire.ChooseHeight));

    [TableMessage(Sender = MessageSender.Owner | MessageSender.Referee)]
    public void SetGameModeWeight() => Moved(Parse(TableWire.ChooseWeight));

    // ----- what the referee shows this seat's player alone -----

    /// <summary>The card this seat drew.</summary>
    [TableMessage(Sender = MessageSender.Referee)]
    public void DrawSingleCardsRPC(int card) => Table?.Reveal(this, [card], wholeHand: false);

    /// <summary>The cards a penalty added to this seat's hand.</summary>
    [TableMessage(Sender = MessageSender.Referee)]
    public void DrawTwoCardsRPC(int[] cards) => Table?.Reveal(this, cards, wholeHand: false);

    /// <summary>This seat's whole hand after a swap.</summary>
    [TableMessage(Sender = MessageSender.Referee)]
    public void SwapCardsRPC(int[] cards) => Table?.Reveal(this, cards, wholeHand: true);
}
