using System.Numerics;
using Bhabhi.Engine;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>The strip along the top: the ping, the status text, the join / leave feed and the leave control.</summary>
public sealed class TableHud
{
    public Text Ping { get; private set; } = null!;
    public Text Warning { get; private set; } = null!;
    public SceneObject Feed { get; private set; } = null!;

    /// <summary>The header: the name of the card family the room plays.</summary>
    public Text GameName { get; private set; } = null!;

    /// <summary>The header: the room's name, left of the family.</summary>
    public Text RoomName { get; private set; } = null!;

    /// <summary>Beside the own plate: "Your turn", or how many players the table still waits for.</summary>
    public Text Status { get; private set; } = null!;

    public static TableHud Build(UiParent parent)
    {
        var hud = new TableHud();
        hud.Ping = Ui.Text(parent, "PingRate", "", UiTheme.SmallTextSize * 0.9f, UiTheme.MutedTextColor, TextAlign.MiddleLeft)
            .At(new Vector2(0, 1), new Vector2(260, 28), new Vector2(16, -8));
        hud.Warning = Ui.Text(parent, "WarningText", "", UiTheme.SmallTextSize * 0.9f, UiTheme.MutedTextColor, TextAlign.MiddleLeft)
            .At(new Vector2(0, 1), new Vector2(260, 28), new Vector2(16, -34));
        var feed = Ui.Column(parent, "FeedBox", spacing: 0).At(new Vector2(0.5f, 1), new Vector2(620, 60), new Vector2(0, -2));
        feed.ChildAlignment = TextAlign.UpperCenter;
        hud.Feed = feed.SceneObject;
        hud.GameName = Ui.Text(parent, "GameName", "", 26, TableArt.Gold, TextAlign.MiddleRight)
            .At(new Vector2(1, 1), new Vector2(240, 44), new Vector2(-146, -10));
        hud.RoomName = Ui.Text(parent, "RoomName", "", 22, Color.White, TextAlign.MiddleRight)
            .At(new Vector2(1, 1), new Vector2(300, 44), new Vector2(-394, -10));
        hud.RoomName.Wrap = false;
        hud.Status = Ui.Text(parent, "TurnStatus", "", 21, TableArt.Gold).At(new Vector2(0.5f, 0.245f), new Vector2(420, 30), new Vector2(325, 18)); // on the felt, beside the own plate
        hud.Status.SceneObject.AddComponent<TableStatusLine>().Line = hud.Status;
        Ui.Button(parent, "MenuButton", "Leave", () => GameManager.instance?.ToggleLeaveScreen(), UiTheme.Secondary, UiTheme.SmallTextSize)
            .At(new Vector2(1, 1), new Vector2(120, 44), new Vector2(-14, -10));
        return hud;
    }

    /// <summary>One line of the feed; it is destroyed a few seconds after it appears.</summary>
    public static Template FeedLine(SceneObject feed) => new("FeedText", _ =>
    {
        var text = Ui.Text(feed, "FeedText", "", 17, Color.White).LayoutSize(preferredHeight: 20);
        return text.SceneObject;
    });
}
