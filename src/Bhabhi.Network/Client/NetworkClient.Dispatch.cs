/*
 * Applies to the client what the receive side has queued in `_inbound`, as state changes and
 * callbacks to the device's network components. Drain takes the items in order. Apply sorts them
 * into log lines, closings and messages, and a message either moves `_state` along or, once in a
 * room, goes on to ApplyRoomMessage. The guards on `_state` decide what is still expected, and
 * what fits no step is dropped. Handlers change the state first and call Notify afterwards, so a
 * callback sees the new situation. EnterRoom sets `_holding`, which makes Drain leave later items
 * in the queue until the hold ends or the connection closes.
 */
using Bhabhi.Network.Protocol;

namespace Bhabhi.Network;

public sealed partial class NetworkClient
{
    private bool _draining;

    /// <summary>
    /// Applies arrived items in arrival order. While messages are held, nothing is applied, except
    /// that a closed connection discards what was held and reports the disconnection.
    /// </summary>
    private void Drain()
    {
        if (_draining) return; // a callback that loads a scene or asks to receive lands here; the outer loop goes on
        _draining = true;
        try
        {
            ExpireWaiting();
            FlushWaiting();
            while (true)
            {
                // Read anew on each pass, because the receive side sets ClosePosted from its own
                // thread and a handler may have set `_holding` just now.
                bool closed = _connection is { ClosePosted: true };
                // The break comes before the dequeue, so held items stay in the queue in their
                // order for a later Drain.
                if (_holding && !closed) break;
                if (!_inbound.TryDequeue(out var item)) break;
                // ConnectTo raises the generation, so leftovers of an earlier connection fall out
                // here: with `_generation` at 4, an item stamped 3 is skipped.
                if (item.Generation != _generation) continue;
                // Reached while holding only if the connection has closed: the held messages and
                // log lines are thrown away until the closing item turns up.
                if (_holding && item.Closed is null) continue;
                Apply(item);
                FlushWaiting();
            }
            // Comes after the queue, so that a join's answer that has already arrived is applied
            // before the join is checked for lateness.
            CheckJoinTimeout();
        }
        finally { _draining = false; }
    }

    private void Apply(Inbound item)
    {
        if (item.LogLine is { } line) Warn(line);
        else if (item.Closed is { } cause) OnConnectionClosed(cause);
        else if (item.Message is { } msg)
        {
            // Nothing from the wire may end the app: what the shape check let through and still
            // does not fit is dropped here (handlers and callbacks catch their own failures).
            try { Apply(msg); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The loop goes on with the next item, but whatever the handler had changed before
                // it failed stays changed.
                Warn($"Dropped a {msg.GetType().Name} from the server that could not be applied: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The order of the cases matters: answers to abandoned joins must be caught before the cases
    /// that would take them for answers to the current one.
    /// </summary>
    private void Apply(Msg msg)
    {
        switch (msg)
        {
            // Dropping an answer does not lower the count; only a LeftRoom does. After one
            // timed-out join the count is 1: its late JoinedRoom is dropped, the LeftRoom behind
            // it brings the count to 0, and the next JoinedRoom is applied again.
            case JoinedRoom or Redirect or Protocol.Error { Operation: Operation.CreateRoom or Operation.JoinRoom } when _abandonedJoins > 0:
                Info($"Dropped the late answer to a join that timed out ({msg.GetType().Name}).");
                break;
            case LeftRoom when _abandonedJoins > 0:
                _abandonedJoins--;
                break;
            case Welcome welcome when _state == ClientState.Connecting:
                _state = ClientState.ConnectedToMaster;
                _addresses?.Learn(welcome.Nodes);
                Info($"Connected to {ConnectedAddress}.");
                Notify(c => c.OnConnectedToMaster());
                break;
            // The state stays Joining and no callback runs, so the game does not notice that its
            // join has moved to another server.
            case Welcome when _state == ClientState.Joining && _connection is { Redirect: true }:
                OnRedirectWelcomed();
                break;
            // A refused connect also comes this way and is only logged; OnBytes has already stored
            // its cause, which the closing item reports.
            case Protocol.Error e:
                OnRefused(e);
                break;
            case Redirect redirect when _state == ClientState.Joining:
                FollowRedirect(redirect);
                break;
            case JoinedLobby when _state is ClientState.JoiningLobby or ClientState.InLobby or ClientState.ConnectedToMaster:
                _state = ClientState.InLobby;
                if (_rejoiningLobby)
                {
                    // After a timed-out join: the game never left the lobby. The whole list comes
                    // next; what it lacks of the rooms listed before has gone meanwhile.
                    _rejoiningLobby = false;
                    _wholeListNext = true;
                }
                else
                {
                    _listedRooms.Clear();
                    Notify(c => c.OnJoinedLobby());
                }
                break;
            case RoomList list when _state == ClientState.InLobby:
                var rooms = list.Rooms.Select(r => new RoomInfo(r.Name, r.PlayerCount, r.MaxPlayers, r.Removed, r.Properties) { Watchers = r.Watchers }).ToList();
                if (_wholeListNext)
                {
                    _wholeListNext = false;
                    var present = rooms.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
                    // Rooms the game still shows but the whole list lacks are added as removals.
                    // With A, B and C listed before and A and C in the new list, the game gets A,
                    // C and a removed B.
                    rooms.AddRange(_listedRooms.Where(n => !present.Contains(n)).Select(n => new RoomInfo(n, 0, 0, RemovedFromList: true)));
                }
                // Keeps `_listedRooms` equal to what the game has been told, which the comparison
                // after a rejoin relies on.
                foreach (var r in rooms)
                    if (r.RemovedFromList) _listedRooms.Remove(r.Name); else _listedRooms.Add(r.Name);
                Notify(c => c.OnRoomListUpdate(rooms));
                break;
            case JoinedRoom joined when _state == ClientState.Joining:
                EnterRoom(joined);
                break;
            case LeftRoom when _state == ClientState.Leaving:
                _state = ClientState.ConnectedToMaster;
                Notify(c => c.OnLeftRoom());
                Notify(c => c.OnConnectedToMaster());
                break;
            case LeftRoom when _state == ClientState.InRoom:
                // Unasked: the room has gone (its last player left a table this device watched).
                Info($"Room '{_room?.Name}' has closed.");
                LeaveRoomLocally();
                _state = ClientState.ConnectedToMaster;
                Notify(c => c.OnLeftRoom());
                Notify(c => c.OnConnectedToMaster());
                break;
            default:
                if (_state == ClientState.InRoom && _room is not null) ApplyRoomMessage(_room, msg);
                break; // stale: a room this device has left, or a step it no longer waits for
        }
    }

    /// <summary>
    /// A refused join puts back the state from before it, so a player who joined from the lobby is
    /// InLobby again without a new OnJoinedLobby. Refusals that do not fit the current state are
    /// only logged.
    /// </summary>
    private void OnRefused(Protocol.Error e)
    {
        switch (e.Operation)
        {
            case Operation.CreateRoom or Operation.JoinRoom when _state == ClientState.Joining:
                _state = _stateBeforeJoin;
                Info($"{e.Operation} refused: {e.Code}: {e.Text}");
                if (e.Operation == Operation.CreateRoom) Notify(c => c.OnCreateRoomFailed(e.Code, e.Text));
                else Notify(c => c.OnJoinRoomFailed(e.Code, e.Text));
                break;
            case Operation.TakeSeat when _state == ClientState.InRoom:
                Info($"No seat taken: {e.Code}: {e.Text}");
                Notify(c => c.OnTakeSeatFailed(e.Code, e.Text ?? ""));
                break;
            case Operation.Message when _state == ClientState.InRoom:
                Warn($"The server refused: {e.Code}: {e.Text}");
                Notify(c => c.OnMessageRefused(e.Code, e.Text ?? ""));
                break;
            default:
                Warn($"The server refused: {e.Code}: {e.Text}");
                break;
        }
    }

    private void EnterRoom(JoinedRoom j)
    {
        var room = new Room(j.Name, j.MaxPlayers, j.IsOpen, j.IsVisible, Properties(j.Properties)) { MasterClientId = j.MasterActor };
        foreach (var p in j.Players)
        {
            var player = new NetPlayer(this, p.Actor, p.NickName, isLocal: p.Actor == j.YourActor, Properties(p.Properties));
            room.Add(player);
            if (player.IsLocal) _local = player;
        }
        // A watcher is in the room but not among its players.
        IsWatching = j.Watching;
        if (j.Watching) _local = new NetPlayer(this, j.YourActor, _nickName, isLocal: true);
        // Needs `IsWatching` and `_local` set beforehand, because WatcherList uses `_local` itself
        // for this device's own entry.
        room.SetWatchers(WatcherList(j.Watchers));
        _room = room;
        SeatToken = j.SeatToken;
        Returned = j.Returned;
        ResetObjects();
        _state = ClientState.InRoom;
        // Until the next scene load completes, what the room sends waits: the scene that will
        // show the room is not there yet.
        _holding = true;
        Info($"Joined room '{room.Name}' as #{_local.ActorNumber} ({room.PlayerCount}/{room.MaxPlayers}).");
        Notify(c => c.OnJoinedRoom());
    }

    /// <summary>
    /// Called only while InRoom. PlayerAway and PlayerBack for an unknown actor are ignored
    /// silently; property and name changes for one are logged.
    /// </summary>
    private void ApplyRoomMessage(Room room, Msg msg)
    {
        switch (msg)
        {
            // Must stand before the general PlayerJoined case, which would make a second,
            // non-local player for this device. The existing `_local` object is kept, so
            // references to it stay valid.
            case PlayerJoined pj when IsWatching && pj.Player.Actor == _local.ActorNumber:
                // This device's watcher has taken a free seat: it is one of the players now.
                IsWatching = false;
                _local.NickName = pj.Player.NickName;
                _local.CustomProperties.Apply(Properties(pj.Player.Properties));
                room.Add(_local);
                Info($"Took a seat in room '{room.Name}' as #{_local.ActorNumber}.");
                Notify(c => c.OnPlayerEnteredRoom(_local));
                break;
            case PlayerJoined pj:
                var entered = new NetPlayer(this, pj.Player.Actor, pj.Player.NickName, isLocal: false, Properties(pj.Player.Properties));
                room.Add(entered);
                Notify(c => c.OnPlayerEnteredRoom(entered));
                break;
            case WatchersChanged wc:
                room.SetWatchers(WatcherList(wc.Watchers));
                Notify(c => c.OnWatchersChanged());
                break;
            case PlayerAway away when room.GetPlayer(away.Actor) is { } gone:
                gone.IsAway = true;
                gone.AwayForGood = away.ForGood;
                gone.AwaySeconds = away.Seconds;
                Notify(c => c.OnPlayerAway(gone));
                break;
            case PlayerBack back when room.GetPlayer(back.Actor) is { } returned:
                returned.IsAway = false;
                returned.AwayForGood = false;
                Notify(c => c.OnPlayerBack(returned));
                break;
            case PlayerLeft pl:
                OnPlayerLeft(room, pl);
                break;
            case Create create:
                ApplyCreate(create);
                break;
            case Remove remove:
                ApplyRemove(remove.ViewId);
                break;
            case Rpc rpc:
                Deliver(rpc);
                break;
            case Event ev:
                Notify(c => c.OnEvent(ev.Code, ev.Content, ev.Sender));
                break;
            case PropertiesChanged pc when room.GetPlayer(pc.TargetActor) is { } target:
                var change = Properties(pc.Properties);
                target.CustomProperties.Apply(change);
                // The callback gets just the changed properties; the player's own table has
                // already taken them in.
                Notify(c => c.OnPlayerPropertiesUpdate(target, change));
                break;
            case StreamTick tick:
                ReadStreams(tick);
                break;
            case NickNameChanged nc when room.GetPlayer(nc.Actor) is { } renamed:
                // A new name raises no callback; components see it when they next read NickName.
                renamed.NickName = nc.NickName;
                break;
            case PropertiesChanged or NickNameChanged:
                Warn($"Dropped a {msg.GetType().Name} for a player who is not in the room.");
                break;
        }
    }

    private void OnPlayerLeft(Room room, PlayerLeft pl)
    {
        // Looked up before the removal, since the callback still needs the player afterwards.
        var left = room.GetPlayer(pl.Actor);
        int oldMaster = room.MasterClientId;
        room.Remove(pl.Actor);
        room.MasterClientId = pl.MasterActor;
        DestroyObjectsOf(pl.Actor);
        if (left is not null) Notify(c => c.OnPlayerLeftRoom(left));
        // If master 1 leaves and the message names 2, OnPlayerLeftRoom for 1 is followed by
        // OnMasterClientSwitched for 2. If player 3 leaves and 1 remains master, there is no
        // second callback.
        if (oldMaster != pl.MasterActor && room.GetPlayer(pl.MasterActor) is { } master)
            Notify(c => c.OnMasterClientSwitched(master));
    }

    private void OnConnectionClosed(DisconnectCause cause)
    {
        var closed = _connection;
        // With three addresses `_triesLeft` starts at 2: two failures each start the next attempt
        // and return here with the state still Connecting, and the third goes on to
        // OnDisconnected.
        if (_state == ClientState.Connecting && closed is not null && TryNextAddress(closed, cause)) return;
        // A connection that was up and went away by itself: the next attempt goes to the next server.
        bool lost = closed is { Welcomed: true, Redirect: false } && cause is not DisconnectCause.DisconnectByClientLogic;
        LeaveRoomLocally();
        _inbound.Clear();
        _connection = null;
        _rejoiningLobby = false;
        _abandonedJoins = 0;
        // Set before the callback, because ConnectUsingSettings refuses any other state and
        // OnDisconnected may want to reconnect.
        _state = ClientState.Disconnected;
        _lastCause = cause;
        _pingMs = 0;
        Info($"Disconnected: {cause}.");
        if (lost) _addresses?.Lost(closed!.Address, cause);
        if (!_shuttingDown) Notify(c => c.OnDisconnected(cause));
    }

    /// <summary>Calls every enabled network component of the device, in creation order.</summary>
    private void Notify(Action<NetworkComponent> call)
    {
        if (_device is not { } device) return;
        using var _ = device.Enter();
        // A copy, since callbacks may create, destroy or disable components. One created during
        // the round is not called in it, and one disabled meanwhile is skipped by the check in the
        // loop.
        var listeners = device.Components.Live().OfType<NetworkComponent>().Where(c => c.IsActiveAndEnabled).ToArray();
        foreach (var c in listeners)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Caught for each component, so one failing callback does not keep the others from
            // being called.
            try { call(c); }
            catch (Exception e) { Error($"{c}: network callback failed: {e}"); }
        }
    }

    /// <summary>
    /// Null gives an empty list, and entries without a name are left out. While watching, this
    /// device's own entry becomes `_local` rather than a copy, so the room and the client share one
    /// object.
    /// </summary>
    private List<NetPlayer> WatcherList(PlayerEntry[]? entries) =>
        (entries ?? []).Where(e => e?.NickName is not null)
            .Select(e => e.Actor == _local.ActorNumber && IsWatching ? _local : new NetPlayer(this, e.Actor, e.NickName, isLocal: false)).ToList();

    /// <summary>
    /// Builds a new table on each call; a null map gives an empty one, so callers need no null
    /// check.
    /// </summary>
    private static PropertyTable Properties(Dictionary<string, object?>? map)
    {
        var table = new PropertyTable();
        if (map is not null) foreach (var (k, v) in map) table[k] = v;
        return table;
    }
}
