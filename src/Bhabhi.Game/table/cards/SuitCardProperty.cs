using Bhabhi.Engine;

namespace Bhabhi.Game.Cards;

/// <summary>Ties a card button of the local hand (or a colour button) to the card id it shows.</summary>
public sealed class SuitCardProperty : Component
{
    public int _cardId;
}
