using System.Collections;
using Bhabhi.Engine;
using Bhabhi.Game.Table;

namespace Cardgame;

// Passing the turn after a card: every device moves its turn pointers in step from the same messages.
public sealed partial class GameManager
{
    /// <summary>
    /// Set from the card being sent until the turn has moved one frame later: the seat still holds
    /// the turn in between, and a second tap must not play a second card.
    /// </summary>
    private bool _turnChangePending;

    /// <summary>
    /// Passes the turn after this device's player has sent a card: the hands are re-enabled, an
    /// empty hand shows the card-count sheet, the room's family judges the card, and one frame
    /// later the turn routine runs.
    /// </summary>
    public void ChangeTurn()
    {
        _turnChangePending = true;
        ShowWarningText();
        foreach (var seat in EverySeat()) seat.ResetEveryCards();
        if (LocalSeat is { } local)
        {
            if (local._playerCardsInsideRoomCurrent.Count == 0)
                foreach (var seat in EverySeat()) seat.ShowScore();
            Family.AfterCardPlayed(local, local._currentCardPlayed);
        }
        StartRoutine(DelayToChangeNextTurn());
    }

    /// <summary>
    /// Passes the turn without a card (a family's own action that ends a turn, such as a bid):
    /// the turn routine runs one frame later, and the seat cannot act again until it has.
    /// </summary>
    public void StartTurnPass()
    {
        if (_turnChangePending) return;
        _turnChangePending = true;
        StartRoutine(DelayToChangeNextTurn());
    }

    /// <summary>Whether a turn change is under way (from the action until the turn has moved one frame later).</summary>
    public bool TurnChangePending => _turnChangePending;

    /// <summary>
    /// One frame after the card (so the messages of the card and any trick winner have taken effect),
    /// moves every pointer, restarts the order at a trick's winner, marks the seat that may play and
    /// blanks the winner name. The family's end-of-game check comes first: when it ends the game the
    /// turn is not passed on, so that no seat can play into the few frames the game-over messages
    /// take to arrive (its device, which runs its own messages first, would then settle that trick
    /// differently from the others). A family may replace the regular advance with its own order
    /// rebuild, or keep the turn for now.
    /// </summary>
    public IEnumerator DelayToChangeNextTurn()
    {
        yield return null;
        try
        {
            if (Family.CheckGameOver()) yield break;
            var advance = Family.BeforeTurnPasses();
            if (advance == TurnAdvance.Stay) yield break;
            if (advance == TurnAdvance.Regular)
            {
                foreach (var seat in EverySeat()) seat.ChangeTurnCount();
                LocalSeat?.ChangeTurnSequence();
            }
            foreach (var seat in EverySeat()) seat.ChangeCurrentPlayerTurn();
            foreach (var seat in EverySeat()) seat.DeclareBlank();
            Family.AfterTurnPassed();
        }
        finally
        {
            _turnChangePending = false;
            PublishDigest();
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
