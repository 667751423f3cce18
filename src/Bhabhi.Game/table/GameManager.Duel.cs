using Bhabhi.Game.Rules.Duel;
using Bhabhi.Game.Table;

namespace Cardgame;

// The duel screen's controls and the duel's comparison, forwarded to the room's duel. At a table
// of another family they do nothing.
public sealed partial class GameManager
{
    /// <summary>The room's duel, or none at a table of another family.</summary>
    public DuelFamily? DuelRules => Family as DuelFamily;

    /// <summary>The height button: the choice of this device's seat, when it holds the choice.</summary>
    public void SelectHeight() => Select(STATGAMEMODES.HEIGHT);

    /// <summary>The weight button.</summary>
    public void SelectWeight() => Select(STATGAMEMODES.WEIGHT);

    private void Select(STATGAMEMODES stat)
    {
        if (DuelRules is not { } duel || LocalSeat is not { } local) return;
        duel.Choose(local, stat);
        if (_warningText is not null) _warningText.Value = " ";
    }

    /// <summary>While height is chosen the height button's pressed look is the clicked picture; otherwise its looks stay.</summary>
    public void ButtonClicked()
    {
        if (_heightObject is { } button && _statGameModes == STATGAMEMODES.HEIGHT && _clickedSprite is { } clicked) button.PressedSprite = clicked;
    }

    /// <summary>The same for the height button's highlighted look.</summary>
    public void ButtonHovered()
    {
        if (_heightObject is { } button && _statGameModes == STATGAMEMODES.HEIGHT && _clickedSprite is { } clicked) button.HighlightedSprite = clicked;
    }

}
