using System.Numerics;

namespace Bhabhi.Network;

/// <summary>
/// One tick's values of one networked object: the owner writes them in order, the others read
/// them back in the same order. Values: int, int[], string, float, bool, Vector2, Vector3.
/// </summary>
public sealed class NetStream
{
    private readonly List<object?> _values;
    private int _read;

    internal NetStream(bool isWriting, IReadOnlyList<object?>? values = null)
    {
        IsWriting = isWriting;
        _values = values is null ? new List<object?>() : new List<object?>(values);
    }

    public bool IsWriting { get; }
    public bool IsReading => !IsWriting;
    public int Count => _values.Count;

    internal IReadOnlyList<object?> Values => _values;

    public void SendNext(object? value)
    {
        if (!IsWriting) throw new InvalidOperationException("This stream is being read.");
        if (!Protocol.WireValue.IsStreamValue(value))
            throw new ArgumentException($"A stream value must be int, int[], string, float, bool, Vector2 or Vector3, not {WireText.TypeName(value)}.");
        _values.Add(value);
    }

    /// <summary>The next value the owner wrote, or null when it wrote no more.</summary>
    public object? ReceiveNext()
    {
        if (IsWriting) throw new InvalidOperationException("This stream is being written.");
        return _read < _values.Count ? _values[_read++] : null;
    }

    /// <summary>The next value when it is a <typeparamref name="T"/>, otherwise <paramref name="fallback"/>.</summary>
    public T ReceiveNext<T>(T fallback = default!) => ReceiveNext() is T t ? t : fallback;

    internal static bool IsVector(object? v) => v is Vector2 or Vector3;
}
