using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Lobby;

namespace Bhabhi.Game.Scenes;

/// <summary>
/// The lost-connection screen: a canvas of its own over every scene (it survives scene loads),
/// a dimmed screen with the explanation and the button for the place the player is in.
/// </summary>
public static class LostConnectionScreen
{
    public const int SortOrder = 1000;

    public static DisManager Build()
    {
        var canvas = Ui.Canvas("DisManager", SortOrder);
        var manager = canvas.SceneObject.AddComponent<DisManager>();
        var panel = Ui.Panel(canvas, "DisUi", Vector2.Zero, Vector2.One, new Color(0, 0, 0, 0.72f), 0);
        var card = Ui.Panel(panel, "Card", new Vector2(0.27f, 0.36f), new Vector2(0.73f, 0.66f), UiTheme.PanelColor, 16);
        card.OutlineColor = UiTheme.Danger;
        card.OutlineThickness = 2;
        Ui.Text(card, "Title", "No network", UiTheme.TitleSize * 0.85f, new Color(1f, 0.6f, 0.54f)).At(new Vector2(0.5f, 1), new Vector2(500, 48), new Vector2(0, -16));
        var status = Ui.Text(card, "StatusText", DisManager.LobbyText, UiTheme.SmallTextSize, UiTheme.TextColor)
            .At(new Vector2(0.5f, 0.5f), new Vector2(520, 56), new Vector2(0, 6));
        var reconnect = Ui.Button(card, "ReconnectButton", "Reconnect", () => manager.OnClick_TryConnect(), UiTheme.Accent)
            .At(new Vector2(0.5f, 0), new Vector2(220, 52), new Vector2(0, 22));
        var menu = Ui.Button(card, "MenuButton", "Main menu", () => manager.OnClick_Menu(), UiTheme.Secondary)
            .At(new Vector2(0.5f, 0), new Vector2(220, 52), new Vector2(0, 22));
        manager.DisUi = panel.SceneObject;
        manager.StatusText = status;
        manager.ReconnectButton = reconnect;
        manager.MenuButton = menu;
        return manager;
    }
}
