using Bhabhi.Network.Protocol;

namespace Bhabhi.Network;

public sealed partial class NetworkClient
{
    /// <summary>Joins the lobby: its room list arrives, then every change of it.</summary>
    public bool JoinLobby()
    {
        if (_state is not (ClientState.ConnectedToMaster or ClientState.InLobby))
        {
            Warn($"JoinLobby ignored: the client is {_state}.");
            return false;
        }
        _state = ClientState.JoiningLobby;
        return Send(new JoinLobby());
    }

    public bool CreateRoom(string name, RoomOptions? options = null) => Enter(EnterMode.Create, name, options);

    public bool JoinRoom(string name) => Enter(EnterMode.Join, name, null);

    public bool JoinOrCreateRoom(string name, RoomOptions? options = null) => Enter(EnterMode.JoinOrCreate, name, options);

    /// <summary>
    /// Joins the room <paramref name="name"/> to watch its table without a seat: answered like a join
    /// (<see cref="NetworkComponent.OnJoinedRoom"/> with <see cref="IsWatching"/> set, then the room's
    /// replay), or a join failure. A watcher sends nothing the room takes but a leave and <see cref="TakeSeat"/>.
    /// </summary>
    public bool WatchRoom(string name) => Enter(EnterMode.Join, name, null, watch: true);

    /// <summary>In the room as a watcher: the local player is not among <see cref="PlayerList"/>.</summary>
    public bool IsWatching { get; private set; }

    /// <summary>
    /// A watcher asks for a free seat of its room (given only before the cards are dealt): on success
    /// the local player joins the room's players (<see cref="NetworkComponent.OnPlayerEnteredRoom"/> with
    /// the local player), otherwise <see cref="NetworkComponent.OnTakeSeatFailed"/> says why.
    /// </summary>
    public bool TakeSeat()
    {
        if (_state != ClientState.InRoom || !IsWatching)
        {
            Warn("TakeSeat ignored: this device does not watch a room.");
            return false;
        }
        return Send(new TakeSeat());
    }

    /// <summary>
    /// The token of this player's seat in the room it is in (or was last in): what takes the seat
    /// back after a lost connection, while the room keeps it. Empty before any room.
    /// </summary>
    public string SeatToken { get; private set; } = "";

    /// <summary>
    /// The player's game-services session, shown to the server with every room it enters so the
    /// wins its table's referee sees count on that account; null when not signed in.
    /// </summary>
    public string? ServicesToken { get; set; }

    /// <summary>Whether the room this client is in was entered by taking a kept seat back.</summary>
    public bool Returned { get; private set; }

    /// <summary>
    /// Takes back the seat this player held in <paramref name="room"/> before its connection was lost
    /// (<paramref name="token"/>: its <see cref="SeatToken"/> then). Answered like a join: the room
    /// (the same player number) and its replay, or a join failure (SeatGone when it is not kept).
    /// </summary>
    public bool ReturnToRoom(string room, string token)
    {
        if (_state is not (ClientState.ConnectedToMaster or ClientState.InLobby or ClientState.JoiningLobby))
        {
            Warn($"Return to room '{room}' ignored: the client is {_state}.");
            return false;
        }
        _stateBeforeJoin = _state == ClientState.InLobby ? ClientState.InLobby : ClientState.ConnectedToMaster;
        _state = ClientState.Joining;
        _joining = (EnterMode.Join, room ?? "", Now);
        _rejoiningLobby = false;
        _redirected = false;
        _enterRequest = null;
        return Send(new ReturnToRoom { Room = room ?? "", Token = token ?? "" });
    }

    private bool Enter(EnterMode mode, string name, RoomOptions? options, bool watch = false)
    {
        if (_state is not (ClientState.ConnectedToMaster or ClientState.InLobby or ClientState.JoiningLobby))
        {
            Warn($"{mode} room '{name}' ignored: the client is {_state}.");
            return false;
        }
        options ??= new RoomOptions();
        _stateBeforeJoin = _state == ClientState.InLobby ? ClientState.InLobby : ClientState.ConnectedToMaster;
        _state = ClientState.Joining;
        _joining = (mode, name ?? "", Now);
        _rejoiningLobby = false;
        _redirected = false;
        return Send(_enterRequest = new EnterRoom
        {
            Mode = mode,
            Name = name ?? "",
            NickName = _nickName,
            MaxPlayers = options.MaxPlayers,
            IsVisible = options.IsVisible,
            IsOpen = options.IsOpen,
            Properties = options.CustomRoomProperties.Count == 0 ? null
                : options.CustomRoomProperties.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal),
            ServicesToken = ServicesToken,
            Watch = watch,
        });
    }

    private (EnterMode Mode, string Room, double Since) _joining;
    private bool _rejoiningLobby;
    private bool _wholeListNext;

    /// <summary>The rooms the lobby lists now, by name (for a quiet return to the lobby).</summary>
    private readonly HashSet<string> _listedRooms = new(StringComparer.Ordinal);
    private int _abandonedJoins;

    /// <summary>The create or join under way (asked again on the room's node after a redirect).</summary>
    private EnterRoom? _enterRequest;

    /// <summary>The join under way has followed its one redirect.</summary>
    private bool _redirected;

    /// <summary>
    /// A create or join the server has not answered within <see cref="NetworkSettings.JoinTimeout"/>
    /// fails here: the client leaves whatever the server may have put it in (a late answer is then
    /// stale and ignored), goes back to the lobby if it was there, and the failure callback says why.
    /// </summary>
    private void CheckJoinTimeout()
    {
        if (_state != ClientState.Joining || Now - _joining.Since < Settings.JoinTimeout.TotalSeconds) return;
        var (mode, room, _) = _joining;
        // The server answers the abandoned join (if at all) before this leave's LeftRoom: until
        // that arrives, a room answer belongs to the abandoned join, not to a new one.
        if (Send(new LeaveRoom())) _abandonedJoins++;
        _state = _stateBeforeJoin;
        if (_state == ClientState.InLobby)
        {
            // Entering a room took this client out of the server's lobby: back in quietly, so the
            // room list keeps coming and the lobby's screen stays where the player is.
            _rejoiningLobby = true;
            Send(new JoinLobby());
        }
        string text = $"the server did not answer within {Settings.JoinTimeout.TotalSeconds:0} s; try again later.";
        Warn($"{mode} room '{room}' timed out: {text}");
        if (mode == EnterMode.Create) Notify(c => c.OnCreateRoomFailed(ErrorCode.TimedOut, text));
        else Notify(c => c.OnJoinRoomFailed(ErrorCode.TimedOut, text));
    }

    /// <summary>
    /// Leaves the room (or a join in progress). The room's objects go away on this device at once;
    /// <see cref="NetworkComponent.OnLeftRoom"/> and then <see cref="NetworkComponent.OnConnectedToMaster"/>
    /// follow when the server confirms. <paramref name="becomeInactive"/> is accepted and has no
    /// effect: a player who leaves is gone.
    /// </summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (_state is not (ClientState.InRoom or ClientState.Joining))
        {
            Info($"LeaveRoom ignored: the client is {_state}.");
            return false;
        }
        LeaveRoomLocally();
        _state = ClientState.Leaving;
        return Send(new LeaveRoom());
    }

    internal bool SetPlayerProperties(NetPlayer player, PropertyTable props, PropertyTable? expected)
    {
        ArgumentNullException.ThrowIfNull(props);
        if (_room is null || _state != ClientState.InRoom || _room.GetPlayer(player.ActorNumber) != player)
        {
            Warn($"Properties of {player} not set: that player is not in this device's room.");
            return false;
        }
        return Send(new SetProperties
        {
            TargetActor = player.ActorNumber,
            Properties = props.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal),
            Expected = expected?.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal),
        });
    }

    /// <summary>Forgets the room on this device: its networked objects are destroyed, held and waiting messages dropped.</summary>
    private void LeaveRoomLocally()
    {
        if (_room is null) return;
        DestroyAllInstantiated();
        ResetObjects();
        _room = null;
        IsWatching = false;
        _holding = false;
        _local = new NetPlayer(this, -1, _nickName, isLocal: true);
    }
}
