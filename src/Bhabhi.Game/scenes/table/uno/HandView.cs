using Bhabhi.Engine;
using Bhabhi.Game.Cards;

namespace Bhabhi.Game.Scenes.Table.ColourMatch;

/// <summary>
/// Shows a hand of any size on the hand area's buttons: one shown button per held card, in the
/// order given, more buttons made from the template as the hand grows (a drawn card has its button
/// in the same frame), the rest hidden. The area's fitter wraps the shown buttons into rows, so a
/// long hand stays inside the area with every card tappable.
/// </summary>
public static class HandView
{
    /// <param name="buttons">the hand buttons there are, in screen order; grows with the ones made</param>
    /// <param name="make">makes one more hand button (from the template, under the hand area)</param>
    public static void Show(List<SceneObject> buttons, Func<SceneObject> make, IReadOnlyList<int> cards,
        Func<int, Sprite?> face, Func<int, bool> tappable)
    {
        while (buttons.Count < cards.Count) buttons.Add(make());
        for (int i = 0; i < buttons.Count; i++)
        {
            var obj = buttons[i];
            bool shown = i < cards.Count;
            if (obj.ActiveSelf != shown) obj.SetActive(shown);
            if (!shown) continue;
            int id = cards[i];
            if (obj.GetComponent<SuitCardProperty>() is { } property) property._cardId = id;
            if (obj.GetComponent<Image>() is { } image)
            {
                var sprite = face(id);
                if (!ReferenceEquals(image.Sprite, sprite)) image.Sprite = sprite;
            }
            if (obj.GetComponent<Button>() is { } button) button.Interactable = tappable(id);
        }
    }

    /// <summary>Colour by colour, low numbers first, the wild cards last: how a player sorts a hand.</summary>
    public static List<int> Sorted(IEnumerable<int> cards, Func<int, (float colour, float number)> read) =>
        cards.OrderBy(id => read(id).colour).ThenBy(id => read(id).number).ThenBy(id => id).ToList();
}
