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
/// A room's kept creations and messages in their original order, encoded once as they were
/// relayed, so a joiner's replay is the same bytes the others got. Bounded in count and bytes,
/// per room and (through the shared budget) over all rooms.
/// </summary>
internal sealed class KeptLog(int maxEntries, long maxBytes, KeptBudget budget)
{
    private readonly List<KeptEntry> _entries = new();

    public int Count => _entries.Count;
    public long Bytes { get; private set; }
    public IReadOnlyList<KeptEntry> Entries => _entries;

    /// <summary>False when the log (or the server's budget for all logs) is full; the entry is then relayed but not kept.</summary>
    public bool TryAdd(KeptEntry entry)
    {
        if (_entries.Count >= maxEntries || Bytes + entry.Bytes.Length > maxBytes || !budget.TryTake(entry.Bytes.Length)) return false;
        _entries.Add(entry);
        Bytes += entry.Bytes.Length;
        return true;
    }

    public int RemoveWhere(Func<KeptEntry, bool> which)
    {
        long removedBytes = 0;
        int n = _entries.RemoveAll(e =>
        {
            if (!which(e)) return false;
            removedBytes += e.Bytes.Length;
            return true;
        });
        Bytes -= removedBytes;
        budget.Release(removedBytes);
        return n;
    }

    /// <summary>Empties the log and gives its bytes back (the room is gone).</summary>
    public void Clear()
    {
        _entries.Clear();
        budget.Release(Bytes);
        Bytes = 0;
    }
}
