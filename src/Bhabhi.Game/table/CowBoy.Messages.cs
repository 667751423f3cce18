using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Network;

namespace Bhabhi.Game.Table;

// The table messages every family shares: their senders (each sends one message through this
// seat, kept for later arrivals) and their handlers (run on this seat's copy on every device).
public sealed partial class CowBoy
{
    private void Send(string message, params object?[] args) => SendTo(MessageTarget.AllKept, message, args);

    /// <summary>
    /// Sends in the server's order: every device, the sender's included, runs the message when the
    /// server relays it, kept for later arrivals. For what two devices can send at the same moment
    /// (a choice on a panel, a bid out of turn); the turn-disciplined play uses <see cref="Send"/>.
    /// </summary>
    private void SendInServerOrder(string message, params object?[] args) => SendTo(MessageTarget.AllKeptViaServer, message, args);

    private void SendTo(MessageTarget target, string message, object?[] args)
    {
        Table?.NoteOwnMove();
        if (View is { } view) view.Rpc(message, target, args);
        else Log.Error($"{this} has no network view: '{message}' not sent.");
    }

    // ----- the seat -----

    [TableMessage(Sender = MessageSender.Owner)]
    public void SetNameTest() => MyNameTest = Net.NickName;

    [TableMessage(Sender = MessageSender.Owner)]
    public void ListOfPlayers()
    {
        _playersInsideRoom.Clear();
        _playersInsideRoom.AddRange(Net.PlayerList);
    }

    // ----- turn order -----

    public void AssignPlayerAndOpponenetCards() => Send(nameof(AssignPlayerAndOpponenetCardsRPC));
    public void ChangeTurnSequenceBeginning() => Send(nameof(SetChangeTurnSequenceBeginningRPC));
    public void ChangeTurnCount() => Send(nameof(SetChangedTurnCount));
    public void ChangeTurnSequence() => Send(nameof(SetChangeTurnSequenceRPC));
    public void ChangeCurrentPlayerTurn() => Send(nameof(SetChangeCurrentPlayerTurn));

    /// <summary>On the owner's device only: the table order starts at this device's seat, and so do the trick slots.</summary>
    [TableMessage(Sender = MessageSender.AnyMember)]
    public void AssignPlayerAndOpponenetCardsRPC()
    {
        if (!IsMine || Table is not { } table) return;
        int s = GetIDOfControllingPlayer();
        var order = TurnOrder.StartingAt(s);
        table._sequenceOfPlayers.Clear();
        for (int k = 0; k < table._FourCardsToShow.Count && k < order.Count; k++)
            if (table._FourCardsToShow[k].GetComponent<CardProperty>() is { } slot) slot._cardPropertyID = order[k];
        table._sequenceOfPlayers.AddRange(order);
    }

    /// <summary>The play order starts at the opener.</summary>
    [TableMessage(Sender = MessageSender.Owner)]
    public void SetChangeTurnSequenceBeginningRPC()
    {
        if (Table is not { } table || !TurnOrder.IsSeat(table._firstPlayerID)) return;
        table._sequenceOfPlayersTurns = TurnOrder.StartingAt(table._firstPlayerID);
    }

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void SetChangedTurnCount()
    {
        _card = TurnOrder.NextPointer(_card);
        if (Table is { } table) table._cardCount = _card;
    }

    /// <summary>After a won trick: every pointer to 0, the trick cleared, and the order restarts at the winner.</summary>
    [TableMessage(Sender = MessageSender.Owner | MessageSender.TurnHolder)]
    public void SetChangeTurnSequenceRPC()
    {
        if (Table is not { } table) return;
        int w = table._winnerIDOfPlayer;
        if (!TurnOrder.IsSeat(w)) return;
        table.RsestCardCountOfplayers();
        table.RsestCardsToDefault();
        table._cardCount = _card;
        table._sequenceOfPlayersTurns = TurnOrder.StartingAt(w);
    }

    /// <summary>This seat may play when its owner is the player at the pointer's place in the play order.</summary>
    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void SetChangeCurrentPlayerTurn()
    {
        _isCurrentPlayingCard = false;
        if (Table is { } marked) marked.TurnMarks++;
        if (Table is not { } table) return;
        if (_card < 0 || _card >= table._sequenceOfPlayersTurns.Count)
        {
            Log.Warn($"{this}: no turn marked; pointer {_card} is outside the play order of {table._sequenceOfPlayersTurns.Count}.");
            return;
        }
        int seat = table._sequenceOfPlayersTurns[_card];
        if (seat < 0 || seat >= _playersInsideRoom.Count)
        {
            Log.Warn($"{this}: no turn marked; seat {seat} is not in this copy's list of {_playersInsideRoom.Count} players.");
            return;
        }
        var player = _playersInsideRoom[seat];
        _isCurrentPlayingCard = OwnerName == player.NickName;
        Log.Info($"Turn of {player.NickName}");
        if (IsMine) table.RefreshTappableCards();
        table.Family.AfterTurnMarked(this);
    }

    // ----- playing a card -----

    public void SendCurrentCard(int a_currentCard) => Send(nameof(SendCurrentCardRPC), a_currentCard);
    public void BeginningTurnsReset() => Send(nameof(BeginningTurnsResetRPC));
    public void ResetEveryCards() => Send(nameof(ResetEveryCardsRPC));
    public void RestartBegin() => Send(nameof(RestartBeginRPC));

    /// <summary>The played card joins the trick and the pile, leaves the seat's cards, and shows in the seat's slot.</summary>
    [TableMessage(Sender = MessageSender.Owner | MessageSender.TurnHolder)]
    public void SendCurrentCardRPC(int a_currentCardId)
    {
        if (Table is not { } table) return;
        if (Cardgame.GameManager.Card(a_currentCardId) is null) return; // not a card: logged by the catalogue
        LoadHandIfEmpty();
        NoteCardPlayed(table);
        _currentCardPlayed = a_currentCardId;
        table._currentCard = a_currentCardId;
        table._cardsInDeck.Add(a_currentCardId);
        table._currentPlayingCards.Add(a_currentCardId);
        table._winnerIDOfPlayer = -1;
        _playerCardsInsideRoomCurrent.Remove(a_currentCardId);
        table.CardsPutDown++;
        if (TrickSlotOfThisSeat(table) is { } slot)
            Cardgame.GameManager.ShowInSlot(slot, Cardgame.GameManager.CardSprite(a_currentCardId));
        table.Family.OnCardPut(this, a_currentCardId);
    }

    /// <summary>
    /// The slot showing this seat: on the player's own device the slot of the seat whose turn it is
    /// (its own, slot 0); elsewhere the one of slots 1..3 that shows the owner's seat number.
    /// </summary>
    private SceneObject? TrickSlotOfThisSeat(Cardgame.GameManager table)
    {
        var slots = table._FourCardsToShow;
        if (IsMine)
        {
            if (_card < 0 || _card >= table._sequenceOfPlayersTurns.Count) return null;
            int turn = table._sequenceOfPlayersTurns[_card];
            return slots.FirstOrDefault(s => SlotSeat(s) == turn);
        }
        int seat = OwnerSeat;
        if (seat < 0) return null;
        return slots.Skip(1).FirstOrDefault(s => SlotSeat(s) == seat);
    }

    private static int SlotSeat(SceneObject slot) => slot.GetComponent<CardProperty>()?._cardPropertyID ?? -1;

    [TableMessage(Sender = MessageSender.Owner | MessageSender.TurnHolder)]
    public void BeginningTurnsResetRPC() => Table?.RsestCardsToDefault();

    [TableMessage(Sender = MessageSender.Owner)]
    public void RestartBeginRPC() => Table?.canvas?.SetActive(true);

    // ----- the shared table messages -----

    public void PickCards() => Send(nameof(PickCardsRPC));
    public void SetGameScore() => Send(nameof(SetGameScoreRPC));
    public void ShowScore() => Send(nameof(ShowScoreRPC));
    public void GameOver() => Send(nameof(SetGameOverRPC));
    public void BroadcastDeckCards(List<int> deck) => Send(nameof(BroadcastDeckCardsRPC), deck.ToArray());

    /// <summary>
    /// The bid of this seat (-1: none); sent truncated to a whole number. The sender's copy takes it
    /// from the message like every other device's, so a bid the room's family refuses is refused
    /// alike everywhere.
    /// </summary>
    public void SetCurrentPlayerBidValue(float a_bidValue) => Send(nameof(SetCurrentPlayerBidValueRPC), (int)a_bidValue);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void ResetEveryCardsRPC() => Table?.ResetCardsUNO();

    /// <summary>This seat takes every card of the trick into its hand lists.</summary>
    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void PickCardsRPC()
    {
        if (Table is not { } table) return;
        LoadHandIfEmpty();
        foreach (var card in table._currentPlayingCards)
        {
            Log.Info($"{DisplayedName} takes card {card}");
            _playerCardsInsideRoom.Add(card);
            _playerCardsInsideRoomCurrent.Add(card);
            Log.Info($"{DisplayedName} holds {_playerCardsInsideRoomCurrent.Count} cards");
        }
    }

    [TableMessage(Sender = MessageSender.Owner)]
    public void SetGameScoreRPC()
    {
        if (Table is { } table) table._scoreContainerUNO = new OrderedDictionary<int, int>(table.CalculateAndDisplayScore());
    }

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void ShowScoreRPC() => Table?.ShowScoreUNO();

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void SetGameOverRPC() => Table?.ShowGameOver();

    /// <summary>Every device takes the sender's draw pile (ids outside the catalogue are dropped).</summary>
    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void BroadcastDeckCardsRPC(int[] deck)
    {
        if (Table is not { } table) return;
        table._cardsInDeck.Clear();
        table._cardsInDeck.AddRange(deck.Where(id => Cardgame.GameManager.Card(id) is not null));
    }

    /// <summary>
    /// The seat's bid, when the room's family lets it stand; the trick counter starts again. Any
    /// member may send it (taking the seats resets every seat's bid); the family checks the rest.
    /// </summary>
    [TableMessage(Sender = MessageSender.AnyMember)]
    public void SetCurrentPlayerBidValueRPC(int bid)
    {
        var table = Table;
        if (table is not null && !table.Family.AcceptsBid(this, bid)) return;
        _bidValue = bid;
        if (table is null) return;
        table._turnCount = 0;
        table.Family.AfterBid(this, bid);
    }
}
