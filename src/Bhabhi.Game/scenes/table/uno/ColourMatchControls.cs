using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Art;

namespace Bhabhi.Game.Scenes.Table.ColourMatch;

/// <summary>
/// The family's controls beside the hand: "Draw" (nothing fits) and "Pass" (after a draw), the
/// draw pile with its count, and the colour to follow after a wild card. All hidden until the
/// family's table shows them.
/// </summary>
public static class ColourMatchControls
{
    public sealed record Built(SceneObject Root, Button Draw, Button Pass, Text PileCount, Image ColourToFollow, Text ColourName);

    public static Built Build(UiParent parent, Action draw, Action pass)
    {
        var root = Ui.Object(parent, "ColourMatchControls").Anchors(new Vector2(0.84f, 0.31f), new Vector2(1f, 0.62f), 8);
        var pile = Ui.Image(root, "Pile", TableArt.CardBack).At(new Vector2(0.3f, 1), new Vector2(60, 84), new Vector2(0, -6));
        var count = Ui.Text(pile, "Count", "", UiTheme.SmallTextSize, Color.White).At(new Vector2(0.5f, 0.5f), new Vector2(60, 30), Vector2.Zero);
        var colour = Ui.Panel(root, "ColourToFollow", new Vector2(0.62f, 0.72f), new Vector2(0.98f, 0.98f), Color.White);
        var colourName = Ui.Text(colour, "Name", "", UiTheme.SmallTextSize, Color.White).At(new Vector2(0.5f, 0.5f), new Vector2(90, 30), Vector2.Zero);
        colour.SceneObject.SetActive(false);
        var drawButton = Ui.Button(root, "DrawButton", "Draw", draw, UiTheme.Success).At(new Vector2(0.5f, 0), new Vector2(150, 48), new Vector2(0, 62));
        var passButton = Ui.Button(root, "PassButton", "Pass", pass, UiTheme.Secondary).At(new Vector2(0.5f, 0), new Vector2(150, 48), new Vector2(0, 8));
        drawButton.SceneObject.SetActive(false);
        passButton.SceneObject.SetActive(false);
        root.SceneObject.SetActive(false);
        return new Built(root.SceneObject, drawButton, passButton, count, colour, colourName);
    }

    /// <summary>Shows the colour a wild card named, or hides the marker (-1).</summary>
    public static void ShowColour(Built controls, int colour)
    {
        bool show = colour is >= 0 and < 4;
        controls.ColourToFollow.SceneObject.SetActive(show);
        if (!show) return;
        controls.ColourToFollow.Color = CardArt.SuitColours[colour];
        controls.ColourName.Value = ColourChoicePanel.ColourNames[colour];
    }
}
