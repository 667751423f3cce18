using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Game.Lobby;

/// <summary>
/// One row of the room list: a button that joins the room it names, and beside it a button that
/// watches it. The row of a full room watches too: it has no seat to join.
/// </summary>
public sealed class RoomNameBtn : Component
{
    /// <summary>The name of the room this row joins.</summary>
    public string RoomNameFinal = "";

    /// <summary>The room holds as many players as it has seats.</summary>
    public bool Full;

    /// <summary>What watching does (the lobby's controller); without it the row watches through the network at once.</summary>
    public Action<string>? Watch;

    /// <summary>The name of the row's watch button.</summary>
    public const string WatchButtonName = "WatchButton";

    protected override void OnStart()
    {
        // The name is read at the tap, not now: the list fills it in after the row is made.
        var buttons = GetComponentsInChildren<Button>(includeInactive: true);
        buttons.FirstOrDefault(b => b.Name != WatchButtonName)?.OnClick.AddListener(() =>
        {
            if (Full) WatchRoomByName(RoomNameFinal);
            else JoinRoomByName(RoomNameFinal);
        });
        buttons.FirstOrDefault(b => b.Name == WatchButtonName)?.OnClick.AddListener(() => WatchRoomByName(RoomNameFinal));
    }

    /// <summary>Joins the room of that name; the lobby's room-joined step takes over on success.</summary>
    public void JoinRoomByName(string RoomName)
    {
        Log.Info("Join Room : " + RoomName);
        Net.JoinRoom(RoomName);
    }

    /// <summary>Joins the room of that name to watch its table without a seat.</summary>
    public void WatchRoomByName(string roomName)
    {
        Log.Info("Watch Room : " + roomName);
        if (Watch is { } watch) watch(roomName);
        else Net.WatchRoom(roomName);
    }
}
