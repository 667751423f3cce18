using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>A card button of the local hand: a picture that plays its card when tapped.</summary>
public static class HandCard
{
    public const string TemplateName = "HandCard";

    public static Button Create(UiParent parent, string name)
    {
        var button = Ui.ImageButton(parent, name, TableArt.CardBack);
        var obj = button.SceneObject;
        if (obj.GetComponent<Image>() is { } image) image.PreserveAspect = true;
        obj.AddComponent<SuitCardProperty>();
        button.OnClick.AddListener(() => GameManager.instance?.SendTurn(obj));
        return button;
    }

    /// <summary>The template of the buttons made for taken cards: they join the hand area like the others.</summary>
    public static Template Template(SceneObject handArea) => new(TemplateName, _ => Create(handArea, TemplateName).SceneObject);
}
