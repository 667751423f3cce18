using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Network.Protocol;

namespace Bhabhi.Network;

public sealed partial class NetworkClient
{
    /// <summary>Ids below this belong to objects built by scenes; above it, actor × this + n.</summary>
    public const int ViewIdsPerActor = ViewIds.PerActor;

    private readonly Dictionary<int, NetworkView> _views = new();
    private readonly Dictionary<int, WaitingQueue> _waiting = new();
    private readonly HashSet<int> _removed = new();
    private readonly List<int> _arrived = new();
    private int _waitingCount;
    private long _waitingBytes;
    private bool _waitingFullLogged;
    private int _nextViewNumber;
    private double _streamClock;

    /// <summary>The registered view with this id on this device, if any.</summary>
    public NetworkView? FindView(int viewId) => _views.TryGetValue(viewId, out var v) && !v.IsDestroyed ? v : null;

    /// <summary>Messages waiting for an object that does not exist on this device yet.</summary>
    public int WaitingMessageCount => _waitingCount;

    /// <summary>Their size as held in memory, roughly (bounded by <see cref="NetworkSettings.MaxWaitingBytes"/>).</summary>
    public long WaitingMessageBytes => _waitingBytes;

    /// <summary>The messages waiting for one view id, and when the first of them arrived (device time).</summary>
    private sealed class WaitingQueue(double since)
    {
        public double Since { get; } = since;
        public Queue<Rpc> Messages { get; } = new();
        public long Bytes;
    }

    // ----- creation and destruction -----

    /// <summary>
    /// Creates a networked object from the device's template <paramref name="templateName"/>: here
    /// at once (its creation hooks already see its view id and <see cref="NetworkView.IsMine"/>), and
    /// on every other device of the room, including later arrivals.
    /// </summary>
    public SceneObject? Instantiate(string templateName, Vector3 position, Vector3 eulerAngles)
    {
        var device = Bound();
        if (_state != ClientState.InRoom)
        {
            Warn($"Instantiate '{templateName}' ignored: not in a room.");
            return null;
        }
        var template = device.Templates.Find(templateName);
        if (template is null)
        {
            Error($"Instantiate: no template named '{templateName}' on this device.");
            return null;
        }
        int viewId = AllocateViewId();
        if (viewId == 0)
        {
            Error($"Instantiate '{templateName}': all {ViewIdsPerActor - 1} view ids of this player are in use.");
            return null;
        }
        // Sent before the object is built: its creation hooks may already send messages through it.
        Send(new Create
        {
            ViewId = viewId,
            Template = templateName,
            Position = [position.X, position.Y, position.Z],
            EulerAngles = [eulerAngles.X, eulerAngles.Y, eulerAngles.Z],
        });
        using var _ = device.Enter();
        return Build(template, viewId, _local.ActorNumber, position, eulerAngles, fromRoom: false);
    }

    /// <summary>Destroys a networked object on every device (its owner, or the room master, may).</summary>
    public void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var view = obj.GetComponent<NetworkView>();
        if (view is null || view.ViewId == 0 || FindView(view.ViewId) != view)
        {
            Warn($"Destroy: {obj} is not a networked object; destroyed here only.");
            SceneObject.Destroy(obj);
            return;
        }
        if (_state != ClientState.InRoom || !(view.IsMine || IsMasterClient))
        {
            Warn($"Destroy of view {view.ViewId} refused: only its owner or the room master may.");
            return;
        }
        Send(new Remove { ViewId = view.ViewId });
        Forget(view);
        SceneObject.Destroy(obj);
    }

    private SceneObject Build(Template template, int viewId, int owner, Vector3 position, Vector3 eulerAngles, bool fromRoom) =>
        template.Instantiate(position, eulerAngles, null, false, obj =>
        {
            var view = obj.GetComponent<NetworkView>() ?? obj.AddComponent<NetworkView>();
            view.ViewId = viewId;
            view.OwnerActorNumber = owner;
            view.FromRoom = fromRoom;
            RegisterView(view);
        });

    private void ApplyCreate(Create c)
    {
        if (FindView(c.ViewId) is not null)
        {
            Warn($"Creation of view {c.ViewId} ('{c.Template}') dropped: that id exists already.");
            return;
        }
        var template = _device!.Templates.Find(c.Template);
        if (template is null)
        {
            Error($"Creation of view {c.ViewId} dropped: no template named '{c.Template}' on this device.");
            _removed.Add(c.ViewId);
            return;
        }
        _removed.Remove(c.ViewId);
        Build(template, c.ViewId, c.Owner, Vec(c.Position), Vec(c.EulerAngles), fromRoom: true);
    }

    private void ApplyRemove(int viewId)
    {
        if (FindView(viewId) is { } view)
        {
            Forget(view);
            SceneObject.DestroyImmediate(view.SceneObject);
        }
        else _removed.Add(viewId);
    }

    private void DestroyObjectsOf(int actor)
    {
        foreach (var view in _views.Values.Where(v => v.OwnerActorNumber == actor && !v.IsDestroyed).ToArray())
        {
            Forget(view);
            SceneObject.DestroyImmediate(view.SceneObject);
        }
        DropWaiting(id => id / ViewIdsPerActor == actor);
    }

    private void DestroyAllInstantiated()
    {
        foreach (var view in _views.Values.Where(v => !v.IsSceneView).ToArray())
        {
            _views.Remove(view.ViewId);
            if (!view.IsDestroyed) SceneObject.Destroy(view.SceneObject);
        }
    }

    /// <summary>A view removed on purpose: later messages for its id are dropped, not kept waiting.</summary>
    private void Forget(NetworkView view)
    {
        _views.Remove(view.ViewId);
        if (!view.IsSceneView) _removed.Add(view.ViewId);
        DropWaiting(id => id == view.ViewId);
    }

    private void ResetObjects()
    {
        _waiting.Clear();
        _waitingCount = 0;
        _waitingBytes = 0;
        _waitingFullLogged = false;
        _removed.Clear();
        _arrived.Clear();
        _nextViewNumber = 0;
        _streamClock = 0;
    }

    private int AllocateViewId()
    {
        int actor = _local.ActorNumber;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int k = 1; k < ViewIdsPerActor; k++)
            {
                _nextViewNumber = _nextViewNumber % (ViewIdsPerActor - 1) + 1;
                int id = actor * ViewIdsPerActor + _nextViewNumber;
                // First pass avoids ids of removed objects, so a late message for one cannot hit a newcomer.
                if (!_views.ContainsKey(id) && (pass == 1 || !_removed.Contains(id))) return id;
            }
        }
        return 0;
    }

    internal void RegisterView(NetworkView view)
    {
        if (_views.TryGetValue(view.ViewId, out var other) && other != view && !other.IsDestroyed)
        {
            Error($"{view.SceneObject} and {other.SceneObject} both claim view id {view.ViewId}; the first keeps it.");
            return;
        }
        _views[view.ViewId] = view;
        if (_waiting.ContainsKey(view.ViewId)) _arrived.Add(view.ViewId);
    }

    internal void UnregisterView(NetworkView view)
    {
        if (_views.TryGetValue(view.ViewId, out var v) && v == view) _views.Remove(view.ViewId);
    }

    // ----- table messages -----

    internal void SendRpc(NetworkView view, string method, MessageTarget target, NetPlayer? to, object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        CheckArguments(args, $"table message '{method}'");
        if (_state != ClientState.InRoom || _room is null)
        {
            Warn($"Table message '{method}' on view {view.ViewId} not sent: not in a room.");
            return;
        }
        if (view.ViewId == 0 || FindView(view.ViewId) != view)
        {
            Warn($"Table message '{method}' not sent: {view.SceneObject} has no registered view id.");
            return;
        }
        if (target == MessageTarget.One)
        {
            if (to is null || _room.GetPlayer(to.ActorNumber) is null)
            {
                Warn($"Table message '{method}' not sent: {to} is not in the room.");
                return;
            }
            if (to.ActorNumber == _local.ActorNumber)
            {
                RunHere(view, method, args);
                return;
            }
        }
        bool runsHere = target is MessageTarget.AllKept or MessageTarget.All;
        // What runs here at once is checked here first: the others would refuse it in the same
        // state, so it is not sent either. A refusal here is this device's own fault.
        if (runsHere && RefusedSender(view, method, args, _local.ActorNumber) is { } refusal)
        {
            Error($"Table message '{method}' on view {view.ViewId} not sent: {refusal}.");
            return;
        }
        // Queued before it runs here: messages the handler sends in turn go out after it. The
        // via-server targets run here only when the server relays them back, in the room's order.
        Send(new Rpc { ViewId = view.ViewId, Method = method, Target = target, TargetActor = to?.ActorNumber ?? 0, Args = args });
        if (runsHere) RunHere(view, method, args);
    }

    private void RunHere(NetworkView view, string method, object?[] args)
    {
        using var _ = Bound().Enter();
        Run(view, method, args, _local.ActorNumber);
    }

    /// <summary>Why <paramref name="sender"/> may not send this message through the view (null: it may, or nothing would run it).</summary>
    private string? RefusedSender(NetworkView view, string method, object?[] args, int sender)
    {
        if (_room is not { } room) return null;
        foreach (var (component, m) in TableMessageHandlers.Fitting(view, method, args))
            if (SenderCheck.Problem(TableMessageHandlers.SenderOf(m), view, component, sender, room) is { } problem)
                return problem;
        return null;
    }

    private void Deliver(Rpc rpc)
    {
        if (FindView(rpc.ViewId) is { } view)
        {
            Run(view, rpc.Method, rpc.Args, rpc.Sender);
            return;
        }
        if (_removed.Contains(rpc.ViewId))
        {
            Info($"Dropped table message '{rpc.Method}' for view {rpc.ViewId}: that object was removed.");
            return;
        }
        long bytes = HeldBytes(rpc);
        if (_waitingCount >= Settings.MaxWaitingMessages || _waitingBytes + bytes > Settings.MaxWaitingBytes)
        {
            // One line when the queue fills, not one per message of a flood.
            if (!_waitingFullLogged)
                Warn($"Dropped table message '{rpc.Method}' for view {rpc.ViewId}: {_waitingCount} messages ({_waitingBytes} bytes) already wait for objects; " +
                     "further messages are dropped without a line until there is room.");
            _waitingFullLogged = true;
            return;
        }
        // The object does not exist here yet (its scene is not loaded, or its creation is behind).
        if (!_waiting.TryGetValue(rpc.ViewId, out var queue)) _waiting[rpc.ViewId] = queue = new WaitingQueue(Now);
        queue.Messages.Enqueue(rpc);
        queue.Bytes += bytes;
        _waitingCount++;
        _waitingBytes += bytes;
    }

    private double Now => _device?.Time.TimeAsDouble ?? 0;

    /// <summary>About what a message takes in memory: enough to bound a flood, not an exact figure.</summary>
    private static long HeldBytes(Rpc rpc)
    {
        long n = 64 + 2L * rpc.Method.Length;
        foreach (var a in rpc.Args)
            n += a switch
            {
                string text => 24 + 2L * text.Length,
                int[] values => 24 + 4L * values.Length,
                _ => 24,
            };
        return n;
    }

    /// <summary>Drops what has waited longer than <see cref="NetworkSettings.MaxWaitingTime"/> for its object.</summary>
    private void ExpireWaiting()
    {
        if (_waitingCount == 0) return;
        double cutoff = Now - Settings.MaxWaitingTime.TotalSeconds;
        foreach (var (id, queue) in _waiting.Where(kv => kv.Value.Since < cutoff).ToArray())
        {
            Warn($"Dropped {queue.Messages.Count} table messages for view {id}: its object did not appear within {Settings.MaxWaitingTime.TotalSeconds:0} s.");
            RemoveWaiting(id);
        }
    }

    private void RemoveWaiting(int id)
    {
        if (!_waiting.Remove(id, out var queue)) return;
        _waitingCount -= queue.Messages.Count;
        _waitingBytes -= queue.Bytes;
        _waitingFullLogged = false;
    }

    /// <summary>
    /// While a table message handler runs, the actor number of the player who sent the message (the
    /// server's stamp); 0 outside a handler. A handler uses it to tell its own device's messages,
    /// relayed back in the room's order, from the others'.
    /// </summary>
    public int RunningMessageSender { get; private set; }

    /// <summary>Runs the fitting handlers whose declared sender <paramref name="sender"/> is; drops the rest with a log line.</summary>
    private void Run(NetworkView view, string method, object?[] args, int sender)
    {
        var fitting = TableMessageHandlers.Fitting(view, method, args);
        foreach (var (component, m) in fitting)
        {
            if (_room is not { } room) return; // a handler left the room
            if (SenderCheck.Problem(TableMessageHandlers.SenderOf(m), view, component, sender, room) is { } problem)
            {
                var line = $"Dropped table message '{method}' for view {view.ViewId}: {problem}.";
                if (sender == _local.ActorNumber) Error(line); else Warn(line);
                continue;
            }
            if (component.IsDestroyed) continue;
            int outer = RunningMessageSender;
            RunningMessageSender = sender;
            try { TableMessageHandlers.Invoke(component, m, args, Error); }
            finally { RunningMessageSender = outer; }
        }
        if (fitting.Count > 0) return;
        var known = view.SceneObject.Components.SelectMany(c => TableMessageHandlers.Find(c.GetType(), method)).Select(TableMessageHandlers.Signature).ToArray();
        Warn($"Dropped table message '{method}{WireText.Signature(args)}' for view {view.ViewId}: " +
             (known.Length == 0 ? "no marked handler of that name on the object." : $"the arguments do not fit {string.Join(" / ", known)}."));
    }

    /// <summary>Runs the messages that waited for views registered since the last call.</summary>
    private void FlushWaiting()
    {
        while (_arrived.Count > 0)
        {
            int id = _arrived[0];
            _arrived.RemoveAt(0);
            if (!_waiting.TryGetValue(id, out var queue)) continue;
            RemoveWaiting(id);
            foreach (var rpc in queue.Messages) Deliver(rpc);
        }
    }

    private void DropWaiting(Func<int, bool> which)
    {
        foreach (var id in _waiting.Keys.Where(which).ToArray()) RemoveWaiting(id);
    }

    // ----- events -----

    /// <summary>Raises an event with a byte code: reliable, never kept; with <see cref="EventTarget.All"/> it runs here at once too.</summary>
    public bool RaiseEvent(byte code, object?[] content, EventTarget target)
    {
        content ??= [];
        CheckArguments(content, $"event {code}");
        if (_state != ClientState.InRoom)
        {
            Warn($"Event {code} not raised: not in a room.");
            return false;
        }
        bool sent = Send(new Event { Code = code, Target = target, Content = content });
        if (target == EventTarget.All)
        {
            var copy = content.Select(v => v is int[] a ? a.Clone() : v).ToArray();
            Notify(c => c.OnEvent(code, copy, _local.ActorNumber));
        }
        return sent;
    }

    private static void CheckArguments(object?[] args, string what)
    {
        for (int i = 0; i < args.Length; i++)
            if (!WireValue.IsArgument(args[i]))
                throw new ArgumentException($"Argument {i} of {what} is a {args[i]!.GetType().Name}; only int, int[], string, float and bool travel.");
    }

    // ----- per-tick streams -----

    private void SendStreams(double deltaTime)
    {
        if (_state != ClientState.InRoom || _holding) return;
        double interval = 1.0 / Math.Max(1, Settings.SendRate);
        _streamClock += deltaTime;
        if (_streamClock + 1e-9 < interval) return; // six frames of 1/60 s are one tick, rounding aside
        _streamClock = Math.Min(_streamClock - interval, interval); // a long frame does not send a burst
        var entries = new List<StreamEntry>();
        foreach (var view in _views.Values.ToArray())
        {
            if (view.IsDestroyed || view.Observed.Count == 0 || !view.IsMine) continue;
            var stream = new NetStream(isWriting: true);
            foreach (var observer in view.Observed)
            {
                try { observer.OnStreamTick(stream, view, true); }
                catch (Exception e) { Error($"{observer}: writing the stream of view {view.ViewId} failed: {e}"); }
            }
            entries.Add(new StreamEntry { ViewId = view.ViewId, Values = stream.Values.ToArray() });
        }
        if (entries.Count > 0) Send(new StreamTick { Entries = entries.ToArray() });
    }

    private void ReadStreams(StreamTick tick)
    {
        foreach (var entry in tick.Entries)
        {
            if (FindView(entry.ViewId) is not { } view || view.IsMine) continue;
            var stream = new NetStream(isWriting: false, entry.Values);
            foreach (var observer in view.Observed.ToArray())
            {
                try { observer.OnStreamTick(stream, view, false); }
                catch (Exception e) { Error($"{observer}: reading the stream of view {view.ViewId} failed: {e}"); }
            }
        }
    }

    private static Vector3 Vec(float[] v) => v.Length >= 3 ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
}
