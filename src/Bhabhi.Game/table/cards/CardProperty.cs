using Bhabhi.Engine;

namespace Bhabhi.Game.Cards;

/// <summary>Ties one of the four trick slots to the seat (0..3) whose played card it shows.</summary>
public sealed class CardProperty : Component
{
    public int _cardPropertyID;
}
