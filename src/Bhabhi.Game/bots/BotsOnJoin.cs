using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Game.Bots;

/// <summary>
/// Adds a number of bots to every room this device joins (the app's --bots), so one person can
/// start a whole table. Lives across scene loads.
/// </summary>
public sealed class BotsOnJoin : Component
{
    public int Count { get; set; }

    /// <summary>The room (this stay in it, not its name: a room of that name joined again wants bots again) already filled.</summary>
    private Room? _filledRoom;

    protected override void OnCreate() => SceneObject.DontDestroyOnLoad(SceneObject);

    protected override void OnFrame()
    {
        if (Net.CurrentRoom is not { } room)
        {
            _filledRoom = null;
            return;
        }
        if (ReferenceEquals(_filledRoom, room) || !Net.InRoom) return;
        _filledRoom = room;
        BotSeats.Add(Count);
    }
}
