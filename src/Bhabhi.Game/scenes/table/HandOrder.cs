using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// Shows the own hand sorted as a player sorts it: by suit (spades, hearts, clubs, diamonds, so
/// black and red alternate), each suit high to low with the Ace highest. Only the order of the
/// buttons on screen changes: every button keeps its card, and the seat's hand lists keep the
/// order every device holds. Cards taken later move into their places as they arrive.
/// </summary>
public sealed class HandOrder : Component
{
    private static readonly int[] SuitBlocks = [3, 0, 1, 2]; // catalogue blocks of 13: hearts, clubs, diamonds, spades

    private readonly List<Transform> _order = new();

    /// <summary>Where a card goes in a sorted hand (smaller first); ids outside the 52 standard cards go last, by id.</summary>
    public static int PlaceOf(int cardId)
    {
        if (cardId is < 0 or >= 52) return 1000 + cardId;
        int suit = Array.IndexOf(SuitBlocks, cardId / 13);
        int rank = cardId % 13; // 0 is the Ace, then 2 up to the King
        int highToLow = rank == 0 ? 0 : 13 - rank;
        return suit * 13 + highToLow;
    }

    protected override void OnLateFrame()
    {
        if (GameManager.instance is not { IsDestroyed: false } table || !table.Family.SortsHandOnScreen) return;
        var children = Transform.Children;
        _order.Clear();
        _order.AddRange(children);
        // A stable sort, so cards with the same place (hidden template copies) keep their order.
        var sorted = _order.Select((t, i) => (t, i)).OrderBy(x => PlaceOf(IdOf(x.t))).ThenBy(x => x.i).Select(x => x.t).ToList();
        for (int i = 0; i < sorted.Count; i++)
            if (!ReferenceEquals(children[i], sorted[i])) sorted[i].SetSiblingIndex(i);
    }

    private static int IdOf(Transform t) => t.SceneObject.GetComponent<SuitCardProperty>()?._cardId ?? int.MaxValue / 2;
}
