namespace Bhabhi.Server.Rooms;

/// <summary>What a kept entry is, for cleaning up after players and objects.</summary>
internal readonly record struct KeptEntry(int Sender, int ViewId, byte[] Bytes);

/// <summary>
/// A room's kept creations and messages in their original order, encoded once as they were
/// relayed, so a joiner's replay is the same bytes the others got. Bounded in count and bytes.
/// </summary>
internal sealed class KeptLog(int maxEntries, long maxBytes)
{
    private readonly List<KeptEntry> _entries = new();

    public int Count => _entries.Count;
    public long Bytes { get; private set; }
    public IReadOnlyList<KeptEntry> Entries => _entries;

    /// <summary>False when the log is full (the entry is then relayed but not kept).</summary>
    public bool TryAdd(KeptEntry entry)
    {
        if (_entries.Count >= maxEntries || Bytes + entry.Bytes.Length > maxBytes) return false;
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
        return n;
    }
}
