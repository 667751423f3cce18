using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Scenes.Art;

namespace Bhabhi.Game.Scenes.Table.ColourMatch;

/// <summary>
/// The panel a wild card shows: one button per colour. Each button carries the card id of its
/// colour's Ace; choosing it makes that card the card on the table, which names the colour to
/// follow. One panel for the colour change and one for the draw four, as the table keeps both.
/// </summary>
public static class ColourChoicePanel
{
    public static IReadOnlyList<string> ColourNames => Rules.ColourMatch.Colours.Names;

    public sealed record Built(SceneObject Panel, IReadOnlyList<Button> Buttons);

    /// <param name="choose">a colour button was pressed (with the button)</param>
    /// <param name="close">the close button was pressed (with the button): the wild card stays in the hand</param>
    public static Built Build(UiParent parent, string name, string title, Action<SceneObject> choose, Action<SceneObject> close)
    {
        var panel = Ui.Panel(parent, name, new Vector2(0.33f, 0.34f), new Vector2(0.67f, 0.66f));
        Ui.Text(panel, "Title", title, UiTheme.TextSize, TableArt.Gold).At(new Vector2(0.5f, 1), new Vector2(400, 40), new Vector2(0, -14));
        var buttons = new List<Button>();
        for (int colour = 0; colour < 4; colour++)
        {
            var b = Ui.Button(panel, $"Colour{colour}", ColourNames[colour], null, CardArt.SuitColours[colour])
                .At(new Vector2(0.125f + 0.25f * colour, 0), new Vector2(84, 104), new Vector2(0, 34));
            var obj = b.SceneObject;
            obj.AddComponent<SuitCardProperty>()._cardId = Rules.ColourMatch.Colours.CardOf(colour);
            b.OnClick.AddListener(() => choose(obj));
            buttons.Add(b);
        }
        // Changing one's mind: the wild card stays in the hand.
        var closeButton = Ui.Button(panel, "CloseButton", "\u00d7", null, UiTheme.Secondary, UiTheme.SmallTextSize)
            .At(new Vector2(1, 1), new Vector2(34, 30), new Vector2(-6, -6));
        closeButton.OnClick.AddListener(() => close(closeButton.SceneObject));
        panel.SceneObject.SetActive(false);
        return new Built(panel.SceneObject, buttons);
    }
}
