using System.Collections;
using Bhabhi.Engine;

namespace Cardgame;

// Passing the turn after a card: every device moves its turn pointers in step from the same messages.
public sealed partial class GameManager
{
    /// <summary>
    /// Set from the card being sent until the turn has moved one frame later: the seat still holds
    /// the turn in between, and a second tap must not play a second card.
    /// </summary>
    private bool _turnChangePending;

    /// <summary>Passes the turn after this device's player has sent a card.</summary>
    public void ChangeTurn()
    {
        _turnChangePending = true;
        ShowWarningText();
        foreach (var seat in EverySeat()) seat.ResetEveryCards();
        if (LocalSeat is { } local && local._playerCardsInsideRoomCurrent.Count == 0)
            foreach (var seat in EverySeat()) seat.ShowScore();
        CheckToochu();
        StartRoutine(DelayToChangeNextTurn());
    }

    /// <summary>
    /// One frame after the card (so the messages of the card and any trick winner have taken effect),
    /// moves every pointer, restarts the order at a trick's winner, marks the seat that may play and
    /// blanks the winner name. A player left with no card has won instead: the game ends there and
    /// the turn is not passed on, so that no seat can play into the few frames the game-over
    /// messages take to arrive (its device, which runs its own messages first, would then settle
    /// that trick differently from the others).
    /// </summary>
    public IEnumerator DelayToChangeNextTurn()
    {
        yield return null;
        try
        {
            if (CheckGameOverBhabhi()) yield break;
            foreach (var seat in EverySeat()) seat.ChangeTurnCount();
            LocalSeat?.ChangeTurnSequence();
            foreach (var seat in EverySeat()) seat.ChangeCurrentPlayerTurn();
            foreach (var seat in EverySeat()) seat.DeclareBlank();
        }
        finally
        {
            _turnChangePending = false;
        }
    }

    /// <summary>Every seat's turn pointer back to 0.</summary>
    public void RsestCardCountOfplayers()
    {
        foreach (var seat in EverySeat()) seat._card = 0;
    }

    /// <summary>Clears the trick: the slots show the empty picture and the trick's cards are dropped.</summary>
    public void RsestCardsToDefault()
    {
        foreach (var slot in _FourCardsToShow) ShowInSlot(slot, _defaultSprite);
        _currentPlayingCards.Clear();
    }
}
