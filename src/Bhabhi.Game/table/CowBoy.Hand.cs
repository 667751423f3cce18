using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Network;

namespace Bhabhi.Game.Table;

// Loading the seat's hand from its owner's player properties, and the per-seat card count.
public sealed partial class CowBoy
{
    private int[]? _rejectedHand;

    /// <summary>The owner's copy: loads the hand into the lists and shows it on the hand buttons.</summary>
    public void SetCardsFromCustomPropertiesLocal(int a_indexOfCardsContainer)
    {
        if (!LoadHand(Net.LocalPlayer, a_indexOfCardsContainer, out var hand)) return;
        var table = Table;
        if (table is null) return;
        if (hand.Length > table._playerCards.Count && !table.Family.ShowsAnyHandSize)
            Log.Error($"The hand holds {hand.Length} cards but the table has {table._playerCards.Count} hand buttons.");
        for (int i = 0; i < table._playerCards.Count; i++)
        {
            var button = table._playerCards[i];
            if (i >= hand.Length)
            {
                button.SceneObject.SetActive(false); // a smaller hand than the buttons: the rest stay hidden
                continue;
            }
            button.Sprite = Cardgame.GameManager.CardSprite(hand[i]);
            if (button.GetComponent<SuitCardProperty>() is { } property) property._cardId = hand[i];
        }
        table.Family.AfterHandLoaded(this, hand);
        if (table.Family.OpensTheGame(this, hand)) OpenTheGame();
        table.RefreshTappableCards();
    }

    /// <summary>
    /// On the owner's copy, once its hand has loaded and the room's family has named it the opener
    /// (at Bhabhi the holder of the Ace of Spades): this seat may play first, and the play order
    /// starts at its seat on every device.
    /// </summary>
    private void OpenTheGame()
    {
        _isCurrentPlayingCard = true;
        _firstPlayerID = GetIDOfControllingPlayer();
        Send(nameof(SetFirstCardBhabhiRPC), _firstPlayerID);
        Send(nameof(SetChangeTurnSequenceBeginningRPC));
    }

    /// <summary>Another's copy: loads the owner's hand into the lists only.</summary>
    public void SetCardsFromCustomPropertiesOther(int a_indexOfCardsContainer)
    {
        if (View?.Owner is { } owner && LoadHand(owner, a_indexOfCardsContainer, out var hand))
            Table?.Family.AfterHandLoaded(this, hand);
    }

    /// <summary>
    /// Reads the hand of game <paramref name="container"/> from the owner's properties into both hand
    /// lists. Absent (the deal has not arrived): nothing, try again next frame. A hand that names a
    /// card the room's family may not hold is refused with one log line.
    /// </summary>
    private bool LoadHand(NetPlayer owner, int container, out int[] hand)
    {
        if (!owner.CustomProperties.TryGet(Dealing.KeyToRead(container), out hand)) return false;
        var family = Table?.Family;
        if (hand.Any(id => family is null ? id < 0 || id >= TableConstants.DeckSize : !family.MayHold(id)))
        {
            if (!ReferenceEquals(hand, _rejectedHand)) Log.Error($"{this}: the dealt hand holds a card outside the deck; not loaded.");
            _rejectedHand = hand;
            return false;
        }
        _cards1 = string.Concat(hand.Select(id => id + ","));
        _playerCardsInsideRoom.AddRange(hand);
        _playerCardsInsideRoomCurrent.AddRange(hand);
        return true;
    }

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
