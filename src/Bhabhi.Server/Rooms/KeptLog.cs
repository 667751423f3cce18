namespace Bhabhi.Server.Rooms;

/// <summary>What a kept entry is, for cleaning up after players and objects.</summary>
internal readonly record struct KeptEntry(int Sender, int ViewId, byte[] Bytes);

/// <summary>The bytes all rooms' kept logs may hold together. Thread-safe.</summary>
internal sealed class KeptBudget(long maxBytes)
{
    private long _used;

    public long Used => Interlocked.Read(ref _used);

    public bool TryTake(long bytes)
    {
        if (Interlocked.Add(ref _used, bytes) <= maxBytes) return true;
        Interlocked.Add(ref _used, -bytes);
        return false;
    }

    public void Release(long bytes) => Interlocked.Add(ref _used, -bytes);
}

/// <summary>
/// A room's kept creations and messages in their original order, as the bytes that were relayed,
/// so a joiner's replay is the same bytes the others got. Bounded in count and bytes, per room and
/// (through the shared budget) over all rooms.
/// </summary>
/// <remarks>
/// The bytes are copied into a few growing chunks rather than kept as one array per message: a
/// busy server keeps tens of thousands of messages a second, and as separate objects each one
/// survived into the older generations, where the collector had to trace and move every one of
/// them (the pauses were the server's tail latency). The relayed array itself now dies young.
/// </remarks>
internal sealed class KeptLog(int maxEntries, long maxBytes, KeptBudget budget)
{
    private const int FirstChunk = 1024;
    private const int LargestChunk = 64 * 1024; // under the large-object heap's threshold

    private readonly record struct Slot(int Sender, int ViewId, int Chunk, int Offset, int Length);

    private readonly List<Slot> _slots = new();
    private readonly List<byte[]> _chunks = new();
    private int _used; // bytes used in the last chunk

    public int Count => _slots.Count;
    public long Bytes { get; private set; }

    /// <summary>False when the log (or the server's budget for all logs) is full; the entry is then relayed but not kept.</summary>
    public bool TryAdd(KeptEntry entry)
    {
        if (_slots.Count >= maxEntries || Bytes + entry.Bytes.Length > maxBytes || !budget.TryTake(entry.Bytes.Length)) return false;
        Append(entry.Sender, entry.ViewId, entry.Bytes);
        Bytes += entry.Bytes.Length;
        return true;
    }

    private void Append(int sender, int viewId, ReadOnlySpan<byte> bytes)
    {
        if (_chunks.Count == 0 || _used + bytes.Length > _chunks[^1].Length)
        {
            int size = _chunks.Count == 0 ? FirstChunk : Math.Min(LargestChunk, _chunks[^1].Length * 2);
            _chunks.Add(new byte[Math.Max(size, bytes.Length)]);
            _used = 0;
        }
        bytes.CopyTo(_chunks[^1].AsSpan(_used));
        _slots.Add(new Slot(sender, viewId, _chunks.Count - 1, _used, bytes.Length));
        _used += bytes.Length;
    }

    private ReadOnlySpan<byte> BytesOf(in Slot slot) => _chunks[slot.Chunk].AsSpan(slot.Offset, slot.Length);

    /// <summary>Every kept message in order, each as an array of its own (for a joiner's send queue).</summary>
    public IEnumerable<byte[]> Replay()
    {
        for (int i = 0; i < _slots.Count; i++) yield return BytesOf(_slots[i]).ToArray();
    }

    /// <summary>Removes the entries of <paramref name="which"/>(sender, view id); the rest keep their order.</summary>
    public int RemoveWhere(Func<int, int, bool> which)
    {
        int n = 0;
        long removedBytes = 0;
        foreach (var slot in _slots)
            if (which(slot.Sender, slot.ViewId))
            {
                n++;
                removedBytes += slot.Length;
            }
        if (n == 0) return 0;
        var slots = _slots.ToArray();
        var chunks = _chunks.ToArray();
        _slots.Clear();
        _chunks.Clear();
        _used = 0;
        foreach (var slot in slots)
            if (!which(slot.Sender, slot.ViewId))
                Append(slot.Sender, slot.ViewId, chunks[slot.Chunk].AsSpan(slot.Offset, slot.Length));
        Bytes -= removedBytes;
        budget.Release(removedBytes);
        return n;
    }

    /// <summary>Empties the log and gives its bytes back (the room is gone).</summary>
    public void Clear()
    {
        _slots.Clear();
        _chunks.Clear();
        _used = 0;
        budget.Release(Bytes);
        Bytes = 0;
    }
}
