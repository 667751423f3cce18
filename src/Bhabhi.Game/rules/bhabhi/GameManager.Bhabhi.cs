using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Rules.Bhabhi;
using Bhabhi.Game.Table;

namespace Cardgame;

// Bhabhi at the table: the opening restriction, judging the trick after every card, settling it,
// the new hand buttons of the taker, and the end of the game. The judging runs only on the device
// of the player who has just played; its outcome reaches the others as messages.
public sealed partial class GameManager
{
    /// <summary>Whether the trick holds the Ace of Spades (the opening trick).</summary>
    public bool IsAnyCardSpadeAce() => BhabhiTrick.IsOpeningTrick(_currentPlayingCards);

    /// <summary>The opener's hand offers the Ace of Spades alone.</summary>
    public void CheckCardsToMakeActiveBeginnerTurn()
    {
        foreach (var image in _playerCards)
        {
            if (image.GetComponent<Button>() is not { } button) continue;
            int id = image.GetComponent<SuitCardProperty>()?._cardId ?? -1;
            button.Interactable = Card(id)?.ImageId == TableConstants.AceOfSpades;
        }
    }

    /// <summary>
    /// Judges the trick after a card: the opening trick is cleared at its fourth card; otherwise the
    /// first off-suit (Toochu) card ends the trick, and a fourth card ends it in any case.
    /// </summary>
    public void CheckToochu()
    {
        if (_currentPlayingCards.Count == 0) return;
        int leadSuit = 0;
        if (!IsAnyCardSpadeAce())
        {
            if (_sequenceOfPlayersTurns.Count == 0 || GetPlayerObj(_sequenceOfPlayersTurns[0], EverySeat()) is not { } leader)
            {
                Log.Error("The leader of the trick is not at the table; the trick is not judged.");
                return;
            }
            leadSuit = (int)SuitOf(leader._currentCardPlayed);
        }

        var judgement = BhabhiTrick.Judge(_currentPlayingCards, leadSuit, SuitOf);
        switch (judgement.Outcome)
        {
            case TrickOutcome.ClearOpening:
                LocalSeat?.BeginningTurnsReset();
                break;
            case TrickOutcome.Settle:
                if (judgement.ToochuCard >= 0)
                {
                    _winnerFoundInToochu = true;
                    _toochuFoundCardValue = judgement.ToochuCard;
                }
                CheckWinnerBhabhi();
                break;
        }
    }

    /// <summary>
    /// Settles the trick: the highest card once the Toochu card is left out takes every card of the
    /// trick. The taker is the seat that played that card in this trick (a seat that played the same
    /// id in an earlier trick and has not played since is not the taker).
    /// </summary>
    private void CheckWinnerBhabhi()
    {
        int toochu = -1;
        if (_winnerFoundInToochu)
        {
            toochu = _toochuFoundCardValue;
            _toochuFoundCardValue = -1;
            _winnerFoundInToochu = false;
        }
        int highest = BhabhiTrick.HighestCard(_currentPlayingCards, toochu);
        int takerSeat = BhabhiTrick.SeatThatPlayed(highest, _currentPlayingCards, _sequenceOfPlayersTurns);
        foreach (var seat in EverySeat())
        {
            if (seat._currentCardPlayed != highest || seat.GetIDOfControllingPlayer(seat.DisplayedName) != takerSeat) continue;
            seat.DeclareWinner(seat);
            seat.PickCards();
            seat.ReshuffleCardsForAddedCardsAfterWinToochu();
        }
    }

    /// <summary>One frame after a play: a player left with no card wins, and the game ends everywhere. Returns whether it did.</summary>
    internal bool CheckGameOverBhabhi()
    {
        if (LocalSeat is not { } local || local._playerCardsInsideRoomCurrent.Count > 0) return false;
        local.DeclareWinner(local);
        foreach (var seat in EverySeat()) seat.GameOver();
        return true;
    }

    /// <summary>The taker's device makes hand buttons for the cards it has taken.</summary>
    public void UpdateMeCardsAfterWinToochu()
    {
        foreach (var seat in EverySeat())
            seat.ReshuffleCardsForAddedCardsUpdateFterWinToochu(ImageObjectForCards, ImageObjectForCardsParent);
    }

    private static float SuitOf(int id) => Card(id)?.Suit() ?? -1f;
}
