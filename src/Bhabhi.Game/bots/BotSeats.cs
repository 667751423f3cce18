using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Game.Bots;

/// <summary>Something that can put bots into a room: the app's bot host.</summary>
public interface IBotFiller
{
    /// <summary>Adds a bot that joins <paramref name="room"/>, named so it clashes with none of <paramref name="namesInUse"/>.</summary>
    string Add(string room, IReadOnlyCollection<string>? namesInUse = null);
}

/// <summary>
/// The table's way to fill empty seats with bots. The app sets <see cref="Filler"/> on its
/// device; a device without one (a bot, a test) offers no such control.
/// </summary>
public static class BotSeats
{
    private static readonly DeviceLocal<IBotFiller?> _filler = new(() => null);
    // The room and the player count it will reach once the bots asked for have arrived.
    private static readonly DeviceLocal<(string room, int count)> _expected = new(() => ("", 0));

    public static IBotFiller? Filler
    {
        get => _filler.Value;
        set => _filler.Value = value;
    }

    /// <summary>Seats that bots could still fill: the room's free places less the bots already on their way.</summary>
    public static int FreeSeats
    {
        get
        {
            if (Filler is null || Net.CurrentRoom is not { } room) return 0;
            return Math.Max(0, room.MaxPlayers - Expected(room));
        }
    }

    public static bool CanFill => FreeSeats > 0;

    /// <summary>Asks for bots until the room would hold its maximum; returns how many were asked for.</summary>
    public static int FillRoom() => Add(FreeSeats);

    /// <summary>Asks for up to <paramref name="count"/> bots for the current room.</summary>
    public static int Add(int count)
    {
        if (Filler is not { } filler || Net.CurrentRoom is not { } room) return 0;
        count = Math.Min(count, Math.Max(0, room.MaxPlayers - Expected(room)));
        var names = Net.PlayerList.Select(p => p.NickName).ToList();
        for (int i = 0; i < count; i++) names.Add(filler.Add(room.Name, names));
        _expected.Value = (room.Name, Expected(room) + count);
        Log.Info($"Asked for {count} bot(s) for room '{room.Name}'.");
        return count;
    }

    private static int Expected(Room room)
    {
        var (name, count) = _expected.Value;
        return name == room.Name ? Math.Max(count, room.PlayerCount) : room.PlayerCount;
    }
}
