using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Lobby;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>The idle warning over the table ("Disconnecting in :" and the seconds left) and its timer.</summary>
public static class IdleWarning
{
    public static TimeOut Build(UiParent parent)
    {
        var panel = Ui.Panel(parent, "TimeOutUI", Vector2.Zero, Vector2.One, new Color(0, 0, 0, 0.55f), 0);
        panel.RaycastTarget = false; // any click is input and hides it; the click still reaches the table
        var card = Ui.Panel(panel, "Card", new Vector2(0.33f, 0.42f), new Vector2(0.67f, 0.64f), UiTheme.PanelColor, 16);
        card.OutlineColor = UiTheme.Danger;
        card.OutlineThickness = 2;
        card.RaycastTarget = false;
        Ui.Text(card, "Hint", "Are you still there? It is your move.", UiTheme.SmallTextSize, UiTheme.MutedTextColor)
            .At(new Vector2(0.5f, 0), new Vector2(420, 30), new Vector2(0, 14));
        var text = Ui.Text(card, "TimeOutUI_Text", TimeOut.WarningText, UiTheme.TitleSize * 0.9f, UiTheme.TextColor)
            .At(new Vector2(0.5f, 1), new Vector2(420, 56), new Vector2(0, -18));
        panel.SceneObject.SetActive(false);

        var timeOut = new SceneObject("TimeOut").AddComponent<TimeOut>();
        timeOut.TimeOutUI = panel.SceneObject;
        timeOut.TimeOutUI_Text = text;
        timeOut.IdleSeconds = 10;
        timeOut.WarningSeconds = 5;
        return timeOut;
    }
}
