using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Rules.ColourMatch;
using Bhabhi.Game.Table;

namespace Cardgame;

// The colour-matching family's operations of the table manager: the colour buttons of the two
// wild-card panels, the playability check, the hand display after draws and swaps, and the end
// check. They forward to the room's family; at a table of another family they do nothing.
public sealed partial class GameManager
{
    private ColourMatchFamily? ColourMatch => Family as ColourMatchFamily;

    /// <summary>Hides both colour panels (a wild card goes down only with a colour).</summary>
    public void SendTurnWildCard(SceneObject obj) => HideColourPanels();

    /// <summary>A colour button of the colour-change panel: the wild card goes down naming that colour.</summary>
    public void SendTurnWildCardColorChange(SceneObject obj) => ColourMatch?.PlayWild(obj, CardReading.WildColourChange);

    /// <summary>A colour button of the draw-four panel: the wild draw four goes down naming that colour.</summary>
    public void SendTurnWildCardDraw4(SceneObject obj) => ColourMatch?.PlayWild(obj, CardReading.WildDrawFour);

    /// <summary>Lights exactly the hand cards that may go on the card on the table; the argument is not consulted.</summary>
    public void CheckCardsToMakeActive(CowBoy obj) => RefreshTappableCards();

    public void HideColourPanels()
    {
        _wildCardColorChoosePanel?.SetActive(false);
        _wildDraw4CardColorChoosePanel?.SetActive(false);
    }

    /// <summary>The owner's hand drawn again from the cards it holds (after a swap).</summary>
    public void ReshuffleCards() => ColourMatch?.ShowHand();
}
