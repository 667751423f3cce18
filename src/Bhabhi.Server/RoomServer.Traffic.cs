using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Server.Rooms;
using Bhabhi.Server.Sessions;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Server;

public sealed partial class RoomServer
{
    private const int MaxTemplateNameLength = 128;
    private const int MaxStreamEntries = 1024;
    private const int MaxPropertyKeyLength = 64;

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
            if (room.FindMember(session.Actor) is not { } member) return; // left meanwhile
            action(room, member);
        }
    }

    private void OnCreate(ClientSession session, Create create)
    {
        if (NameRules.Problem(create.Template, MaxTemplateNameLength, "template name") is { } problem) throw new InvalidMessageException(problem);
        if (create.Position is not { Length: 3 } || create.EulerAngles is not { Length: 3 }
            || create.Position.Concat(create.EulerAngles).Any(f => !float.IsFinite(f)))
            throw new InvalidMessageException("a creation needs a finite position and rotation of three values each");
        InRoom(session, Operation.Message, (room, member) =>
        {
            int id = create.ViewId;
            if (id / ViewIds.PerActor != member.Actor || id % ViewIds.PerActor == 0 || id <= 0)
            {
                session.Refuse(Operation.Message, ErrorCode.NotAllowed, $"View id {id} is not one of player #{member.Actor}'s ids.");
                return;
            }
            if (!room.Objects.TryAdd(id, member.Actor))
            {
                session.Refuse(Operation.Message, ErrorCode.NotAllowed, $"View id {id} is in use.");
                return;
            }
            create.Owner = member.Actor;
            var bytes = WireCodec.Encode(create);
            Keep(room, session, new KeptEntry(member.Actor, id, bytes));
            Metrics.Relayed(room.Broadcast(bytes, except: member.Actor));
        });
    }

    private void OnRemove(ClientSession session, Remove remove)
    {
        InRoom(session, Operation.Message, (room, member) =>
        {
            if (!room.Objects.TryGetValue(remove.ViewId, out int owner))
                return; // gone already (its owner left); nothing to tell
            if (owner != member.Actor && member.Actor != room.MasterActor)
            {
                session.Refuse(Operation.Message, ErrorCode.NotAllowed, $"Only its owner or the room master may remove view {remove.ViewId}.");
                return;
            }
            room.Objects.Remove(remove.ViewId);
            room.Log.RemoveWhere(e => e.ViewId == remove.ViewId);
            remove.Sender = member.Actor;
            Metrics.Relayed(room.Broadcast(WireCodec.Encode(remove), except: member.Actor));
        });
    }

    private void OnRpc(ClientSession session, Rpc rpc)
    {
        if (NameRules.Problem(rpc.Method, _options.MaxMethodNameLength, "method name") is { } problem) throw new InvalidMessageException(problem);
        if (!Enum.IsDefined(rpc.Target)) throw new InvalidMessageException($"unknown message target {rpc.Target}");
        if (rpc.ViewId <= 0) throw new InvalidMessageException($"view id {rpc.ViewId}");
        if (rpc.Args.FirstOrDefault(a => !WireValue.IsArgument(a)) is { } badArg) throw new InvalidMessageException($"a {badArg.GetType().Name} argument");
        InRoom(session, Operation.Message, (room, member) =>
        {
            if (rpc.ViewId >= ViewIds.PerActor && !room.Objects.ContainsKey(rpc.ViewId))
            {
                // Its object is gone: nobody could ever run it.
                session.RefuseThrottled(Operation.Message, ErrorCode.InvalidOperation, $"No object with view id {rpc.ViewId} in the room; '{rpc.Method}' dropped.");
                return;
            }
            rpc.Sender = member.Actor;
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
                    if (target!.Actor != member.Actor) { target.Session.Peer.Send(bytes); Metrics.Relayed(1); }
                    break;
                case MessageTarget.AllKept or MessageTarget.OthersKept or MessageTarget.AllKeptViaServer:
                    Keep(room, session, new KeptEntry(member.Actor, rpc.ViewId, bytes));
                    Metrics.Relayed(room.Broadcast(bytes, except: ViaServer(rpc.Target) ? 0 : member.Actor));
                    break;
                default:
                    Metrics.Relayed(room.Broadcast(bytes, except: ViaServer(rpc.Target) ? 0 : member.Actor));
                    break;
            }
        });
    }

    /// <summary>The sender applies these only from the relay, so it gets them back too.</summary>
    private static bool ViaServer(MessageTarget target) => target is MessageTarget.AllViaServer or MessageTarget.AllKeptViaServer;

    private void OnEvent(ClientSession session, Event ev)
    {
        if (!Enum.IsDefined(ev.Target)) throw new InvalidMessageException($"unknown event target {ev.Target}");
        if (ev.Content.FirstOrDefault(a => !WireValue.IsArgument(a)) is { } bad) throw new InvalidMessageException($"a {bad.GetType().Name} in event content");
        InRoom(session, Operation.Message, (room, member) =>
        {
            ev.Sender = member.Actor;
            // With target All the sender ran it already, inside the raise call.
            Metrics.Relayed(room.Broadcast(WireCodec.Encode(ev), except: member.Actor));
        });
    }

    private void OnSetProperties(ClientSession session, SetProperties set)
    {
        var change = set.Properties ?? new();
        if (change.Keys.Concat((IEnumerable<string>?)set.Expected?.Keys ?? []).FirstOrDefault(k => NameRules.Problem(k, MaxPropertyKeyLength, "property key") is not null) is { } badKey)
            throw new InvalidMessageException($"property key '{(badKey.Length > 20 ? badKey[..20] : badKey)}'");
        InRoom(session, Operation.Properties, (room, member) =>
        {
            if (room.FindMember(set.TargetActor) is not { } target)
            {
                session.Refuse(Operation.Properties, ErrorCode.InvalidOperation, $"Player #{set.TargetActor} is not in the room.");
                return;
            }
            if (room.PropertyWrites.Problem(room, member.Actor, target.Actor, change.Keys) is { } refusal)
            {
                session.Refuse(Operation.Properties, ErrorCode.NotAllowed, refusal);
                return;
            }
            if (set.Expected is { } expected)
            {
                foreach (var (key, want) in expected)
                {
                    if (!WireEquality.Same(target.Properties.GetValueOrDefault(key), want))
                    {
                        session.Refuse(Operation.Properties, ErrorCode.PropertyCheckFailed,
                            $"Player #{target.Actor}'s '{key}' is not the expected value; the change was not applied.");
                        return;
                    }
                }
            }
            int added = change.Count(kv => kv.Value is not null && !target.Properties.ContainsKey(kv.Key));
            if (target.Properties.Count + added > _options.MaxPropertiesPerPlayer)
            {
                session.Refuse(Operation.Properties, ErrorCode.InvalidOperation, $"A player holds at most {_options.MaxPropertiesPerPlayer} properties.");
                return;
            }
            if (change.Count == 0) return;
            foreach (var (key, value) in change)
            {
                if (value is null) target.Properties.Remove(key);
                else target.Properties[key] = value;
            }
            room.PropertyWrites.Written(room, member.Actor, target.Actor, change.Keys);
            // The sender applies it on the relay too, so every device sees one order.
            Metrics.Relayed(room.Broadcast(WireCodec.Encode(new PropertiesChanged { TargetActor = target.Actor, Sender = member.Actor, Properties = change })));
        });
    }

    private void OnStreamTick(ClientSession session, StreamTick tick)
    {
        if (tick.Entries is not { Length: <= MaxStreamEntries }) throw new InvalidMessageException("too many stream entries");
        InRoom(session, Operation.Message, (room, member) =>
        {
            tick.Sender = member.Actor;
            Metrics.Relayed(room.Broadcast(WireCodec.Encode(tick), except: member.Actor));
        });
    }

    private void OnSetNickName(ClientSession session, SetNickName set)
    {
        if (NameRules.Problem(set.NickName, _options.MaxNickNameLength, "nick name") is { } problem)
        {
            session.Refuse(Operation.Other, ErrorCode.InvalidName, problem);
            return;
        }
        InRoom(session, Operation.Other, (room, member) =>
        {
            if (member.NickName == set.NickName) return;
            if (room.HasNickName(set.NickName))
            {
                session.Refuse(Operation.Other, ErrorCode.NickNameTaken, $"The nick name '{set.NickName}' is already used in room '{room.Name}'.");
                return;
            }
            member.NickName = set.NickName;
            Metrics.Relayed(room.Broadcast(WireCodec.Encode(new NickNameChanged { Actor = member.Actor, NickName = set.NickName })));
        });
    }

    private void Keep(ServerRoom room, ClientSession session, KeptEntry entry)
    {
        if (room.Log.TryAdd(entry)) return;
        _log.LogWarning("Room '{Room}' keeps {Count} messages ({Bytes} bytes), its limit; a message of {Session} is relayed but not kept.",
            room.Name, room.Log.Count, room.Log.Bytes, session);
        session.RefuseThrottled(Operation.Message, ErrorCode.KeptLogFull, "The room's kept-message log is full; later arrivals will not see this message.");
    }
}

/// <summary>Equality of wire values for check-and-set (arrays by content; null = absent).</summary>
internal static class WireEquality
{
    public static bool Same(object? a, object? b) => (a, b) switch
    {
        (null, null) => true,
        (int[] x, int[] y) => x.AsSpan().SequenceEqual(y),
        (null, _) or (_, null) => false,
        _ => a.Equals(b),
    };
}
