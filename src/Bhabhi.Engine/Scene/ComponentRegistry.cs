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

    private Component[] _buffer = [];

    /// <summary>
    /// A stable copy for iterating while hooks create or destroy components. The copy lives in one
    /// buffer that the next call overwrites (the per-frame passes run one after another), so the
    /// frame allocates nothing; the result is valid up to <paramref name="count"/>.
    /// </summary>
    internal Component[] Snapshot(out int count)
    {
        if (_dead > 64 && _dead > _all.Count / 4) Compact();
        count = _all.Count;
        if (_buffer.Length < count) _buffer = new Component[Math.Max(count, _buffer.Length * 2)];
        _all.CopyTo(_buffer);
        return _buffer;
    }

    public IEnumerable<Component> Live() => _all.Where(c => !c.IsDestroyed);

    public int Count => _all.Count - _dead;

    private void Compact()
    {
        _all.RemoveAll(c => c.IsDestroyed);
        _dead = 0;
    }
}
