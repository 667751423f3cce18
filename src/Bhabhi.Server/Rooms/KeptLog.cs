
namespace Bhabhi.Server.Rooms;

/// <summary>
/// One kept message and what the log needs to know of it: its sender and view (to forget a
/// leaver's messages), its <see cref="Audience"/> (0: every member; a player's number: that player
/// alone, for the cards only that player may see), its <see cref="Epoch"/> (the game it belongs to;
/// 0: the table as a whole) and a <see cref="Key"/> (not 0: a later entry with the same key
/// supersedes this one, for what only its latest value matters, such as an avatar's facing) and a
/// <see cref="Group"/> (not 0: forgotten together once they no longer matter, such as the hits of an
/// avatar's life once it has come back).
/// </summary>
internal readonly record struct KeptEntry(int Sender, int ViewId, byte[] Bytes, int Audience = 0, int Epoch = 0, int Key = 0, int Group = 0);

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
/// (through the shared budget) over all rooms. Entries that no longer matter (a finished game's
/// moves once the next game is dealt, a superseded value, a leaver's messages) are forgotten at once
/// and their bytes given back, so a long match never fills the log.
/// </summary>
/// <remarks>
/// Every entry's bytes are copied into a few growing chunks allocated on the pinned-object heap,
/// and what the log knows of each entry is a struct in one list. A busy server keeps tens of
/// thousands of messages a second, and everything it keeps lives as long as its room: kept as
/// ordinary objects, each survived collection after collection and was copied from generation to
/// generation, and those copies were the server's tail latency (a collection promoting 10-20 MB
/// every few seconds). Pinned chunks are never moved, and neither they nor the list of structs hold
/// references, so the collector neither copies nor traces them; the relayed array itself dies young.
/// Forgotten entries are only marked; the chunks are rewritten once the dead bytes outweigh the live.
/// </remarks>
internal sealed class KeptLog(int maxEntries, long maxBytes, KeptBudget budget)
{
    private const int FirstChunk = 1024;
    private const int LargestChunk = 64 * 1024;
    private const int CompactAtDeadBytes = 64 * 1024;

    private struct Meta
    {
        public int Chunk, Offset, Length, Sender, ViewId, Audience, Epoch, Key, Group;
        public bool Dead;
    }

    private readonly List<byte[]> _chunks = new();
    private int _used; // bytes used in the last chunk
    private readonly List<Meta> _entries = new();
    private readonly Dictionary<int, int> _liveByKey = new();
    private long _deadBytes;

    /// <summary>Entries kept now.</summary>
    public int Count { get; private set; }

    /// <summary>Bytes of the kept messages themselves (what the limits count).</summary>
    public long Bytes { get; private set; }

    /// <summary>
    /// Keeps the entry (an earlier live entry with the same key is forgotten first). False when the
    /// log (or the server's budget for all logs) is full; the entry is then relayed but not kept.
    /// </summary>
    public bool TryAdd(KeptEntry entry)
    {
        if (entry.Key != 0 && _liveByKey.TryGetValue(entry.Key, out int old)) Kill(old);
        if (Count >= maxEntries || Bytes + entry.Bytes.Length > maxBytes || !budget.TryTake(entry.Bytes.Length)) return false;
        var (chunk, offset) = Append(entry.Bytes);
        _entries.Add(new Meta
        {
            Chunk = chunk, Offset = offset, Length = entry.Bytes.Length, Sender = entry.Sender, ViewId = entry.ViewId,
            Audience = entry.Audience, Epoch = entry.Epoch, Key = entry.Key, Group = entry.Group,
        });
        if (entry.Key != 0) _liveByKey[entry.Key] = _entries.Count - 1;
        Count++;
        Bytes += entry.Bytes.Length;
        return true;
    }

    private (int Chunk, int Offset) Append(ReadOnlySpan<byte> bytes)
    {
        if (_chunks.Count == 0 || _used + bytes.Length > _chunks[^1].Length)
        {
            int size = _chunks.Count == 0 ? FirstChunk : Math.Min(LargestChunk, _chunks[^1].Length * 2);
            _chunks.Add(GC.AllocateUninitializedArray<byte>(Math.Max(size, bytes.Length), pinned: true));
            _used = 0;
        }
        int at = _used;
        bytes.CopyTo(_chunks[^1].AsSpan(at));
        _used += bytes.Length;
        return (_chunks.Count - 1, at);
    }

    private void Kill(int index)
    {
        var m = _entries[index];
        if (m.Dead) return;
        m.Dead = true;
        _entries[index] = m;
        if (m.Key != 0 && _liveByKey.TryGetValue(m.Key, out int live) && live == index) _liveByKey.Remove(m.Key);
        Count--;
        Bytes -= m.Length;
        _deadBytes += m.Length;
        budget.Release(m.Length);
    }

    /// <summary>Every kept message <paramref name="actor"/> may see, in order, each as an array of its own (for a joiner's send queue).</summary>
    public IEnumerable<byte[]> Replay(int actor = 0)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var m = _entries[i];
            if (m.Dead || (m.Audience != 0 && m.Audience != actor)) continue;
            yield return _chunks[m.Chunk].AsSpan(m.Offset, m.Length).ToArray();
        }
    }

    /// <summary>Forgets the entries of <paramref name="which"/>(sender, view id); the rest keep their order.</summary>
    public int RemoveWhere(Func<int, int, bool> which) => RemoveWhere((sender, viewId, _, _) => which(sender, viewId));

    /// <summary>Forgets the entries of <paramref name="which"/>(sender, view id, audience, epoch).</summary>
    public int RemoveWhere(Func<int, int, int, int, bool> which)
    {
        int n = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var m = _entries[i];
            if (m.Dead || !which(m.Sender, m.ViewId, m.Audience, m.Epoch)) continue;
            Kill(i);
            n++;
        }
        if (n > 0) CompactIfWasteful();
        return n;
    }

    /// <summary>Forgets the entries of <paramref name="group"/>.</summary>
    public int ForgetGroup(int group)
    {
        int n = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Dead || _entries[i].Group != group) continue;
            Kill(i);
            n++;
        }
        if (n > 0) CompactIfWasteful();
        return n;
    }

    /// <summary>Forgets what belonged only to games before <paramref name="epoch"/> (entries of epoch 0 belong to the table and stay).</summary>
    public int ForgetEpochsBefore(int epoch) => RemoveWhere((_, _, _, e) => e != 0 && e < epoch);

    /// <summary>Rewrites the chunks without the forgotten entries once those outweigh the kept ones.</summary>
    private void CompactIfWasteful()
    {
        if (_deadBytes < CompactAtDeadBytes || _deadBytes < Bytes) return;
        var chunks = _chunks.ToList();
        var entries = _entries.ToList();
        _chunks.Clear();
        _entries.Clear();
        _liveByKey.Clear();
        _used = 0;
        _deadBytes = 0;
        foreach (var m in entries)
        {
            if (m.Dead) continue;
            var (chunk, offset) = Append(chunks[m.Chunk].AsSpan(m.Offset, m.Length));
            var moved = m;
            moved.Chunk = chunk;
            moved.Offset = offset;
            _entries.Add(moved);
            if (m.Key != 0) _liveByKey[m.Key] = _entries.Count - 1;
        }
    }

    /// <summary>Empties the log and gives its bytes back (the room is gone).</summary>
    public void Clear()
    {
        _chunks.Clear();
        _entries.Clear();
        _liveByKey.Clear();
        _used = 0;
        _deadBytes = 0;
        Count = 0;
        budget.Release(Bytes);
        Bytes = 0;
    }
}
