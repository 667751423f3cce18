using Bhabhi.Engine;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Table;

namespace Bhabhi.Game.Bots;

/// <summary>
/// The bot at a CallBreak table: when its bid is due it sets the panel's slider to the tricks it
/// counts in its hand and presses the send button; in the tricks it taps the card its strategy
/// chooses among the tappable (legal) ones.
/// </summary>
public sealed class CallBreakBot : IBotStrategy
{
    public Selectable? NextClick(BotTurn turn)
    {
        if (!turn.HoldsTurn || turn.Table.Family is not CallBreakFamily family) return null;
        var hand = turn.Seat._playerCardsInsideRoomCurrent.Select(BotTurn.Read).ToList();
        if (family.IsBidding)
        {
            if (!family.LocalBidDue || family.BiddingPanel is not { } panel || !panel.Panel.ActiveInHierarchy) return null;
            panel.Slider.Value = CallBreakBotStrategy.Bid(hand, family.Settings.MinBid, family.Settings.MaxBid);
            return panel.Send.IsInteractable ? panel.Send : null;
        }
        var buttons = turn.TappableCards;
        if (buttons.Count == 0) return null;
        var playable = buttons.Select(b => BotTurn.Read(b.card)).ToList();
        var trick = turn.Table._currentPlayingCards.Select(BotTurn.Read).ToList();
        int choice = CallBreakBotStrategy.Choose(playable, hand, trick, turn.Seat._bidValue, turn.Seat._winsCount, family.Match?.Gone, turn.Random);
        return buttons.First(b => b.card == choice).button;
    }
}
