namespace Bhabhi.Engine;

/// <summary>
/// The listener list behind a widget event. Handlers run in the order they were added; one that
/// throws is logged and the others still run, so one broken handler cannot swallow a click.
/// A handler may add or remove listeners while the event runs; the change applies from the next call.
/// </summary>
public abstract class UiEventBase<TListener> where TListener : Delegate
{
    private readonly List<TListener> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(TListener listener) => _listeners.Add(listener);

    public void RemoveListener(TListener listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    protected void Raise(Action<TListener> call)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { call(listener); }
            catch (Exception e) { Log.Error($"A UI event handler failed: {e}"); }
        }
    }
}

/// <summary>A widget event without a value (a button's click).</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke() => Raise(l => l());
}

/// <summary>A widget event with a value (the new text of an input, the new value of a slider).</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value) => Raise(l => l(value));
}
