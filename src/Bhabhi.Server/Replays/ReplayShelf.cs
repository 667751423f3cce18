using Bhabhi.Rules.Replay;

namespace Bhabhi.Server.Replays;

/// <summary>One kept replay: what the list shows of it, and the file.</summary>
public sealed record KeptReplay(long Id, string Room, string Family, string? Rule, IReadOnlyList<string> Players, DateTimeOffset Finished,
    int Moves, IReadOnlyList<int> Winners, byte[] File)
{
    public string FileName => $"{Finished.UtcDateTime:yyyyMMdd-HHmmss}-{Id}{ReplayCodec.Extension}";
}

/// <summary>
/// The replays of the server's finished matches: the last <see cref="RoomServerOptions.ReplaysPerRoom"/>
/// of each room name, and at most <see cref="RoomServerOptions.MaxReplayBytes"/> in all (the oldest
/// goes first). A room's replays outlive the room: its players look at the game they just played
/// after they have left it. Kept in memory; a restart forgets them.
/// </summary>
public sealed class ReplayShelf(int perRoom, long maxBytes)
{
    private readonly object _gate = new();
    private readonly Dictionary<string, LinkedList<KeptReplay>> _byRoom = new(StringComparer.Ordinal);
    private readonly LinkedList<KeptReplay> _oldestFirst = new();
    private readonly Dictionary<long, LinkedListNode<KeptReplay>> _byId = new();
    private long _nextId;
    private long _bytes;

    /// <summary>Bytes of all kept files.</summary>
    public long Bytes
    {
        get { lock (_gate) return _bytes; }
    }

    public int Count
    {
        get { lock (_gate) return _byId.Count; }
    }

    /// <summary>Keeps the replay of a finished match; null when the shelf keeps none (no room for any, or turned off).</summary>
    public KeptReplay? Keep(ReplayFile replay)
    {
        if (perRoom <= 0) return null;
        var bytes = ReplayCodec.Write(replay);
        if (bytes.Length > maxBytes) return null;
        lock (_gate)
        {
            var kept = new KeptReplay(++_nextId, replay.Room, replay.Family, replay.Rule, replay.Players, replay.Finished, replay.Moves.Count,
                replay.Result.Winners, bytes);
            if (!_byRoom.TryGetValue(replay.Room, out var room)) _byRoom[replay.Room] = room = new LinkedList<KeptReplay>();
            room.AddFirst(kept);
            _byId[kept.Id] = _oldestFirst.AddLast(kept);
            _bytes += bytes.Length;
            while (room.Count > perRoom) Drop(room.Last!.Value);
            while (_bytes > maxBytes && _oldestFirst.First is { } oldest) Drop(oldest.Value);
            return kept;
        }
    }

    private void Drop(KeptReplay replay)
    {
        if (!_byId.Remove(replay.Id, out var node)) return;
        _oldestFirst.Remove(node);
        _bytes -= replay.File.Length;
        if (_byRoom.TryGetValue(replay.Room, out var room))
        {
            room.Remove(replay);
            if (room.Count == 0) _byRoom.Remove(replay.Room);
        }
    }

    /// <summary>The replays kept of a room's matches, newest first.</summary>
    public IReadOnlyList<KeptReplay> Of(string room)
    {
        lock (_gate) return _byRoom.TryGetValue(room, out var list) ? list.ToList() : [];
    }

    /// <summary>A kept replay by its number, or null.</summary>
    public KeptReplay? Find(long id)
    {
        lock (_gate) return _byId.TryGetValue(id, out var node) ? node.Value : null;
    }
}
