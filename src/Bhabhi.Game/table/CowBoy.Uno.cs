namespace Bhabhi.Game.Table;

// The colour-matching family's part of the seat object: its moves (a wild card naming a colour,
// a draw, a pass) are in the seat's move handlers; this is the trick slot of the seat.
public sealed partial class CowBoy
{
    /// <summary>The trick slot that shows this seat's card on this device.</summary>
    internal Bhabhi.Engine.SceneObject? TrickSlot() => Table?.SlotOf(OwnerSeat);
}
