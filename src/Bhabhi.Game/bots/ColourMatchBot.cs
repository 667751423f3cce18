using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Rules.ColourMatch;
using Cardgame;

namespace Bhabhi.Game.Bots;

/// <summary>
/// A bot at the colour-matching table, at the controls a person uses: the lit hand cards, "Draw",
/// "Pass" and the colour buttons of a wild card's panel. What to play is
/// <see cref="ColourMatchBotStrategy"/>'s choice.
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

        // A wild card's panel is open: the colour chosen with the card.
        foreach (var panel in new[] { table._wildCardColorChoosePanel, table._wildDraw4CardColorChoosePanel })
            if (panel is { ActiveInHierarchy: true })
            {
                int colour = _colour >= 0 ? _colour : ColourMatchBotStrategy.ColourHeldMost(Hand(turn), turn.Random);
                return panel.GetComponentsInChildren<SuitCardProperty>()
                    .FirstOrDefault(p => p._cardId == Rules.ColourMatch.Colours.CardOf(colour))?.SceneObject.GetComponent<Button>();
            }

        if (!turn.HoldsTurn || table.MovePending) return null;
        var tappable = turn.TappableCards;
        if (family.DrewThisTurn)
        {
            // Only the drawn card may be played, and the bot plays it; a card that does not fit
            // (or one not shown yet) leaves the pass to the referee.
            if (family.DrawnCard < 0 || !family.Fits(family.DrawnCard)) return null;
            var drawn = tappable.FirstOrDefault(b => b.card == family.DrawnCard);
            return drawn.button is not null ? Choose(turn, drawn.button, family.DrawnCard) : Shown("PassButton");
        }

        var playable = tappable.Where(b => family.Fits(b.card)).ToList();
        var move = ColourMatchBotStrategy.Choose(playable.Select(b => ColourCard.Of(b.card)).ToList(), Hand(turn), NextSeatCards(turn), turn.Random);
        if (move.IsDraw) return family.MayDraw() ? Shown("DrawButton") : null;
        _colour = move.Colour;
        return playable.First(b => b.card == move.CardId).button;
    }

    private Button Choose(BotTurn turn, Button button, int card)
    {
        if (ColourCard.Of(card).IsWild)
            _colour = ColourMatchBotStrategy.ColourHeldMost(Hand(turn).Where(c => c.Id != card).ToList(), turn.Random);
        return button;
    }

    private static List<ColourCard> Hand(BotTurn turn) => turn.Seat._playerCardsInsideRoomCurrent.Select(ColourCard.Of).ToList();

    /// <summary>Cards held by the seat that plays after the bot's.</summary>
    private static int NextSeatCards(BotTurn turn)
    {
        var table = turn.Table;
        int next = global::Bhabhi.Rules.Seats.After(turn.Seat.OwnerSeat, (table.Family as ColourMatchFamily)?._direction ?? true ? 1 : -1);
        return table.SeatObject(next)?._playerCardsInsideRoomCurrent.Count ?? int.MaxValue;
    }

    private static Button? Shown(string name) =>
        SceneObject.Find(name)?.GetComponent<Button>() is { IsInteractable: true } b && b.SceneObject.ActiveInHierarchy ? b : null;
}
