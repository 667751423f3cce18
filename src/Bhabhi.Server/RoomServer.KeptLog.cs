namespace Bhabhi.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// What a room's kept log holds now: entries and bytes (the figures its limits count), or null
    /// when there is no such room. A long match must stay well inside them: what an earlier game
    /// alone needed is forgotten when the next is dealt.
    /// </summary>
    public (int Entries, long Bytes)? KeptSize(string roomName)
    {
        lock (_directory)
        {
            if (!_rooms.TryGetValue(roomName, out var room)) return null;
            lock (room.Gate) return (room.Log.Count, room.Log.Bytes);
        }
    }
}
