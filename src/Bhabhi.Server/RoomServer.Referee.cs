using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Rules.Wire;
using Bhabhi.Server.Referee;
using Bhabhi.Server.Rooms;
using Bhabhi.Server.Sessions;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Server;

/// <summary>The result of a finished match, as the referee saw it: the family and the winners (nick names and, when signed in, their accounts).</summary>
public sealed record MatchResult(string Room, string Family, IReadOnlyList<(string NickName, string? Account)> Winners);

public sealed partial class RoomServer
{
    private RefereeOutlet? _outlet;
    private RefereeOutlet _refereeOutlet => _outlet ??= new RefereeOutlet(this);

    /// <summary>Called with every match a referee has seen to its end (the leaderboard counts the wins from here, never from a client).</summary>
    public event Action<MatchResult>? MatchFinished;

    /// <summary>The replays of the matches played here: the last few of each room (offered over HTTP).</summary>
    public Replays.ReplayShelf Replays => _replays ??= new Replays.ReplayShelf(_options.ReplaysPerRoom, _options.MaxReplayBytes);
    private Replays.ReplayShelf? _replays;

    /// <summary>The clock of the referees' timers (a duel's choice); tests may set their own before the first table deals.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>The public state of a room's table as its referee holds it, or null (no such room, or not a card table).</summary>
    public string? RefereeDigest(string roomName)
    {
        lock (_directory)
        {
            if (!_rooms.TryGetValue(roomName, out var room)) return null;
            lock (room.Gate) return room.Referee?.Digest();
        }
    }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Func<int, Bhabhi.Rules.GameDeal?>> _riggedDeals = new(StringComparer.Ordinal);

    /// <summary>
    /// Fixes the deals of the room's games (for tests: a debug build only; a release build always
    /// deals at random): <paramref name="deal"/> gives the deal of a game number, or null for a random one.
    /// </summary>
    public void RigDeals(string roomName, Func<int, Bhabhi.Rules.GameDeal?> deal) => _riggedDeals[roomName] = deal;

    /// <summary>The deals a room's referee has made so far (for tests), or null.</summary>
    public IReadOnlyList<Bhabhi.Rules.GameDeal>? RefereeDeals(string roomName)
    {
        lock (_directory)
        {
            if (!_rooms.TryGetValue(roomName, out var room)) return null;
            lock (room.Gate) return room.Referee?.Game.Deals.ToList();
        }
    }

    /// <summary>The hands as a room's referee holds them now, by seat (for tests), or null.</summary>
    public IReadOnlyList<int[]>? RefereeHands(string roomName)
    {
        lock (_directory)
        {
            if (!_rooms.TryGetValue(roomName, out var room)) return null;
            lock (room.Gate) return room.Referee?.Game.Hands.Select(h => h.Cards.ToArray()).ToList();
        }
    }

    /// <summary>A message the table does not allow: the sender is told why, and the server notes it (throttled per sender).</summary>
    private void RefuseAtTable(ClientSession session, string why)
    {
        Metrics.Dropped("refereed");
        if (session.Warnings.TryPass(out long heldBack))
            _log.LogWarning("Refused a table message of {Session}: {Why}{More}", session, WireText.Escape(why, 200), WarningThrottle.More(heldBack));
        session.RefuseThrottled(Operation.Message, ErrorCode.NotAllowed, why);
    }

    /// <summary>The room server's side of the referees: it sends what they decide, in the room's order.</summary>
    private sealed class RefereeOutlet(RoomServer server) : IRefereeOutlet
    {
        public void Send(ServerRoom room, Rpc rpc, bool keep, int epoch, int audience = 0)
        {
            var bytes = WireCodec.Encode(rpc);
            if (keep && !room.Log.TryAdd(new KeptEntry(rpc.Sender, rpc.ViewId, bytes, audience, epoch)))
                server._log.LogWarning("Room '{Room}' keeps {Count} messages ({Bytes} bytes), its limit; the referee's '{Method}' is relayed but not kept.",
                    WireText.Escape(room.Name), room.Log.Count, room.Log.Bytes, rpc.Method);
            if (audience == 0) server.Metrics.Relayed(room.Broadcast(bytes));
            else if (room.FindMember(audience) is { Away: false } one)
            {
                one.Session.Peer.Send(bytes);
                server.Metrics.Relayed(1);
            }
        }

        public void SetHand(ServerRoom room, Member holder, string key, int[] hand)
        {
            int before = holder.Properties.TryGetValue(key, out var old) ? PayloadShape.PropertySize(key, old) : 0;
            int growth = PayloadShape.PropertySize(key, hand) - before;
            holder.Properties[key] = hand;
            holder.PropertyBytes += growth;
            room.PropertyBytes += growth;
            if (holder.Away) return; // it finds its hand among its properties when it comes back
            holder.Session.Peer.Send(WireCodec.Encode(new PropertiesChanged
            {
                TargetActor = holder.Actor,
                Sender = 0,
                Properties = new Dictionary<string, object?>(StringComparer.Ordinal) { [key] = hand },
            }));
            server.Metrics.Relayed(1);
        }

        public void ForgetBefore(ServerRoom room, int epoch) => room.Log.ForgetEpochsBefore(epoch);

        public void MatchOver(ServerRoom room, string family, IReadOnlyList<Member> winners)
        {
            // A seat handed to the referee for good (its player left, or never came back) wins for nobody's account.
            var result = new MatchResult(room.Name, family, winners.Select(w => (w.NickName, w.ForGood ? null : w.Account)).ToList());
            server._log.LogInformation("Room '{Room}': the {Family} match is over; won by {Winners}.", WireText.Escape(room.Name), family,
                winners.Count == 0 ? "nobody" : string.Join(", ", winners.Select(w => WireText.Escape(w.NickName))));
            try { server.MatchFinished?.Invoke(result); }
            catch (Exception e) { server._log.LogError(e, "Recording the result of room '{Room}' failed.", WireText.Escape(room.Name)); }
        }

        public IDisposable Later(ServerRoom room, TimeSpan delay, Action action) =>
            server.Time.CreateTimer(_ =>
            {
                lock (room.Gate)
                {
                    if (room.Removed) return;
                    using (Bhabhi.Network.Transport.WirePeer.DeferWakes()) action();
                }
            }, null, delay, Timeout.InfiniteTimeSpan);

        public void Note(string text) => server._log.LogError("Referee: {Text}", text);

        public TimeProvider Time => server.Time;

        public Bhabhi.Rules.GameDeal? RiggedDeal(ServerRoom room, int game) =>
            server._riggedDeals.TryGetValue(room.Name, out var rig) ? rig(game) : null;

        public void ReplayReady(ServerRoom room, Bhabhi.Rules.Replay.ReplayFile replay)
        {
            if (server.Replays.Keep(replay) is { } kept)
                server._log.LogDebug("Room '{Room}': replay {Id} kept ({Moves} moves, {Bytes} bytes).", WireText.Escape(room.Name), kept.Id, kept.Moves, kept.File.Length);
        }
    }
}

/// <summary>
/// Who may write which player properties at a card table: a player its own keys only, and never a
/// hand (the referee deals, and each hand is seen by its holder alone).
/// </summary>
internal static class TableProperties
{
    public static string? Problem(int writer, int target, IEnumerable<string> keys)
    {
        if (writer != target) return $"A player may write only its own properties, not player #{target}'s.";
        if (keys.FirstOrDefault(TableWire.IsHandKey) is { } hand) return $"'{hand}' is dealt by the table; no player writes it.";
        return null;
    }
}
