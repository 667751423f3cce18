/*
 * Handles what seated members send during play: object creations and removals, remote calls,
 * events, player properties, stream ticks and nick names. A handler checks what it can of the
 * message's form first, then takes the room's gate, looks the sender up again and checks the
 * request against the room's state. Only when every check has passed does it change that state and
 * broadcast, still under the gate, so all members receive changes in the order the room made them.
 * At a card table the referee is also asked about creations, removals and remote calls. Messages
 * that later arrivals need go through Keep into the room's log.
 */
using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Server.Rooms;
using Bhabhi.Server.Sessions;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// A fixed bound, unlike the lengths of method and nick names, which come from the options.
    /// </summary>
    private const int MaxTemplateNameLength = 128;

    /// <summary>The sender's room, under its lock; a client outside a room is told so.</summary>
    private void InRoom(ClientSession session, Operation op, Action<ServerRoom, Member> action)
    {
        if (session.Room is not { } room)
        {
            session.RefuseThrottled(op, ErrorCode.NotInRoom, "Not in a room.");
            return;
        }
        lock (room.Gate)
        {
            // The room was read before its lock was taken, so the session may have left in
            // between; only this lookup under the gate proves the membership that the action
            // relies on.
            if (room.FindMember(session.Actor) is not { } member) return; // left meanwhile
            action(room, member);
        }
    }

    private void OnCreate(ClientSession session, Create create)
    {
        if (NameRules.Problem(create.Template, MaxTemplateNameLength, "template name") is { } problem) throw new InvalidMessageException(problem);
        // The length patterns also reject null, so Concat runs only on two arrays of three. NaN
        // and the infinities are refused here, before any other client has to place an object by
        // them.
        if (create.Position is not { Length: 3 } || create.EulerAngles is not { Length: 3 }
            || create.Position.Concat(create.EulerAngles).Any(f => !float.IsFinite(f)))
            throw new InvalidMessageException("a creation needs a finite position and rotation of three values each");
        InRoom(session, Operation.Message, (room, member) =>
        {
            int id = create.ViewId;
            // Whole-number division gives each player its own range: player 2 may use 2 × PerActor
            // + 1 up to 3 × PerActor − 1. The exact multiple is refused, as are zero and negative
            // ids.
            if (id / ViewIds.PerActor != member.Actor || id % ViewIds.PerActor == 0 || id <= 0)
            {
                session.Refuse(Operation.Message, ErrorCode.NotAllowed, $"View id {id} is not one of player #{member.Actor}'s ids.");
                return;
            }
            if (room.Objects.ContainsKey(id))
            {
                session.Refuse(Operation.Message, ErrorCode.NotAllowed, $"View id {id} is in use.");
                return;
            }
            // Asked before anything is stored, so a refused creation leaves no trace in the room.
            // Without a referee the expression is null and the creation goes on.
            if (room.Referee?.CheckCreate(member, create) is { } refusal)
            {
                RefuseAtTable(session, refusal);
                return;
            }
            room.Objects.Add(id, member.Actor);
            // The owner is set by the server before encoding, so both the kept copy and the
            // relayed one carry the real creator, whatever the client wrote there.
            create.Owner = member.Actor;
            var bytes = WireCodec.Encode(create);
            Keep(room, session, new KeptEntry(member.Actor, id, bytes));
            Metrics.Relayed(room.Broadcast(bytes, except: member.Actor));
            // Told only after the broadcast, so whatever the referee sends to the room in answer
            // follows the creation it refers to.
            room.Referee?.Created(room, member, create);
        });
    }

    private void OnRemove(ClientSession session, Remove remove)
    {
        InRoom(session, Operation.Message, (room, member) =>
        {
            if (!room.Objects.TryGetValue(remove.ViewId, out int owner))
                return; // gone already (its owner left); nothing to tell
            // The room master clears up only after players who are gone, never another member's objects.
            if (owner != member.Actor && (member.Actor != room.MasterActor || room.FindMember(owner) is not null))
            {
                session.Refuse(Operation.Message, ErrorCode.NotAllowed, $"Only its owner may remove view {remove.ViewId}.");
                return;
            }
            if (room.Referee?.CheckRemove(remove.ViewId) is { } refusal)
            {
                RefuseAtTable(session, refusal);
                return;
            }
            room.Objects.Remove(remove.ViewId);
            // The kept creation goes together with the kept calls to this view; otherwise a later
            // arrival would be sent an object that no longer exists. The removal itself therefore
            // needs no kept entry.
            room.Log.RemoveWhere((_, viewId) => viewId == remove.ViewId);
            room.Referee?.Removed(remove.ViewId);
            remove.Sender = member.Actor;
            Metrics.Relayed(room.Broadcast(WireCodec.Encode(remove), except: member.Actor));
        });
    }

    /// <summary>The sender's room, to be locked by the caller (a client outside a room is told so); the allocation-free form of <see cref="InRoom"/> for the relay's hot paths.</summary>
    private static ServerRoom? RoomOf(ClientSession session, Operation op)
    {
        if (session.Room is { } room) return room;
        session.RefuseThrottled(op, ErrorCode.NotInRoom, "Not in a room.");
        return null;
    }

    private void OnRpc(ClientSession session, Rpc rpc)
    {
        if (NameRules.Problem(rpc.Method, _options.MaxMethodNameLength, "method name") is { } problem) throw new InvalidMessageException(problem);
        if (!Enum.IsDefined(rpc.Target)) throw new InvalidMessageException($"unknown message target {rpc.Target}");
        if (rpc.ViewId <= 0) throw new InvalidMessageException($"view id {rpc.ViewId}");
        if (PayloadShape.Arguments(rpc.Args, "the arguments") is { } badArgs) throw new InvalidMessageException(badArgs);
        if (RoomOf(session, Operation.Message) is not { } room) return;
        lock (room.Gate)
        {
            if (room.FindMember(session.Actor) is not { } member) return; // left meanwhile
            // Scene views exist on every device that loaded the scene; any other id must have been created.
            if (!ViewIds.IsScene(rpc.ViewId) && !room.Objects.ContainsKey(rpc.ViewId))
            {
                session.RefuseThrottled(Operation.Message, ErrorCode.InvalidOperation, $"No object with view id {rpc.ViewId} in the room; '{rpc.Method}' dropped.");
                return;
            }
            // Stamped before the referee looks and before encoding, so a client cannot speak under
            // another player's number.
            rpc.Sender = member.Actor;
            // Without a referee both stay 0, and the entry is kept with no key or group of its
            // own.
            int key = 0, group = 0;
            if (room.Referee is { } referee)
            {
                long started = System.Diagnostics.Stopwatch.GetTimestamp();
                var verdict = referee.Check(room, member, rpc);
                // The time is recorded for refused and accepted calls alike, with the outcome
                // beside it.
                Metrics.Refereed(System.Diagnostics.Stopwatch.GetElapsedTime(started), verdict.Refusal is null);
                if (verdict.Refusal is { } refusal)
                {
                    RefuseAtTable(session, refusal);
                    return;
                }
                // Neither refused nor relayed: the call ends with the referee, and the sender gets
                // no error.
                if (!verdict.Relay) return;
                key = verdict.Key;
                group = verdict.Group;
                // Must come before Keep below: a call that belongs to the group being forgotten
                // would otherwise be dropped from the log with it. 0 means no group.
                if (verdict.ForgetGroup != 0) room.Log.ForgetGroup(verdict.ForgetGroup);
            }
            var target = rpc.Target == MessageTarget.One ? room.FindMember(rpc.TargetActor) : null;
            if (rpc.Target == MessageTarget.One && target is null)
            {
                session.RefuseThrottled(Operation.Message, ErrorCode.InvalidOperation, $"Player #{rpc.TargetActor} is not in the room; '{rpc.Method}' dropped.");
                return;
            }
            var bytes = WireCodec.Encode(rpc);
            switch (rpc.Target)
            {
                case MessageTarget.One:
                    // A call to oneself is not echoed, and one to a member who is away is neither
                    // sent nor kept, so it is not delivered when that member returns.
                    if (target!.Actor != member.Actor && !target.Away) { target.Session.Peer.Send(bytes); Metrics.Relayed(1); }
                    break;
                case MessageTarget.AllKept or MessageTarget.OthersKept or MessageTarget.AllKeptViaServer:
                    Keep(room, session, new KeptEntry(member.Actor, rpc.ViewId, bytes, Key: key, Group: group));
                    // Excepting 0 leaves nobody out, as no player has that number, so a sender
                    // using a via-server target gets its own call back; otherwise the sender is
                    // skipped.
                    Metrics.Relayed(room.Broadcast(bytes, except: ViaServer(rpc.Target) ? 0 : member.Actor));
                    break;
                default:
                    Metrics.Relayed(room.Broadcast(bytes, except: ViaServer(rpc.Target) ? 0 : member.Actor));
                    break;
            }
        }
    }

    /// <summary>The sender applies these only from the relay, so it gets them back too.</summary>
    private static bool ViaServer(MessageTarget target) => target is MessageTarget.AllViaServer or MessageTarget.AllKeptViaServer;

    /// <summary>
    /// Events are neither shown to the referee nor kept: only those in the room at this moment
    /// receive one.
    /// </summary>
    private void OnEvent(ClientSession session, Event ev)
    {
        if (!Enum.IsDefined(ev.Target)) throw new InvalidMessageException($"unknown event target {ev.Target}");
        if (PayloadShape.Arguments(ev.Content, "the event content") is { } bad) throw new InvalidMessageException(bad);
        if (RoomOf(session, Operation.Message) is not { } room) return;
        lock (room.Gate)
        {
            if (room.FindMember(session.Actor) is not { } member) return;
            ev.Sender = member.Actor;
            // With target All the sender ran it already, inside the raise call.
            Metrics.Relayed(room.Broadcast(WireCodec.Encode(ev), except: member.Actor));
        }
    }

    private void OnSetProperties(ClientSession session, SetProperties set)
    {
        if ((PayloadShape.Properties(set.Properties) ?? PayloadShape.Properties(set.Expected)) is { } bad) throw new InvalidMessageException(bad);
        // A missing change counts as an empty one. It still passes through the checks below, so a
        // client can test expected values without writing; it then ends with no broadcast.
        var change = set.Properties ?? new();
        InRoom(session, Operation.Properties, (room, member) =>
        {
            if (room.FindMember(set.TargetActor) is not { } target)
            {
                session.Refuse(Operation.Properties, ErrorCode.InvalidOperation, $"Player #{set.TargetActor} is not in the room.");
                return;
            }
            // At a card table the stricter rule applies: own properties only, and never a hand
            // key. Other rooms decide by their record of earlier writes, which Written updates
            // below.
            if ((room.Referee is null
                    ? room.PropertyWrites.Problem(room, member.Actor, target.Actor, change.Keys)
                    : TableProperties.Problem(member.Actor, target.Actor, change.Keys)) is { } refusal)
            {
                session.Refuse(Operation.Properties, ErrorCode.NotAllowed, refusal);
                return;
            }
            if (set.Expected is { } expected)
            {
                foreach (var (key, want) in expected)
                {
                    // An absent key reads as null, so expecting null means the key must not exist
                    // yet. One mismatch refuses the whole change, and nothing has been written at
                    // this point.
                    if (!WireEquality.Same(target.Properties.GetValueOrDefault(key), want))
                    {
                        session.Refuse(Operation.Properties, ErrorCode.PropertyCheckFailed,
                            $"Player #{target.Actor}'s '{key}' is not the expected value; the change was not applied.");
                        return;
                    }
                }
            }
            // Counts only keys that are new and have a value. Removals in the same change do not
            // offset them: a player at the limit who drops one key and adds another is refused.
            int added = change.Count(kv => kv.Value is not null && !target.Properties.ContainsKey(kv.Key));
            if (target.Properties.Count + added > _options.MaxPropertiesPerPlayer)
            {
                session.Refuse(Operation.Properties, ErrorCode.InvalidOperation, $"A player holds at most {_options.MaxPropertiesPerPlayer} properties.");
                return;
            }
            if (change.Count == 0) return;
            // Every joiner gets all members' properties in one message: their bytes are bounded per player and per room.
            int growth = 0;
            foreach (var (key, value) in change)
            {
                int now = value is null ? 0 : PayloadShape.PropertySize(key, value);
                int before = target.Properties.TryGetValue(key, out var old) ? PayloadShape.PropertySize(key, old) : 0;
                // The net change in bytes: replacing 40 bytes by 25 gives −15, and removing them
                // gives −40.
                growth += now - before;
            }
            // A change that shrinks or keeps the size passes even above a limit. That can occur,
            // because SetHand adds a dealt hand's bytes to the same totals without checking these
            // limits.
            if (growth > 0 && (target.PropertyBytes + growth > _options.MaxPropertyBytesPerPlayer || room.PropertyBytes + growth > _options.MaxPropertyBytesPerRoom))
            {
                session.Refuse(Operation.Properties, ErrorCode.PropertiesTooLarge,
                    $"Player properties are limited to {_options.MaxPropertyBytesPerPlayer} bytes a player and {_options.MaxPropertyBytesPerRoom} bytes a room; the change was not applied.");
                return;
            }
            foreach (var (key, value) in change)
            {
                if (value is null) target.Properties.Remove(key);
                else target.Properties[key] = value;
            }
            // Both totals are running sums and must move with every write by the same difference;
            // a missed update would skew all later limit checks.
            target.PropertyBytes += growth;
            room.PropertyBytes += growth;
            room.PropertyWrites.Written(room, member.Actor, target.Actor, change.Keys);
            // The sender applies it on the relay too, so every device sees one order.
            Metrics.Relayed(room.Broadcast(WireCodec.Encode(new PropertiesChanged { TargetActor = target.Actor, Sender = member.Actor, Properties = change })));
        });
    }

    private void OnStreamTick(ClientSession session, StreamTick tick)
    {
        if (PayloadShape.StreamEntries(tick.Entries) is { } bad) throw new InvalidMessageException(bad);
        if (RoomOf(session, Operation.Message) is not { } room) return;
        lock (room.Gate)
        {
            if (room.FindMember(session.Actor) is not { } member) return;
            // A device streams only its own views (scene views: the master's). An entry for a view that is gone
            // (the master removed it) or is someone else's is left out; the rest of the tick still goes.
            int kept = 0;
            // Counting first means the usual tick, in which every entry is allowed, is relayed
            // without building a new array.
            foreach (var e in tick.Entries)
                if (Streams(room, member, e.ViewId)) kept++;
            if (kept < tick.Entries.Length)
            {
                var first = tick.Entries.First(e => !Streams(room, member, e.ViewId));
                session.RefuseThrottled(Operation.Message, ErrorCode.NotAllowed,
                    $"View {first.ViewId} does not exist or is not this player's; its stream was dropped.");
                if (kept == 0) return;
                // Of five entries with two foreign ones, three go out; the sender is told of the
                // first foreign view only.
                tick.Entries = tick.Entries.Where(e => Streams(room, member, e.ViewId)).ToArray();
            }
            tick.Sender = member.Actor;
            Metrics.Relayed(room.Broadcast(WireCodec.Encode(tick), except: member.Actor));
        }
    }

    private static bool Streams(ServerRoom room, Member member, int viewId) => ViewIds.IsScene(viewId)
        ? member.Actor == room.MasterActor
        : room.Objects.TryGetValue(viewId, out int owner) && owner == member.Actor;

    private void OnSetNickName(ClientSession session, SetNickName set)
    {
        if (NameRules.Check(set.NickName, _options.MaxNickNameLength, "nick name", out var nickName) is { } problem)
        {
            session.Refuse(Operation.Other, ErrorCode.InvalidName, problem);
            return;
        }
        InRoom(session, Operation.Other, (room, member) =>
        {
            // Checked before the search for duplicates, so asking for the name one already has is
            // not refused as taken.
            if (member.NickName == nickName) return;
            if (room.HasNickName(nickName))
            {
                session.Refuse(Operation.Other, ErrorCode.NickNameTaken, $"The nick name '{nickName}' is already used in room '{room.Name}'.");
                return;
            }
            member.NickName = nickName;
            // The sender is not excepted, so it learns of its new name from the relay like
            // everyone else.
            Metrics.Relayed(room.Broadcast(WireCodec.Encode(new NickNameChanged { Actor = member.Actor, NickName = nickName })));
        });
    }

    private void Keep(ServerRoom room, ClientSession session, KeptEntry entry)
    {
        // A failed add does not stop the message: callers broadcast it regardless, and only later
        // arrivals miss it.
        if (room.Log.TryAdd(entry)) return;
        // Every member of a full room hits this with each message: one line per room and reason per interval.
        bool allRooms = room.Log.Count < _options.MaxKeptMessagesPerRoom && room.Log.Bytes + entry.Bytes.Length <= _options.MaxKeptBytesPerRoom;
        if (_roomWarnings.TryPass(room, allRooms ? "all rooms' budget" : "room's limit", out long heldBack))
            _log.LogWarning("Room '{Room}' keeps {Count} messages ({Bytes} bytes; all rooms {Total}), {Limit}; a message of {Session} is relayed but not kept.{More}",
                WireText.Escape(room.Name), room.Log.Count, room.Log.Bytes, _kept.Used, allRooms ? "the limit of all rooms together" : "its limit", session, WarningThrottle.More(heldBack));
        session.RefuseThrottled(Operation.Message, ErrorCode.KeptLogFull, "The room's kept-message log is full; later arrivals will not see this message.");
    }
}

/// <summary>Equality of wire values for check-and-set (arrays by content; null = absent).</summary>
internal static class WireEquality
{
    /// <summary>
    /// Arrays need their own arm because Equals compares them by reference: here [1, 2] matches
    /// another [1, 2] but not [2, 1]. Other values must agree in type too, so an int 1 differs from
    /// a long 1.
    /// </summary>
    public static bool Same(object? a, object? b) => (a, b) switch
    {
        (null, null) => true,
        (int[] x, int[] y) => x.AsSpan().SequenceEqual(y),
        (null, _) or (_, null) => false,
        _ => a.Equals(b),
    };
}
