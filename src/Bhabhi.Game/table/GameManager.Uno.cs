using Bhabhi.Engine;
using Bhabhi.Game.Rules.ColourMatch;
using Bhabhi.Rules;

namespace Cardgame;

// The colour-matching family's operations of the table manager: the controls of the two wild-card
// colour panels. They forward to the room's family; at a table of another family they only hide
// the panels.
public sealed partial class GameManager
{
    private ColourMatchFamily? ColourMatch => Family as ColourMatchFamily;

    /// <summary>The panels' close button: both colour panels go, and the wild card stays in the hand.</summary>
    public void SendTurnWildCard(SceneObject obj) => HideColourPanels();

    /// <summary>A colour button of the colour-change panel: the wild card goes down naming that colour.</summary>
    public void SendTurnWildCardColorChange(SceneObject obj)
    {
        if (ColourMatch is { } family) family.PlayWild(obj, CardFacts.WildColourChange);
        else HideColourPanels();
    }

    /// <summary>A colour button of the draw-four panel: the wild draw four goes down naming that colour.</summary>
    public void SendTurnWildCardDraw4(SceneObject obj)
    {
        if (ColourMatch is { } family) family.PlayWild(obj, CardFacts.WildDrawFour);
        else HideColourPanels();
    }

    public void HideColourPanels()
    {
        _wildCardColorChoosePanel?.SetActive(false);
        _wildDraw4CardColorChoosePanel?.SetActive(false);
    }
}
