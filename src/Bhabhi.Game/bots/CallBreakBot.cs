using Bhabhi.Engine;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Scenes.Table.CallBreak;
using Bhabhi.Game.Table;

namespace Bhabhi.Game.Bots;

/// <summary>
/// The bot at a CallBreak table: it presses "Continue" on the board between games; when its bid
/// is due it sets the panel's slider to the tricks it counts in its hand and presses the send
/// button; in the tricks it taps the card its strategy chooses among the tappable (legal) ones.
/// </summary>
public sealed class CallBreakBot : IBotStrategy
{
    /// <summary>Game seconds a bot looks at the board between games before it presses "Continue".</summary>
    public const double BoardReadingSeconds = 3;

    public Selectable? NextClick(BotTurn turn)
    {
        // The board between games waits for a press, like everyone's: a bot reads it a moment first.
        if (Board() is { Shown: true } board)
            return board.ShownFor >= BoardReadingSeconds && board.Continue is { IsInteractable: true, SceneObject.ActiveInHierarchy: true } go ? go : null;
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

    public string SeenOnScreen(Cardgame.GameManager table) => Board() is { Shown: true } ? "board" : "";

    private static CallBreakBoard? Board() => SceneObject.FindObjectOfType<CallBreakBoard>();
}
