using Bhabhi.Engine;

namespace Bhabhi.Network;

/// <summary>
/// A component that hears the network client of its device: the client calls these callbacks on
/// every enabled <see cref="NetworkComponent"/>, in creation order, on the device's thread.
/// </summary>
public abstract class NetworkComponent : Component
{
    private NetworkView? _view;

    /// <summary>The network view on this component's object (null when it has none).</summary>
    public NetworkView? View => _view is { IsDestroyed: false } ? _view : _view = SceneObject.GetComponent<NetworkView>();

    public virtual void OnConnectedToMaster() { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnCreateRoomFailed(ErrorCode code, string message) { }
    public virtual void OnJoinRoomFailed(ErrorCode code, string message) { }
    public virtual void OnPlayerEnteredRoom(NetPlayer player) { }
    public virtual void OnPlayerLeftRoom(NetPlayer player) { }

    /// <summary>A seated player's connection went (<see cref="NetPlayer.IsAway"/>), or it left mid-game: the room keeps its seat.</summary>
    public virtual void OnPlayerAway(NetPlayer player) { }

    /// <summary>An away player has taken its seat back.</summary>
    public virtual void OnPlayerBack(NetPlayer player) { }
    public virtual void OnLeftRoom() { }

    /// <summary>The room's watchers changed (<see cref="Room.Watchers"/>).</summary>
    public virtual void OnWatchersChanged() { }

    /// <summary>This device watches the room and asked for a seat, which the room did not give (full, or its cards dealt).</summary>
    public virtual void OnTakeSeatFailed(ErrorCode code, string message) { }
    public virtual void OnDisconnected(DisconnectCause cause) { }
    public virtual void OnMasterClientSwitched(NetPlayer newMaster) { }
    public virtual void OnPlayerPropertiesUpdate(NetPlayer player, PropertyTable changed) { }
    public virtual void OnEvent(byte code, object?[] content, int senderActor) { }

    /// <summary>The server refused something this device sent in its room (a table message it does not allow, too many messages).</summary>
    public virtual void OnMessageRefused(ErrorCode code, string message) { }
}
