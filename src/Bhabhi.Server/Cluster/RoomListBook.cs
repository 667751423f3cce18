using Bhabhi.Network.Protocol;

namespace Bhabhi.Server.Cluster;

/// <summary>
/// The cluster's room list as the list grain keeps it: the newest version of every room, and a
/// change number so that a node gets only what changed since it last asked. Plain state, no
/// Orleans: the grain serialises the calls.
/// </summary>
public sealed class RoomListBook
{
    /// <summary>How long a removal is remembered; a node that has not asked for longer gets the whole list.</summary>
    public static readonly TimeSpan TombstoneAge = TimeSpan.FromSeconds(60);

    private readonly Dictionary<string, Held> _rooms = new(StringComparer.Ordinal);
    private long _seq;
    private long _prunedUpTo;

    private sealed record Held(ListedRoom Room, long Changed, DateTime At);

    public Guid Generation { get; } = Guid.NewGuid();

    /// <summary>The number of the last change.</summary>
    public long Seq => _seq;

    /// <summary>Takes the rooms that are newer than the versions held; returns how many were.</summary>
    public int Publish(IEnumerable<ListedRoom> rooms, DateTime now)
    {
        int taken = 0;
        foreach (var room in rooms)
        {
            _rooms.TryGetValue(room.Name, out var held);
            if (!room.IsNewerThan(held?.Room)) continue;
            _rooms[room.Name] = new Held(room, ++_seq, now);
            taken++;
        }
        return taken;
    }

    /// <summary>
    /// What changed after <paramref name="since"/>, oldest first, removals included; everything
    /// listed (Full) when the asker's <paramref name="generation"/> is another book's or the removals
    /// it missed are forgotten.
    /// </summary>
    public (bool Full, ListedRoom[] Rooms) Changes(Guid generation, long since, DateTime now)
    {
        Prune(now);
        if (generation != Generation || since < _prunedUpTo)
            return (true, _rooms.Values.Where(h => !h.Room.Removed).Select(h => h.Room).ToArray());
        return (false, _rooms.Values.Where(h => h.Changed > since).OrderBy(h => h.Changed).Select(h => h.Room).ToArray());
    }

    /// <summary>Removes every room of a node that has died or left; later changes it might still send are older.</summary>
    public void Forget(string node, DateTime now)
    {
        foreach (var held in _rooms.Values.Where(h => h.Room.Node == node && !h.Room.Removed).ToArray())
            _rooms[held.Room.Name] = new Held(Removal(held.Room), ++_seq, now);
    }

    /// <summary>The room's removal, newer than every change of that room its node could still send.</summary>
    public static ListedRoom Removal(ListedRoom room) => room with
    {
        Seq = ListedRoom.Final,
        Removed = true,
        PlayerCount = 0,
        ListBytes = WireCodec.Encode(new RoomList { Rooms = [new RoomEntry { Name = room.Name, MaxPlayers = room.MaxPlayers, Removed = true }] }),
    };

    private void Prune(DateTime now)
    {
        foreach (var held in _rooms.Values.Where(h => h.Room.Removed && now - h.At > TombstoneAge).ToArray())
        {
            _rooms.Remove(held.Room.Name);
            _prunedUpTo = Math.Max(_prunedUpTo, held.Changed);
        }
    }
}
