using System.Diagnostics;
using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Server.Cluster.Names;
using Bhabhi.Server.Sessions;
using Microsoft.Extensions.Logging;
using ErrorCode = Bhabhi.Network.ErrorCode;

namespace Bhabhi.Server.Cluster;

internal sealed partial class ClusterNode
{
    /// <summary>
    /// How long a create or join may wait for a sure answer from the directory (a dying node is
    /// declared dead within a few seconds); inside the client's own 10 s time-out.
    /// </summary>
    internal static TimeSpan DirectoryPatience { get; set; } = TimeSpan.FromSeconds(8);

    private readonly object _routeGate = new();

    /// <summary>The last directory request of each name under way on this node: requests for one name run one after another.</summary>
    private readonly Dictionary<string, Task> _routing = new(StringComparer.Ordinal);

    /// <summary>
    /// A create or join on this node of the cluster. A room here is entered at once; anything else
    /// asks the name's grain, one request per name at a time on this node (racing requests for a
    /// new name then make one room, and the others join it). Called on the session's receive task.
    /// </summary>
    public void Enter(ClientSession session, EnterRoom enter, string roomName, string nickName)
    {
        var op = enter.Mode == EnterMode.Create ? Operation.CreateRoom : Operation.JoinRoom;
        bool busy;
        lock (_routeGate) busy = _routing.ContainsKey(roomName);
        if (!busy && _server.EnterHere(session, enter, roomName, nickName, incarnation: 0) != EnterOutcome.NotHere) return;
        if (PublicAddress.Length == 0)
        {
            session.Refuse(op, ErrorCode.DirectoryUnavailable, "The server is still joining its cluster; try again.");
            return;
        }
        if (session.Entering || session.Room is not null)
        {
            session.Refuse(op, ErrorCode.AlreadyInRoom, "Already entering or in a room.");
            return;
        }
        session.Entering = true;
        lock (_routeGate)
        {
            var previous = _routing.GetValueOrDefault(roomName) ?? Task.CompletedTask;
            var mine = RouteAfterAsync(previous, session, enter, roomName, nickName, op);
            _routing[roomName] = mine;
            _ = mine.ContinueWith(_ =>
            {
                lock (_routeGate)
                    if (_routing.TryGetValue(roomName, out var last) && last == mine) _routing.Remove(roomName);
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    private async Task RouteAfterAsync(Task previous, ClientSession session, EnterRoom enter, string roomName, string nickName, Operation op)
    {
        await previous.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing | ConfigureAwaitOptions.ForceYielding);
        try
        {
            await RouteAsync(session, enter, roomName, nickName, op).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.LogWarning("Entering room '{Room}' failed: {Problem}", WireText.Escape(roomName), e.Message);
            session.Entering = false;
            session.Refuse(op, ErrorCode.DirectoryUnavailable, "The room directory did not answer; try again.");
        }
        finally
        {
            session.Entering = false;
        }
    }

    private async Task RouteAsync(ClientSession session, EnterRoom enter, string roomName, string nickName, Operation op)
    {
        var grain = _grains.GetGrain<IRoomNameGrain>(roomName);
        var deadline = DateTime.UtcNow + DirectoryPatience;
        var pause = TimeSpan.FromMilliseconds(150);
        string problem = "";
        while (!session.Gone)
        {
            // The room may have been made here by the request before this one.
            if (_server.EnterHere(session, enter, roomName, nickName, incarnation: 0) != EnterOutcome.NotHere) return;
            // A draining node makes no room of its own, but still sends players on to rooms elsewhere.
            bool ask = enter.Mode == EnterMode.Join || _draining;
            RoomClaim? claim;
            try
            {
                long start = Stopwatch.GetTimestamp();
                claim = ask ? await grain.Find().ConfigureAwait(false) : await grain.Claim(Self).ConfigureAwait(false);
                Metrics.DirectoryAnswered(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (claim is { Fresh: true } && !Claims.Accept(roomName, claim.Incarnation, claim.Authority))
                {
                    // Granted by an activation of the name's grain that a newer one has replaced: ask that one.
                    problem = "a stale directory entry answered";
                    claim = null;
                    goto retry;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problem = e.Message;
                goto retry;
            }
            Answer(session, enter, roomName, nickName, op, claim);
            return;

            retry:
            if (DateTime.UtcNow + pause > deadline) break;
            await Task.Delay(pause).ConfigureAwait(false);
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, TimeSpan.FromSeconds(1).Ticks));
        }
        if (session.Gone) return;
        session.Entering = false;
        _log.LogWarning("The room directory gave no sure answer for '{Room}' within {Patience}: {Problem}", WireText.Escape(roomName), DirectoryPatience, problem);
        session.Refuse(op, ErrorCode.DirectoryUnavailable, "The servers could not agree on that room name just now (one may be restarting); try again.");
    }

    /// <summary>Acts on the directory's answer: the room here, a refusal, or the client sent on to the room's node.</summary>
    private void Answer(ClientSession session, EnterRoom enter, string roomName, string nickName, Operation op, RoomClaim? claim)
    {
        // The answer ends this request: a client that tries again the moment it hears it must not find it still under way.
        session.Entering = false;
        if (claim is { Fresh: true })
        {
            if (_server.EnterHere(session, enter, roomName, nickName, claim.Incarnation) == EnterOutcome.Created) return;
            // Refused (a bad option, the server full): the name goes back.
            Claims.Drop(roomName, claim.Incarnation);
            Enqueue(new Outgoing(null, (roomName, claim.Incarnation)));
            return;
        }
        if (claim is null || claim.Owner.Silo == Silo)
        {
            // No living room of that name (or this node's, already gone).
            if (_draining && enter.Mode != EnterMode.Join)
                session.Refuse(op, ErrorCode.ServerFull, "This server is shutting down and takes no new rooms; try again.");
            else session.Refuse(op, ErrorCode.NoSuchRoom, $"There is no room named '{roomName}'.");
            return;
        }
        if (enter.Mode == EnterMode.Create)
        {
            session.Refuse(op, ErrorCode.RoomExists, $"A room named '{roomName}' exists already.");
            return;
        }
        Metrics.Redirected();
        _log.LogDebug("{Session}: room '{Room}' is on {Node}; redirected.", session, WireText.Escape(roomName), claim.Owner.Address);
        session.Send(new Redirect { Room = roomName, Address = claim.Owner.Address });
    }
}
