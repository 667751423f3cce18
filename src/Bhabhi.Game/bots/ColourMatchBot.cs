using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Rules.ColourMatch;
using Bhabhi.Rules;
using Cardgame;

namespace Bhabhi.Game.Bots;

/// <summary>
/// A bot at the colour-matching table, at the controls a person uses: the lit hand cards, "Draw",
/// "Pass" and the colour buttons of a wild card's panel. What to play (and which colour a wild
/// card names) is the rules' chooser's.
/// </summary>
public sealed class ColourMatchBot : IBotStrategy
{
    private int _colour = -1;

    /// <summary>An open colour panel (after the bot tapped a wild card) and the bot's own draw.</summary>
    public string SeenOnScreen(GameManager table) =>
        $"{table._wildCardColorChoosePanel?.ActiveSelf}{table._wildDraw4CardColorChoosePanel?.ActiveSelf}{(table.Family as ColourMatchFamily)?.DrewThisTurn}";

    public Selectable? NextClick(BotTurn turn)
    {
        var table = turn.Table;
        if (table.Family is not ColourMatchFamily family) return null;

        // A wild card's panel is open: the colour the chooser named with the card.
        foreach (var panel in new[] { table._wildCardColorChoosePanel, table._wildDraw4CardColorChoosePanel })
            if (panel is { ActiveInHierarchy: true })
            {
                if (_colour < 0) return null; // not the bot's own tap: leave it
                return panel.GetComponentsInChildren<SuitCardProperty>()
                    .FirstOrDefault(p => p._cardId == Rules.ColourMatch.Colours.CardOf(_colour))?.SceneObject.GetComponent<Button>();
            }

        if (!turn.HoldsTurn || table.MovePending) return null;
        switch (turn.ChosenMove())
        {
            case { Kind: MoveKind.Play } play:
                _colour = play.Value;
                return turn.HandButton(play.Card);
            case { Kind: MoveKind.Draw }:
                return family.MayDraw() ? Shown("DrawButton") : null;
            case { Kind: MoveKind.Pass }:
                // A drawn card that does not fit is passed for by the referee; Pass is offered only otherwise.
                return family.MayPass() ? Shown("PassButton") : null;
            default:
                return null;
        }
    }

    private static Button? Shown(string name) =>
        SceneObject.Find(name)?.GetComponent<Button>() is { IsInteractable: true } b && b.SceneObject.ActiveInHierarchy ? b : null;
}
