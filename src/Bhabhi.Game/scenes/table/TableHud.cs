using System.Numerics;
using Bhabhi.Engine;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// The strip along the top: the connection's signal, the join / leave feed, the room and family
/// names, and the leave control (built last, over every panel, so a waiting player can always leave).
/// </summary>
public sealed class TableHud
{
    public SignalIndicator Signal { get; private set; } = null!;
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
        hud.Signal = SignalIndicator.Build(parent);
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
        return hud;
    }

    /// <summary>The top bar's leave control; the scene builds it after the panels, so none of them covers it.</summary>
    public static Button LeaveButton(UiParent parent) =>
        Ui.Button(parent, "MenuButton", "Leave", () => GameManager.instance?.ToggleLeaveScreen(), UiTheme.Secondary, UiTheme.SmallTextSize)
            .At(new Vector2(1, 1), new Vector2(120, 44), new Vector2(-14, -10));

    /// <summary>One line of the feed; it is destroyed a few seconds after it appears.</summary>
    public static Template FeedLine(SceneObject feed) => new("FeedText", _ =>
    {
        var text = Ui.Text(feed, "FeedText", "", 17, Color.White).LayoutSize(preferredHeight: 20);
        return text.SceneObject;
    });
}
