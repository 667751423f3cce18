using Bhabhi.Engine;
using Bhabhi.Game.Rules.ColourMatch;
using Bhabhi.Network;

namespace Bhabhi.Game.Table;

// The colour-matching family's messages of the seat object. Each sender sends one message through
// this seat; each handler runs on this seat's copy on every device and forwards to the room's
// family, so a room of another family drops them (with a log line) instead of acting on them.
// Every one comes from the player who holds the turn (a penalty or a swap through another seat's
// object, the rest through its own); the colour choice too, since only the turn holder may make it,
// so all of them keep the immediate kept order of the card play.
public sealed partial class CowBoy
{
    private ColourMatchFamily? ColourMatch
    {
        get
        {
            if (Table?.Family is ColourMatchFamily family) return family;
            Log.Error($"{this}: a colour-matching message at a table of another family; dropped.");
            return null;
        }
    }

    /// <summary>The trick slot that shows this seat's card on this device (as a played card's).</summary>
    internal SceneObject? TrickSlot() => Table is { } table ? TrickSlotOfThisSeat(table) : null;

    // ----- wild and action cards -----

    public void SendCurrentCardWildCardChangeColor(int a_currentCard) => Send(nameof(SendCurrentCardWildCardChangeColorRPC), a_currentCard);
    public void SendCurrentCardWildCardDraw4(int a_currentCard) => Send(nameof(SendCurrentCardWildCardDraw4RPC), a_currentCard);

    /// <summary>Declares the seat named <paramref name="value"/> (0 when it is not at the table) as the action card's player; <paramref name="obj"/> is not consulted.</summary>
    public void DeclareActionCard(CowBoy obj, string value) => Send(nameof(DeclareActionCardRPC), GetIDOfControllingPlayer(value));

    public void ChangeTurnSequenceUNO(bool _isActionCardDraw2, bool _isActionCardReverse, bool _isActionCardSkip) =>
        Send(nameof(SetChangeTurnSequenceUNORPC), _isActionCardDraw2, _isActionCardReverse, _isActionCardSkip);

    public void SwapCards(List<int> a_listOfCardsInDeck) => Send(nameof(SwapCardsRPC), a_listOfCardsInDeck.ToArray());
    public void CheckCardsToMakeActiveOfPlayer() => Send(nameof(CheckCardsToMakeActiveOfPlayerRPC));

    [TableMessage(Sender = MessageSender.Owner | MessageSender.TurnHolder)]
    public void SendCurrentCardWildCardChangeColorRPC(int a_currentCard) => ColourMatch?.PutDownWild(this, Bhabhi.Game.Cards.CardReading.WildColourChange, a_currentCard);

    [TableMessage(Sender = MessageSender.Owner | MessageSender.TurnHolder)]
    public void SendCurrentCardWildCardDraw4RPC(int a_currentCard) => ColourMatch?.PutDownWild(this, Bhabhi.Game.Cards.CardReading.WildDrawFour, a_currentCard);

    [TableMessage(Sender = MessageSender.Owner | MessageSender.TurnHolder)]
    public void DeclareActionCardRPC(int seat) => ColourMatch?.DeclareActionCard(seat);

    [TableMessage(Sender = MessageSender.Owner | MessageSender.TurnHolder)]
    public void SetChangeTurnSequenceUNORPC(bool draw2, bool reverse, bool skip) => ColourMatch?.RebuildPlayOrder(draw2, reverse, skip);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void SwapCardsRPC(int[] cards) => ColourMatch?.SwapCards(this, cards);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void CheckCardsToMakeActiveOfPlayerRPC()
    {
        if (ColourMatch is null || Table is not { } table) return;
        if (IsMine && _isCurrentPlayingCard) table.CheckCardsToMakeActive(this);
        else Log.Info($"{this}: the playability check runs on the turn holder's own device only.");
    }

    // ----- draws and penalties -----

    public void ChangeTurnSequenceUNOForDraw2Cards() => Send(nameof(ChangeTurnSequenceUNOForDraw2CardsRPC));
    public void ChangeTurnSequenceUNOForDraw4Cards() => Send(nameof(ChangeTurnSequenceUNOForDraw4CardsRPC));
    public void PickOrNotCards() => Send(nameof(PickOrNotCardsRPC));
    public void PickOrNotCardsWildCardDraw4() => Send(nameof(PickOrNotCardsWildCardDraw4RPC));
    public void Pick1Card() => Send(nameof(Pick1CardRPC));
    public void Pick2Cards() => Send(nameof(Pick2CardsRPC));
    public void Pick4Cards() => Send(nameof(Pick4CardsRPC));
    public void DrawSingleCards(int a_listOfCardsInDeck) => Send(nameof(DrawSingleCardsRPC), a_listOfCardsInDeck);
    public void DrawTwoCards(List<int> a_listOfCardsInDeck) => Send(nameof(DrawTwoCardsRPC), a_listOfCardsInDeck.ToArray());

    [TableMessage(Sender = MessageSender.Owner | MessageSender.TurnHolder)]
    public void ChangeTurnSequenceUNOForDraw2CardsRPC() => ColourMatch?.PlayOrderAfterPenalty();

    [TableMessage(Sender = MessageSender.Owner | MessageSender.TurnHolder)]
    public void ChangeTurnSequenceUNOForDraw4CardsRPC() => ColourMatch?.PlayOrderAfterPenalty();

    [TableMessage(Sender = MessageSender.Owner | MessageSender.TurnHolder)]
    public void PickOrNotCardsRPC() => ColourMatch?.DrawIfNothingMatches(this, colourOnly: false);

    [TableMessage(Sender = MessageSender.Owner | MessageSender.TurnHolder)]
    public void PickOrNotCardsWildCardDraw4RPC() => ColourMatch?.DrawIfNothingMatches(this, colourOnly: true);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void Pick1CardRPC() => ColourMatch?.PenaltyDraw(this, 1);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void Pick2CardsRPC() => ColourMatch?.PenaltyDraw(this, 2);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void Pick4CardsRPC() => ColourMatch?.PenaltyDraw(this, 4);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void DrawSingleCardsRPC(int card) => ColourMatch?.AddToDealtList(this, [card]);

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void DrawTwoCardsRPC(int[] cards) => ColourMatch?.AddToDealtList(this, cards);

    // ----- the hand display and the pile -----

    public void ReshuffleCardsForAddedCards() => Send(nameof(ReshuffleCardsForAddedCardsRPC));
    public void ReshuffleCardsForAddedCardsDraw2() => Send(nameof(ReshuffleCardsForAddedCardsDraw2RPC));
    public void ReshuffleCardsForAddedCardsDraw4() => Send(nameof(ReshuffleCardsForAddedCardsDraw4RPC));
    public void ReshuffleCardsBroadcast() => Send(nameof(ReshuffleCardsBroadcastRPC));
    public void BroadcastDeckCardsRemoved() => Send(nameof(BroadcastDeckCardsRemovedRPC));

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void ReshuffleCardsForAddedCardsRPC() { if (ColourMatch is not null) Table?.UpdateMeCards(); }

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void ReshuffleCardsForAddedCardsDraw2RPC() { if (ColourMatch is not null) Table?.UpdateMeCardsDraw2(); }

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void ReshuffleCardsForAddedCardsDraw4RPC() { if (ColourMatch is not null) Table?.UpdateMeCardsDraw4(); }

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void ReshuffleCardsBroadcastRPC() { if (ColourMatch is not null) Table?.ReshuffleCards(); }

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void BroadcastDeckCardsRemovedRPC() => ColourMatch?.RemovePileTop();

    /// <summary>A redraw of this seat's hand, on its owner's device while it holds the turn; no message.</summary>
    public void ReshuffleCards()
    {
        if (IsMine && _isCurrentPlayingCard) Table?.ReshuffleCards();
    }

    /// <summary>
    /// Buttons for cards this seat has drawn, on its owner's device. They are made at once, whether
    /// or not the seat still holds the turn (a penalty is drawn by a seat that does not): the hand
    /// view shows every held card, so this only brings the view up to date now.
    /// </summary>
    public void ReshuffleCardsForAddedCardsUpdate(Template? obj, SceneObject? a_parent)
    {
        if (!IsMine || !_isAddedCard) return;
        _isAddedCard = false;
        (Table?.Family as ColourMatchFamily)?.ShowHand();
    }

    public void ReshuffleCardsForAddedCardsUpdateDraw2(Template? obj, SceneObject? a_parent) => ReshuffleCardsForAddedCardsUpdate(obj, a_parent);

    public void ReshuffleCardsForAddedCardsUpdateDraw4(Template? obj, SceneObject? a_parent) => ReshuffleCardsForAddedCardsUpdate(obj, a_parent);
}
