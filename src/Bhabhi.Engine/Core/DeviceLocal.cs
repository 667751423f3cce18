namespace Bhabhi.Engine;

/// <summary>
/// A value that belongs to the current device rather than to the process. The game's statics
/// (singleton instances, static events) are backed by one of these so that several devices in
/// one process never see each other's.
/// <code>
/// static readonly DeviceLocal&lt;GameManager?&gt; _instance = new(() =&gt; null);
/// public static GameManager? instance { get =&gt; _instance.Value; set =&gt; _instance.Value = value; }
/// </code>
/// </summary>
public sealed class DeviceLocal<T>
{
    private readonly Func<T> _initial;

    public DeviceLocal(Func<T> initial) => _initial = initial;

    public T Value
    {
        get
        {
            var locals = Device.Current.Locals;
            if (locals.TryGetValue(this, out var v)) return (T)v!;
            T fresh = _initial();
            locals[this] = fresh;
            return fresh;
        }
        set => Device.Current.Locals[this] = value;
    }
}

/// <summary>
/// A static event that belongs to the current device and starts with an empty handler, so raising
/// it never needs a null test.
/// <code>
/// static readonly DeviceEvent&lt;Action&lt;GameState&gt;&gt; _changed = new(_ =&gt; { });
/// public static event Action&lt;GameState&gt; GameStateChanged { add =&gt; _changed.Add(value); remove =&gt; _changed.Remove(value); }
/// _changed.Raise(state) -- or _changed.Handler(state)
/// </code>
/// </summary>
public sealed class DeviceEvent<TDelegate> where TDelegate : Delegate
{
    private readonly DeviceLocal<TDelegate> _handler;

    public DeviceEvent(TDelegate empty) => _handler = new DeviceLocal<TDelegate>(() => empty);

    public TDelegate Handler => _handler.Value;

    public void Add(TDelegate d) => _handler.Value = (TDelegate)Delegate.Combine(_handler.Value, d);

    public void Remove(TDelegate d) => _handler.Value = (TDelegate)(Delegate.Remove(_handler.Value, d) ?? _handler.Value);

    /// <summary>Number of handlers besides the empty one.</summary>
    public int SubscriberCount => _handler.Value.GetInvocationList().Length - 1;
}
