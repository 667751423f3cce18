namespace Bhabhi.Engine;

/// <summary>Every live component of a device, in creation order.</summary>
public sealed class ComponentRegistry
{
    private readonly List<Component> _all = new();
    private long _nextOrder;
    private int _dead;

    internal void Register(Component c)
    {
        c.Order = _nextOrder++;
        _all.Add(c);
    }

    internal void Unregistered() => _dead++;

    /// <summary>A stable copy for iterating while hooks create or destroy components.</summary>
    internal Component[] Snapshot()
    {
        if (_dead > 64 && _dead > _all.Count / 4) Compact();
        return _all.ToArray();
    }

    public IEnumerable<Component> Live() => _all.Where(c => !c.IsDestroyed);

    public int Count => _all.Count - _dead;

    private void Compact()
    {
        _all.RemoveAll(c => c.IsDestroyed);
        _dead = 0;
    }
}
