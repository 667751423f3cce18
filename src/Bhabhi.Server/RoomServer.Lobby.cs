using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Server.Rooms;
using Bhabhi.Server.Sessions;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Server;

public sealed partial class RoomServer
{
    private readonly object _directory = new();
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly HashSet<ClientSession> _lobby = new();
    private readonly Dictionary<System.Net.IPAddress, int> _roomsByAddress = new();
    private int _players;
    private Cluster.ClusterNode? _cluster;

    /// <summary>The node's part in a cluster (null: one node on its own, the default).</summary>
    internal Cluster.ClusterNode? Cluster
    {
        get => _cluster;
        set => _cluster = value;
    }

    /// <summary>This node's rooms now (a cluster node tells the cluster's list about them again).</summary>
    internal ServerRoom[] RoomsNow()
    {
        lock (_directory) return _rooms.Values.ToArray();
    }

    /// <summary>Sends pre-encoded room-list changes (of other nodes' rooms) to this node's lobby.</summary>
    internal void SendToLobby(IReadOnlyList<byte[]> lists)
    {
        if (lists.Count == 0) return;
        lock (_directory)
        {
            foreach (var bytes in lists)
                foreach (var s in _lobby) s.Peer.Send(bytes);
            Metrics.Relayed(_lobby.Count * lists.Count);
        }
    }

    public int RoomCount
    {
        get { lock (_directory) return _rooms.Count; }
    }

    public int PlayerCount => Volatile.Read(ref _players);

    /// <summary>The number of players in a room, or null when there is no such room.</summary>
    public int? PlayersIn(string roomName)
    {
        lock (_directory)
        {
            if (!_rooms.TryGetValue(roomName, out var room)) return null;
            lock (room.Gate) return room.PlayerCount;
        }
    }

    /// <summary>Kept entries (creations and messages) of a room, or null when there is no such room.</summary>
    public int? KeptCount(string roomName)
    {
        lock (_directory)
        {
            if (!_rooms.TryGetValue(roomName, out var room)) return null;
            lock (room.Gate) return room.Log.Count;
        }
    }

    private void OnJoinLobby(ClientSession session)
    {
        lock (_directory)
        {
            if (session.Room is not null)
            {
                session.Refuse(Operation.Other, ErrorCode.AlreadyInRoom, "Leave the room before joining the lobby.");
                return;
            }
            _lobby.Add(session);
            session.InLobby = true;
            session.Send(new JoinedLobby());
            var listed = _rooms.Values.Where(r => r.Listed).Select(r => { lock (r.Gate) return r.ToEntry(); });
            if (_cluster is { } cluster) listed = listed.Concat(cluster.RemoteListed());
            session.Send(new RoomList { Rooms = listed.ToArray() });
        }
    }

    private void LeaveLobby(ClientSession session)
    {
        lock (_directory)
        {
            _lobby.Remove(session);
            session.InLobby = false;
        }
    }

    private void OnEnterRoom(ClientSession session, EnterRoom enter)
    {
        var op = enter.Mode == EnterMode.Create ? Operation.CreateRoom : Operation.JoinRoom;
        if (!Enum.IsDefined(enter.Mode)) throw new InvalidMessageException($"unknown room mode {enter.Mode}");
        if (enter.Watch && enter.Mode != EnterMode.Join)
        {
            session.Refuse(op, ErrorCode.InvalidOptions, "A watcher joins a room that exists; it creates none.");
            return;
        }
        var roomProblem = NameRules.Check(enter.Name, _options.MaxRoomNameLength, "room name", out var roomName);
        var nickProblem = NameRules.Check(enter.NickName, _options.MaxNickNameLength, "nick name", out var nickName);
        if ((roomProblem ?? nickProblem) is { } problem)
        {
            session.Refuse(op, ErrorCode.InvalidName, problem);
            return;
        }
        // In a cluster a name this node does not hold goes to the room directory first.
        if (_cluster is { } cluster) cluster.Enter(session, enter, roomName, nickName);
        else EnterHere(session, enter, roomName, nickName, incarnation: 0);
    }

    /// <summary>
    /// Creates or joins the room on this node (the single node's whole path; in a cluster, once the
    /// directory has said the name is this node's). <paramref name="incarnation"/> marks a room it creates;
    /// in a cluster a room is made only with one (without, a missing room is <see cref="EnterOutcome.NotHere"/>:
    /// the directory must be asked).
    /// </summary>
    internal EnterOutcome EnterHere(ClientSession session, EnterRoom enter, string roomName, string nickName, long incarnation)
    {
        var op = enter.Mode == EnterMode.Create ? Operation.CreateRoom : Operation.JoinRoom;
        lock (_directory)
        {
            if (session.Gone) return EnterOutcome.Refused; // disconnected while the directory was asked
            if (session.Room is not null)
            {
                session.Refuse(op, ErrorCode.AlreadyInRoom, $"Already in room '{session.Room.Name}'.");
                return EnterOutcome.Refused;
            }
            _rooms.TryGetValue(roomName, out var room);
            if (room is null && incarnation == 0 && _cluster is not null) return EnterOutcome.NotHere;
            if (room is not null && enter.Mode == EnterMode.Create)
            {
                session.Refuse(op, ErrorCode.RoomExists, $"A room named '{roomName}' exists already.");
                return EnterOutcome.Refused;
            }
            if (room is null && enter.Mode == EnterMode.Join)
            {
                session.Refuse(op, ErrorCode.NoSuchRoom, $"There is no room named '{roomName}'.");
                return EnterOutcome.Refused;
            }
            bool created = room is null;
            if (created)
            {
                int max = enter.MaxPlayers <= 0 ? 4 : enter.MaxPlayers;
                if (max > _options.MaxPlayersPerRoom)
                {
                    session.Refuse(op, ErrorCode.InvalidOptions, $"A room holds at most {_options.MaxPlayersPerRoom} players.");
                    return EnterOutcome.Refused;
                }
                if (_rooms.Count >= _options.MaxRooms)
                {
                    session.Refuse(op, ErrorCode.ServerFull, "The server holds its maximum number of rooms.");
                    return EnterOutcome.Refused;
                }
                if ((RoomPropertiesProblem(enter.Properties) ?? Referee.RoomReferee.PropertiesProblem(enter.Properties)) is { } bad)
                {
                    session.Refuse(op, ErrorCode.InvalidOptions, bad);
                    return EnterOutcome.Refused;
                }
                if (session.Address is { } address && _options.MaxRoomsPerAddress > 0
                    && _roomsByAddress.GetValueOrDefault(address) >= _options.MaxRoomsPerAddress)
                {
                    session.Refuse(op, ErrorCode.TooManyRooms, $"Players from your address have {_options.MaxRoomsPerAddress} rooms open already.");
                    return EnterOutcome.Refused;
                }
                room = new ServerRoom(roomName, max, enter.IsOpen, enter.IsVisible,
                    new KeptLog(_options.MaxKeptMessagesPerRoom, _options.MaxKeptBytesPerRoom, _kept),
                    enter.Properties?.Where(kv => kv.Value is not null).ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal))
                    { CreatorAddress = session.Address, Incarnation = incarnation };
                room.Referee = Referee.RoomReferee.For(room.Properties, _options.Referee, _refereeOutlet);
                _rooms.Add(room.Name, room);
                if (room.CreatorAddress is { } creator) _roomsByAddress[creator] = _roomsByAddress.GetValueOrDefault(creator) + 1;
            }
            if (!(enter.Watch ? AddWatcher(session, room!, nickName) : AddMember(session, room!, nickName, created, op))) return EnterOutcome.Refused;
            if (enter.ServicesToken is { Length: > 0 and <= 128 } token) FindAccount(room!, session.Actor, token);
            _lobby.Remove(session);
            session.InLobby = false;
            LobbyChanged(room!);
            return created ? EnterOutcome.Created : EnterOutcome.Joined;
        }
    }

    /// <summary>What is wrong with the properties of a room to be created (too many, a bad key), or null.</summary>
    private string? RoomPropertiesProblem(Dictionary<string, object?>? properties)
    {
        if (properties is null) return null;
        if (properties.Count > _options.MaxRoomProperties) return $"A room holds at most {_options.MaxRoomProperties} properties.";
        if (PayloadShape.Properties(properties) is { } shape) return shape;
        if (properties.Sum(kv => PayloadShape.PropertySize(kv.Key, kv.Value)) > _options.MaxRoomPropertyBytes)
            return $"A room's properties are limited to {_options.MaxRoomPropertyBytes} bytes.";
        return null;
    }

    /// <summary>Seats the session in the room and sends it the room and its replay; under the directory lock.</summary>
    private bool AddMember(ClientSession session, ServerRoom room, string nickName, bool created, Operation op)
    {
        lock (room.Gate)
        {
            var refusal = room switch
            {
                _ when created => ((ErrorCode, string)?)null,
                { IsOpen: false } => (ErrorCode.RoomClosed, $"Room '{room.Name}' is closed."),
                _ when room.PlayerCount >= room.MaxPlayers => (ErrorCode.RoomFull, $"Room '{room.Name}' is full ({room.PlayerCount}/{room.MaxPlayers})."),
                _ when room.HasNickName(nickName) => (ErrorCode.NickNameTaken, $"The nick name '{nickName}' is already used in room '{room.Name}'."),
                _ => null,
            };
            if (refusal is var (code, text))
            {
                session.Refuse(op, code, text);
                return false;
            }
            var member = new Member(session, room.NextActor++, nickName);
            room.AddMember(member);
            session.Room = room;
            session.Actor = member.Actor;
            Interlocked.Increment(ref _players);

            SendRoom(session, room, member, created, returned: false);
            Metrics.Relayed(room.Broadcast(WireCodec.Encode(new PlayerJoined { Player = member.ToEntry() }), except: member.Actor));
            Metrics.Joined();
            _log.LogDebug("{Session} {Verb} room '{Room}' as '{Nick}' ({Count}/{Max}).", session, created ? "created" : "joined",
                WireText.Escape(room.Name), WireText.Escape(nickName), room.PlayerCount, room.MaxPlayers);
            return true;
        }
    }

    /// <summary>The room, as this member may see it (its token, the players, their properties), and its replay, before anything live.</summary>
    private void SendRoom(ClientSession session, ServerRoom room, Member member, bool created, bool returned)
    {
        session.Send(new JoinedRoom
        {
            Name = room.Name,
            MaxPlayers = room.MaxPlayers,
            IsOpen = room.IsOpen,
            IsVisible = room.IsVisible,
            YourActor = member.Actor,
            MasterActor = room.MasterActor,
            Players = room.Members.Select(m => m.ToEntry(member.Actor, hideHands: room.Referee is not null)).ToArray(),
            Watching = member.Role == MemberRole.Watcher,
            Watchers = room.Watchers.Count == 0 ? null : room.WatcherEntries(),
            Created = created,
            Properties = room.Properties.Count == 0 ? null : new(room.Properties, StringComparer.Ordinal),
            SeatToken = member.SeatToken,
            Returned = returned,
        });
        foreach (var bytes in room.Log.Replay(member.Actor)) session.Peer.Send(bytes);
        Metrics.Relayed(room.Log.Count + 1);
        // Those who are away now, so the returning or new player's table shows them so.
        // Each with the seconds it has left, not the whole grace time.
        foreach (var away in room.Members.Where(m => m.Away))
            session.Send(new PlayerAway { Actor = away.Actor, ForGood = away.ForGood, Seconds = away.ForGood ? 0 : SecondsLeft(away) });
    }

    /// <summary>
    /// Takes the session out of its room. A player seated at a table under way keeps its seat: it is
    /// away (the table's referee plays the seat), for good after a leave, for the grace time after a
    /// lost connection (<paramref name="lost"/>). Anyone else goes with its objects and kept messages.
    /// A room with nobody connected left is removed.
    /// </summary>
    private void Leave(ClientSession session, bool lost = false)
    {
        lock (_directory)
        {
            if (session.Room is not { } room) return;
            if (session.Watching)
            {
                StopWatching(session, room);
                return;
            }
            lock (room.Gate)
            {
                int actor = session.Actor;
                session.Room = null;
                session.Actor = 0;
                Interlocked.Decrement(ref _players);
                if (room.FindMember(actor) is { } member && room.Referee?.KeepsSeat(actor) == true && !room.Removed)
                    KeepSeat(room, member, forGood: !lost);
                else RemoveMember(room, actor);
                if (room.ConnectedCount == 0 && !room.Removed)
                {
                    foreach (var away in room.Members.ToList()) RemoveMember(room, away.Actor);
                    RemoveRoom(room);
                }
                _log.LogDebug("Client {Id} (#{Actor}) left room '{Room}' ({Count} left).", session.Id, actor, WireText.Escape(room.Name), room.ConnectedCount);
            }
            LobbyChanged(room);
        }
    }

    /// <summary>A member leaves the room for good: its objects and its messages go with it.</summary>
    private void RemoveMember(ServerRoom room, int actor)
    {
        if (room.RemoveMember(actor) is not { } gone) return;
        room.PropertyBytes -= gone.PropertyBytes;
        gone.GraceTimer?.Dispose();
        foreach (var id in room.Objects.Where(o => o.Value == actor).Select(o => o.Key).ToArray()) room.Objects.Remove(id);
        // Its messages, and the messages to its objects, would only confuse a later arrival.
        room.Log.RemoveWhere((sender, viewId, audience, _) => sender == actor || audience == actor || viewId / ViewIds.PerActor == actor);
        room.Referee?.Left(actor);
        if (room.ConnectedCount > 0)
            Metrics.Relayed(room.Broadcast(WireCodec.Encode(new PlayerLeft { Actor = actor, MasterActor = room.MasterActor })));
    }

    /// <summary>
    /// A seated player's connection went, or it left mid-game: the room keeps the seat, its objects and
    /// its properties, and the referee plays it. After a lost connection the player may come back with
    /// its token within the grace time; after that (or after a leave) the seat is the referee's to the end.
    /// </summary>
    private void KeepSeat(ServerRoom room, Member member, bool forGood)
    {
        member.Away = true;
        member.ForGood = forGood;
        // The grace time runs from here, before anyone is told: what the others do once told (a
        // test moving the server's clock on, a player back asking how long is left) finds it running.
        if (!forGood)
        {
            member.GraceEnds = Time.GetUtcNow() + _options.SeatGraceTime;
            member.GraceTimer = Time.CreateTimer(_ =>
            {
                lock (room.Gate)
                {
                    if (room.Removed || !member.Away || member.ForGood) return;
                    member.ForGood = true;
                    using (Bhabhi.Network.Transport.WirePeer.DeferWakes())
                        Metrics.Relayed(room.Broadcast(WireCodec.Encode(new PlayerAway { Actor = member.Actor, Seconds = 0, ForGood = true })));
                    _log.LogInformation("Room '{Room}': #{Actor}'s grace time is over; the referee plays the seat to the end of the game.", WireText.Escape(room.Name), member.Actor);
                }
            }, null, _options.SeatGraceTime, Timeout.InfiniteTimeSpan);
        }
        room.Referee?.SeatAway(room, member.Actor); // its bot's clock too starts when the server notices
        int seconds = forGood ? 0 : (int)Math.Ceiling(_options.SeatGraceTime.TotalSeconds);
        Metrics.Relayed(room.Broadcast(WireCodec.Encode(new PlayerAway { Actor = member.Actor, Seconds = seconds, ForGood = forGood })));
    }

    private int SecondsLeft(Member away) => Math.Max(0, (int)Math.Ceiling((away.GraceEnds - Time.GetUtcNow()).TotalSeconds));

    /// <summary>
    /// A player whose connection was lost asks for its seat back with its token: the same player
    /// number, its properties and the room's replay (the table as it stands), and the referee stops
    /// playing the seat.
    /// </summary>
    private void OnReturnToRoom(ClientSession session, ReturnToRoom back)
    {
        lock (_directory)
        {
            if (session.Room is not null)
            {
                session.Refuse(Operation.JoinRoom, ErrorCode.AlreadyInRoom, $"Already in room '{session.Room.Name}'.");
                return;
            }
            if (!_rooms.TryGetValue(back.Room ?? "", out var room))
            {
                session.Refuse(Operation.JoinRoom, ErrorCode.SeatGone, "That room is gone.");
                return;
            }
            lock (room.Gate)
            {
                var member = room.Members.FirstOrDefault(m => !m.ForGood && TokensMatch(m.SeatToken, back.Token ?? ""));
                if (member is null)
                {
                    session.Refuse(Operation.JoinRoom, ErrorCode.SeatGone, "That seat is not kept any more: the game went on with a bot in it.");
                    return;
                }
                if (!member.Away)
                {
                    // The player is back before the server noticed its old connection go (a dropped
                    // network can leave a socket looking open for a while): the token says it is the
                    // same player, so the old connection is the stale one. It leaves the room quietly
                    // and is closed; its end later finds no room to leave.
                    var stale = member.Session;
                    stale.Room = null;
                    stale.Actor = 0;
                    Interlocked.Decrement(ref _players);
                    stale.Peer.Close(System.Net.WebSockets.WebSocketCloseStatus.PolicyViolation, "the seat was taken back on a new connection");
                    _log.LogInformation("{Session} took its seat back in room '{Room}' from its old connection, which had not been seen to go.", session, WireText.Escape(room.Name));
                }
                bool wasAway = member.Away;
                member.GraceTimer?.Dispose();
                member.GraceTimer = null;
                member.Away = false;
                member.Session = session;
                session.Room = room;
                session.Actor = member.Actor;
                Interlocked.Increment(ref _players);
                _lobby.Remove(session);
                session.InLobby = false;
                room.Referee?.SeatBack(room, member.Actor);
                SendRoom(session, room, member, created: false, returned: true);
                if (wasAway) Metrics.Relayed(room.Broadcast(WireCodec.Encode(new PlayerBack { Actor = member.Actor }), except: member.Actor));
                _log.LogInformation("{Session} took its seat back in room '{Room}'.", session, WireText.Escape(room.Name));
            }
        }
    }

    private static bool TokensMatch(string a, string b) =>
        a.Length == b.Length && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(a), System.Text.Encoding.ASCII.GetBytes(b));

    /// <summary>An emptied room leaves the directory and gives back its kept bytes and its creator's room slot; under both locks.</summary>
    private void RemoveRoom(ServerRoom room)
    {
        _rooms.Remove(room.Name);
        room.Removed = true;
        SendWatchersAway(room);
        room.Log.Clear();
        if (room.CreatorAddress is { } creator)
        {
            if (_roomsByAddress.GetValueOrDefault(creator) <= 1) _roomsByAddress.Remove(creator);
            else _roomsByAddress[creator]--;
        }
    }

    /// <summary>Tells the lobby about one room's change; under the directory lock.</summary>
    private void LobbyChanged(ServerRoom room)
    {
        _cluster?.RoomChanged(room);
        if (!room.Listed || _lobby.Count == 0) return;
        RoomEntry entry;
        lock (room.Gate) entry = room.ToEntry(removed: room.Removed);
        var bytes = WireCodec.Encode(new RoomList { Rooms = [entry] });
        foreach (var s in _lobby) s.Peer.Send(bytes);
        Metrics.Relayed(_lobby.Count);
    }
}

/// <summary>What <see cref="RoomServer.EnterHere"/> did.</summary>
internal enum EnterOutcome
{
    Refused,
    Created,
    Joined,

    /// <summary>In a cluster: no such room on this node, and no name granted to make one.</summary>
    NotHere,
}
