using System.Buffers.Binary;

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
/// Every entry (sender, view id, length, bytes) is copied into a few growing chunks allocated on the
/// pinned-object heap. A busy server keeps tens of thousands of messages a second, and everything
/// it keeps lives as long as its room: kept as ordinary objects, each survived collection after
/// collection and was copied from generation to generation, and those copies were the server's
/// tail latency (a collection promoting 10-20 MB every few seconds). Pinned chunks are never moved
/// and hold no references, so the collector neither copies nor traces them; the relayed array
/// itself dies young.
/// </remarks>
internal sealed class KeptLog(int maxEntries, long maxBytes, KeptBudget budget)
{
    private const int FirstChunk = 1024;
    private const int LargestChunk = 64 * 1024;
    private const int HeaderBytes = 3 * sizeof(int); // sender, view id, length

    private readonly List<byte[]> _chunks = new();
    private int _used; // bytes used in the last chunk

    public int Count { get; private set; }

    /// <summary>Bytes of the kept messages themselves (what the limits count).</summary>
    public long Bytes { get; private set; }

    /// <summary>False when the log (or the server's budget for all logs) is full; the entry is then relayed but not kept.</summary>
    public bool TryAdd(KeptEntry entry)
    {
        if (Count >= maxEntries || Bytes + entry.Bytes.Length > maxBytes || !budget.TryTake(entry.Bytes.Length)) return false;
        Append(entry.Sender, entry.ViewId, entry.Bytes);
        Count++;
        Bytes += entry.Bytes.Length;
        return true;
    }

    private void Append(int sender, int viewId, ReadOnlySpan<byte> bytes)
    {
        int need = HeaderBytes + bytes.Length;
        if (_chunks.Count == 0 || _used + need > _chunks[^1].Length)
        {
            int size = _chunks.Count == 0 ? FirstChunk : Math.Min(LargestChunk, _chunks[^1].Length * 2);
            _chunks.Add(GC.AllocateUninitializedArray<byte>(Math.Max(size, need), pinned: true));
            _used = 0;
        }
        var into = _chunks[^1].AsSpan(_used, need);
        BinaryPrimitives.WriteInt32LittleEndian(into, sender);
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], viewId);
        BinaryPrimitives.WriteInt32LittleEndian(into[8..], bytes.Length);
        bytes.CopyTo(into[HeaderBytes..]);
        _used += need;
    }

    /// <summary>The entries in order: (sender, view id, bytes), each read where it lies.</summary>
    private IEnumerable<(int Sender, int ViewId, byte[] Chunk, int Offset, int Length)> Entries(List<byte[]> chunks, int lastUsed)
    {
        for (int c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            int end = c == chunks.Count - 1 ? lastUsed : chunk.Length;
            int at = 0;
            // A chunk's tail too short for a header is unused space, not an entry.
            while (at + HeaderBytes <= end)
            {
                int length = BinaryPrimitives.ReadInt32LittleEndian(chunk.AsSpan(at + 8));
                if (length < 0 || at + HeaderBytes + length > end) break;
                yield return (BinaryPrimitives.ReadInt32LittleEndian(chunk.AsSpan(at)), BinaryPrimitives.ReadInt32LittleEndian(chunk.AsSpan(at + 4)),
                    chunk, at + HeaderBytes, length);
                at += HeaderBytes + length;
            }
        }
    }

    /// <summary>Every kept message in order, each as an array of its own (for a joiner's send queue).</summary>
    public IEnumerable<byte[]> Replay()
    {
        foreach (var e in Entries(_chunks, _used)) yield return e.Chunk.AsSpan(e.Offset, e.Length).ToArray();
    }

    /// <summary>Removes the entries of <paramref name="which"/>(sender, view id); the rest keep their order.</summary>
    public int RemoveWhere(Func<int, int, bool> which)
    {
        int n = 0;
        long removedBytes = 0;
        foreach (var e in Entries(_chunks, _used))
            if (which(e.Sender, e.ViewId))
            {
                n++;
                removedBytes += e.Length;
            }
        if (n == 0) return 0;
        var chunks = _chunks.ToList();
        int lastUsed = _used;
        _chunks.Clear();
        _used = 0;
        foreach (var e in Entries(chunks, lastUsed))
            if (!which(e.Sender, e.ViewId))
                Append(e.Sender, e.ViewId, e.Chunk.AsSpan(e.Offset, e.Length));
        Count -= n;
        Bytes -= removedBytes;
        budget.Release(removedBytes);
        return n;
    }

    /// <summary>Empties the log and gives its bytes back (the room is gone).</summary>
    public void Clear()
    {
        _chunks.Clear();
        _used = 0;
        Count = 0;
        budget.Release(Bytes);
        Bytes = 0;
    }
}
