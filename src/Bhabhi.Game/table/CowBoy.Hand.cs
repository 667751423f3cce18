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
        if (hand.Length > table._playerCards.Count)
            Log.Error($"The hand holds {hand.Length} cards but the table has {table._playerCards.Count} hand buttons.");
        for (int i = 0; i < hand.Length && i < table._playerCards.Count; i++)
        {
            var button = table._playerCards[i];
            button.Sprite = Cardgame.GameManager.CardSprite(hand[i]);
            if (button.GetComponent<SuitCardProperty>() is { } property) property._cardId = hand[i];
            CheckOpener(hand[i]);
        }
    }

    /// <summary>Another's copy: loads the owner's hand into the lists only.</summary>
    public void SetCardsFromCustomPropertiesOther(int a_indexOfCardsContainer)
    {
        if (View?.Owner is { } owner) LoadHand(owner, a_indexOfCardsContainer, out _);
    }

    /// <summary>
    /// Reads the hand of game <paramref name="container"/> from the owner's properties into both hand
    /// lists. Absent (the deal has not arrived): nothing, try again next frame. A hand that names a
    /// card outside the deck is refused with one log line.
    /// </summary>
    private bool LoadHand(NetPlayer owner, int container, out int[] hand)
    {
        if (!owner.CustomProperties.TryGet(Dealing.KeyToRead(container), out hand)) return false;
        if (hand.Any(id => id < 0 || id >= Dealing.DeckSize))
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

    /// <summary>Writes how many cards this seat holds at the seat's place in this device's table order.</summary>
    private void ShowBidValue()
    {
        var table = Table;
        if (table is null) return;
        int seat = OwnerSeat;
        if (seat < 0) return;
        int position = table._sequenceOfPlayers.IndexOf(seat);
        if (position < 0 || position >= table._FourPlayerBidsToShow.Count) return;
        table._FourPlayerBidsToShow[position].Value = _playerCardsInsideRoomCurrent.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
