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
    // The room this device is in and the player count it will reach once the bots asked for have
    // arrived. It is kept for that room object, not its name: a room of the same name joined later
    // is another room (the bots of the first one are long gone), and a count kept under the name
    // hid "Fill with bots" there and made --bots ask for none.
    private static readonly DeviceLocal<(Room? room, int count)> _expected = new(() => (null, 0));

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
        _expected.Value = (room, Expected(room) + count);
        Log.Info($"Asked for {count} bot(s) for room '{room.Name}'.");
        return count;
    }

    private static int Expected(Room room)
    {
        var (asked, count) = _expected.Value;
        return ReferenceEquals(asked, room) ? Math.Max(count, room.PlayerCount) : room.PlayerCount;
    }
}
