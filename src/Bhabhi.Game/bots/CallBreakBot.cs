using Bhabhi.Engine;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Scenes.Table.CallBreak;
using Bhabhi.Game.Table;
using Bhabhi.Rules;

namespace Bhabhi.Game.Bots;

/// <summary>
/// The bot at a CallBreak table: it presses "Continue" on the board between games; when its bid
/// is due it sets the panel's slider to the rules' chooser's bid and presses the send button; in
/// the tricks it taps the card the chooser plays.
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
        if (!turn.HoldsTurn || turn.Table.MovePending || turn.Table.Family is not CallBreakFamily family) return null;
        switch (turn.ChosenMove())
        {
            case { Kind: MoveKind.Bid } bid:
                if (!family.LocalBidDue || family.BiddingPanel is not { } panel || !panel.Panel.ActiveInHierarchy) return null;
                panel.Slider.Value = bid.Value;
                return panel.Send.IsInteractable ? panel.Send : null;
            case { Kind: MoveKind.Play } play:
                return turn.HandButton(play.Card);
            default:
                return null;
        }
    }

    public string SeenOnScreen(Cardgame.GameManager table) => Board() is { Shown: true } ? "board" : "";

    private static CallBreakBoard? Board() => SceneObject.FindObjectOfType<CallBreakBoard>();
}
