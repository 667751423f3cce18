using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Bhabhi.Game.Lobby;

/// <summary>
/// The lobby's list of open rooms, kept from the service's room-list updates: a room has one row,
/// made by its first entry and relabelled in place by later ones (a row per update left stale
/// rows of one room reading 1/4, 2/4 and 3/4 at once), and an entry for a removed room takes its
/// row away.
/// </summary>
public sealed class RoomListing : NetworkComponent
{
    /// <summary>The rows are placed under it; set by the scene.</summary>
    public Transform? Grid;

    /// <summary>A button with a text in it and a <see cref="RoomNameBtn"/>; set by the scene.</summary>
    public Template? RoomNamePrefab;

    /// <summary>Shown while the list has no row; set by the scene.</summary>
    public SceneObject? EmptyListText;

    /// <summary>The text of a row that names the room's family (it follows the label).</summary>
    public const string GameTextName = "RoomGame";

    /// <summary>
    /// The row label: "Blue ( 2/4 ) ", with its trailing blank (a right-to-left name isolated, so the
    /// count reads as written), and the watchers after it when there are any: "Blue ( 3/4 ) +2 watching".
    /// </summary>
    public static string Label(RoomInfo room) =>
        TextDirection.Isolate(room.Name) + " ( " + room.PlayerCount + "/" + room.MaxPlayers + " ) "
        + (room.Watchers > 0 ? "+" + room.Watchers + " watching" : "");

    /// <summary>The text of the watch button beside a row's join.</summary>
    public const string WatchCaption = "Watch";

    /// <summary>Set by the scene: what a row's watch button (and a full room's row) does with the room's name.</summary>
    public Action<string>? Watch;

    /// <summary>The name of the card family the room plays, shown in its row after the label.</summary>
    public static string GameName(RoomInfo room) => TableFamilies.DisplayName(TableFamilies.KeyOf(room.CustomProperties));

    /// <summary>The row's whole text: the label, then the room's family ("Blue ( 2/4 )  CallBreak").</summary>
    public static string RowText(RoomInfo room) => Label(room) + " " + GameName(room);

    protected override void OnFrame() => EmptyListText?.SetActive(!Rows().Any());

    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        foreach (var room in rooms)
        {
            if (room.RemovedFromList) DeleteRoom(room);
            else AddRoom(room);
        }
    }

    /// <summary>
    /// Joining the lobby again (after a refused room) brings the whole list once more: start from
    /// an empty list so no room is listed twice.
    /// </summary>
    public override void OnJoinedLobby()
    {
        foreach (var row in Rows()) Remove(row);
    }

    /// <summary>
    /// Removed at the end of the frame; until then the row names no room, so an entry arriving in
    /// the same frame makes a new row instead of relabelling one that is about to go.
    /// </summary>
    private static void Remove(RoomNameBtn row)
    {
        row.RoomNameFinal = "";
        SceneObject.Destroy(row.SceneObject);
    }

    public void AddRoom(RoomInfo room)
    {
        Log.Info("Add Room : " + room.Name);
        if (Grid is null || RoomNamePrefab is null)
        {
            Log.Error("The room list has no grid or row template.");
            return;
        }
        var row = Rows().FirstOrDefault(r => r.RoomNameFinal == room.Name)?.SceneObject
                  ?? RoomNamePrefab.Instantiate(Grid, worldPositionStays: false);
        var label = row.GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null) label.Value = Label(room);
        if (row.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.Name == GameTextName) is { } game)
            game.Value = GameName(room);
        var button = row.GetComponent<RoomNameBtn>();
        if (button is not null)
        {
            button.RoomNameFinal = room.Name;
            // A full room has no seat to join: its row watches, as its watch button does.
            button.Full = room.PlayerCount >= room.MaxPlayers;
            button.Watch = Watch;
        }
    }

    public void DeleteRoom(RoomInfo room)
    {
        Log.Info("Delete Room : " + room.Name);
        foreach (var row in Rows())
            if (row.RoomNameFinal == room.Name) Remove(row);
    }

    /// <summary>The rows under the grid that stand for a room, in list order.</summary>
    public IEnumerable<RoomNameBtn> Rows() =>
        Grid is null ? [] : Grid.Children.Select(c => c.SceneObject.GetComponent<RoomNameBtn>())
            .OfType<RoomNameBtn>().Where(r => !r.IsDestroyed && r.RoomNameFinal.Length > 0).ToArray();
}
