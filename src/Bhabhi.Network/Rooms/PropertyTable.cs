using System.Collections;

namespace Bhabhi.Network;

/// <summary>
/// A string-keyed table of values of the wire's kinds: int, int[], string, float, bool. In a
/// change (<see cref="NetPlayer.SetCustomProperties"/>) a null value removes the key, and in an
/// expected table it means "absent". A player's own table is read-only: changes go through the
/// server so that every device applies them in one order.
/// </summary>
public sealed class PropertyTable : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);

    public PropertyTable() { }

    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> values)
    {
        foreach (var (k, v) in values) this[k] = v;
    }

    internal bool ReadOnly { get; set; }

    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    public object? this[string key]
    {
        get => _values.GetValueOrDefault(key);
        set
        {
            ThrowIfReadOnly();
            ArgumentNullException.ThrowIfNull(key);
            _values[key] = Check(value);
        }
    }

    public void Add(string key, object? value) => this[key] = value;

    public bool ContainsKey(string key) => _values.ContainsKey(key);

    public bool TryGetValue(string key, out object? value) => _values.TryGetValue(key, out value);

    /// <summary>The value under <paramref name="key"/> when it is present and of type <typeparamref name="T"/>.</summary>
    public bool TryGet<T>(string key, out T value)
    {
        if (_values.TryGetValue(key, out var v) && v is T t) { value = t; return true; }
        value = default!;
        return false;
    }

    public bool Remove(string key)
    {
        ThrowIfReadOnly();
        return _values.Remove(key);
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _values.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public PropertyTable Copy()
    {
        var copy = new PropertyTable();
        foreach (var (k, v) in _values) copy._values[k] = v is int[] a ? (int[])a.Clone() : v;
        return copy;
    }

    /// <summary>Applies a change: null values remove their keys (internal: bypasses read-only).</summary>
    internal void Apply(PropertyTable change)
    {
        foreach (var (k, v) in change._values)
        {
            if (v is null) _values.Remove(k);
            else _values[k] = v is int[] a ? (int[])a.Clone() : v;
        }
    }

    private void ThrowIfReadOnly()
    {
        if (ReadOnly) throw new InvalidOperationException("A player's properties change only through SetCustomProperties.");
    }

    private static object? Check(object? value) => value switch
    {
        null or int or int[] or string or float or bool => value,
        _ => throw new ArgumentException($"A property value must be int, int[], string, float or bool, not {value.GetType().Name}."),
    };

    public override string ToString() => "{" + string.Join(", ", _values.Select(kv => $"{kv.Key}={WireText.Describe(kv.Value)}")) + "}";
}
