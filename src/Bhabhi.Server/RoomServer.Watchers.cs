using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Server.Rooms;
using Bhabhi.Server.Sessions;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Server;

// Watchers: members of a card table's room without a seat. A watcher is sent what every member is
// sent (the room's replay when it comes, then everything broadcast), which at a card table never
// holds a hand: the referee sends each hand, and every card only one seat may see, to that seat's
// player alone. A watcher counts for no seat, no deal and no "full"; it sends nothing but a leave,
// or a request for a free seat before the cards are dealt. A room with no player left goes, and
// its watchers are sent out of it.
public sealed partial class RoomServer
{
    /// <summary>Adds the session to the room as a watcher and sends it the room and its replay; under the directory lock.</summary>
    private bool AddWatcher(ClientSession session, ServerRoom room, string nickName)
    {
        lock (room.Gate)
        {
            var refusal = room switch
            {
                { Referee: null } => (ErrorCode.NotAllowed, $"Room '{room.Name}' is no card table; there is nothing to watch."),
                { IsOpen: false } => (ErrorCode.RoomClosed, $"Room '{room.Name}' is closed."),
                _ when room.Watchers.Count >= _options.MaxWatchersPerRoom =>
                    (ErrorCode.TooManyWatchers, $"Room '{room.Name}' has {room.Watchers.Count} watchers, as many as a room may have."),
                _ when room.HasNickName(nickName) => (ErrorCode.NickNameTaken, $"The nick name '{nickName}' is already used in room '{room.Name}'."),
                _ => ((ErrorCode, string)?)null,
            };
            if (refusal is var (code, text))
            {
                session.Refuse(Operation.JoinRoom, code, text);
                return false;
            }
            var watcher = new Member(session, room.NextActor++, nickName, MemberRole.Watcher);
            room.AddWatcher(watcher);
            session.Room = room;
            session.Actor = watcher.Actor;
            session.Watching = true;
            Interlocked.Increment(ref _players);
            SendRoom(session, room, watcher, created: false, returned: false);
            TellWatchers(room);
            Metrics.Joined();
            _log.LogDebug("{Session} watches room '{Room}' as '{Nick}' ({Count} watching).", session, WireText.Escape(room.Name), WireText.Escape(nickName), room.Watchers.Count);
            return true;
        }
    }

    /// <summary>Every member and watcher of the room is told who watches now.</summary>
    private void TellWatchers(ServerRoom room) =>
        Metrics.Relayed(room.Broadcast(WireCodec.Encode(new WatchersChanged { Watchers = room.WatcherEntries() })));

    /// <summary>A watcher leaves (or its connection went); under the directory lock.</summary>
    private void StopWatching(ClientSession session, ServerRoom room)
    {
        lock (room.Gate)
        {
            room.RemoveWatcher(session.Actor);
            ClearWatching(session);
            if (!room.Removed) TellWatchers(room);
        }
        LobbyChanged(room);
    }

    private void ClearWatching(ClientSession session)
    {
        session.Room = null;
        session.Actor = 0;
        session.Watching = false;
        Interlocked.Decrement(ref _players);
    }

    /// <summary>The room is going: its watchers are out of it, and told so as if they had left; under both locks.</summary>
    private void SendWatchersAway(ServerRoom room)
    {
        foreach (var watcher in room.Watchers.ToList())
        {
            room.RemoveWatcher(watcher.Actor);
            if (watcher.Session.Room != room) continue;
            ClearWatching(watcher.Session);
            watcher.Session.Send(new LeftRoom());
        }
    }

    /// <summary>
    /// A watcher asks for a free seat: granted while the room's cards are not dealt and it holds fewer
    /// players than its seats. The watcher becomes a player under the same number: everyone (it too)
    /// is told of a player who joined, and of the watchers now.
    /// </summary>
    private void OnTakeSeat(ClientSession session)
    {
        lock (_directory)
        {
            if (session.Room is not { } room || !session.Watching)
            {
                session.Refuse(Operation.TakeSeat, ErrorCode.NotAllowed, "Only a watcher takes a seat this way; a player already has its place.");
                return;
            }
            lock (room.Gate)
            {
                if (room.FindWatcher(session.Actor) is not { } watcher) return;
                if (room.Referee is { Dealt: true })
                {
                    session.Refuse(Operation.TakeSeat, ErrorCode.NoFreeSeat, "The cards are dealt: a seat is taken between games.");
                    return;
                }
                if (room.PlayerCount >= room.MaxPlayers)
                {
                    session.Refuse(Operation.TakeSeat, ErrorCode.NoFreeSeat, $"Every seat of room '{room.Name}' is taken ({room.PlayerCount}/{room.MaxPlayers}).");
                    return;
                }
                room.RemoveWatcher(watcher.Actor);
                watcher.Role = MemberRole.Player;
                room.AddMember(watcher);
                session.Watching = false;
                Metrics.Relayed(room.Broadcast(WireCodec.Encode(new PlayerJoined { Player = watcher.ToEntry() })));
                TellWatchers(room);
                _log.LogDebug("{Session} took a seat in room '{Room}' ({Count}/{Max}).", session, WireText.Escape(room.Name), room.PlayerCount, room.MaxPlayers);
            }
            LobbyChanged(room);
        }
    }

    /// <summary>Whatever a watcher sends but a leave, a ping or a request for a seat is refused, and the watcher told why; true when it was.</summary>
    private bool RefusedFromWatcher(ClientSession session, Msg msg)
    {
        if (msg is LeaveRoom or Ping or TakeSeat) return false;
        var op = msg switch
        {
            SetProperties => Operation.Properties,
            EnterRoom or ReturnToRoom => Operation.JoinRoom,
            Rpc or Create or Remove or Event or StreamTick => Operation.Message,
            _ => Operation.Other,
        };
        Metrics.Dropped("watcher");
        if (session.Warnings.TryPass(out long heldBack))
            _log.LogWarning("Refused a {Message} of {Session}, a watcher.{More}", msg.GetType().Name, session, WarningThrottle.More(heldBack));
        session.Refuse(op, ErrorCode.NotAllowed, $"A watcher only watches: it may leave, or take a free seat between games (its {msg.GetType().Name} was refused).");
        return true;
    }
}
