using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Game.Lobby;

/// <summary>One row of the room list: a button that joins the room it names.</summary>
public sealed class RoomNameBtn : Component
{
    /// <summary>The name of the room this row joins.</summary>
    public string RoomNameFinal = "";

    protected override void OnStart()
    {
        // The name is read at the tap, not now: the list fills it in after the row is made.
        GetComponentInChildren<Button>(includeInactive: true)?.OnClick.AddListener(() => JoinRoomByName(RoomNameFinal));
    }

    /// <summary>Joins the room of that name; the lobby's room-joined step takes over on success.</summary>
    public void JoinRoomByName(string RoomName)
    {
        Log.Info("Join Room : " + RoomName);
        Net.JoinRoom(RoomName);
    }
}
