using System.Diagnostics;
using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Testing.Network;

/// <summary>
/// Waiting for the network without advancing game time: only the receive step of the given
/// devices runs (<see cref="NetworkClient.ReceiveNow"/>), so no countdown or idle time-out fires
/// while a test waits. Every wait is bounded by a round count and by <see cref="Timeout"/> of wall
/// clock (a failure guard, not a delay: a wait returns as soon as its condition holds).
/// </summary>
public static class NetWait
{
    /// <summary>Wall-clock bound of one wait.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Bound on the receive rounds of one wait.</summary>
    public const int MaxRounds = 200_000;

    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(50);

    /// <summary>Receives on <paramref name="devices"/> until <paramref name="condition"/> holds.</summary>
    public static Task UntilAsync(Func<bool> condition, params Device[] devices) => UntilAsync("the condition", condition, devices);

    /// <summary>As above; <paramref name="what"/> names the condition in the failure message.</summary>
    public static async Task UntilAsync(string what, Func<bool> condition, params Device[] devices)
    {
        var clients = devices.Select(d => d.Network()).ToArray();
        var watch = Stopwatch.StartNew();
        for (int round = 0; round < MaxRounds; round++)
        {
            foreach (var c in clients) c.ReceiveNow();
            if (condition()) return;
            var left = Timeout - watch.Elapsed;
            if (left <= TimeSpan.Zero) break;
            var slice = left < Slice ? left : Slice;
            await (clients.Length == 0 ? Task.Delay(slice) : Task.WhenAny(clients.Select(c => c.WaitForIncomingAsync(slice))));
        }
        throw new TimeoutException($"Waited {watch.Elapsed.TotalSeconds:0.0} s for {what}; it did not happen.{Describe(devices)}");
    }

    /// <summary>The synchronous form of <see cref="UntilAsync(string, Func{bool}, Device[])"/>.</summary>
    public static void Until(string what, Func<bool> condition, params Device[] devices) =>
        UntilAsync(what, condition, devices).GetAwaiter().GetResult();

    public static void Until(Func<bool> condition, params Device[] devices) => Until("the condition", condition, devices);

    /// <summary>Connects every device (nick name = device name unless set) and waits until each is ready.</summary>
    public static async Task ConnectAsync(params Device[] devices)
    {
        foreach (var d in devices)
        {
            var c = d.Network();
            if (c.NickName.Length == 0) c.NickName = d.Name;
            if (c.State == ClientState.Disconnected) c.ConnectUsingSettings();
        }
        await UntilAsync("every device to connect", () => devices.All(d => d.Network().IsConnectedAndReady), devices);
    }

    /// <summary>
    /// Joins (or creates) <paramref name="room"/> with each device in turn, so the arrival order is
    /// the order given. With <paramref name="loadScene"/>, each device then loads that scene (which
    /// releases the room's held messages) and the wait ends when every device sees all of them.
    /// </summary>
    public static async Task JoinRoomAsync(string room, int? loadScene, params Device[] devices)
    {
        foreach (var d in devices)
        {
            var c = d.Network();
            if (!c.JoinOrCreateRoom(room)) throw new InvalidOperationException($"{d} cannot join now: it is {c.State}.");
            await UntilAsync($"{d.Name} to join room '{room}'", () => c.InRoom || c.State != ClientState.Joining, d);
            if (!c.InRoom) throw new InvalidOperationException($"{d} could not join room '{room}' (see its log: {string.Join(" | ", d.Log.Lines.TakeLast(3))}).");
            if (loadScene is { } index) d.Scenes.LoadSceneNow(index);
        }
        if (loadScene is not null)
            await UntilAsync($"every device to see {devices.Length} players in '{room}'",
                () => devices.All(d => d.Network().CurrentRoom?.PlayerCount == devices.Length), devices);
    }

    private static string Describe(Device[] devices) => string.Concat(devices.Select(d =>
    {
        var c = d.Network();
        var room = c.CurrentRoom is { } r ? $"room '{r.Name}' {r.PlayerCount}/{r.MaxPlayers}, master #{r.MasterClientId}" : "no room";
        var held = c.IsMessageQueueRunning ? "" : ", messages held until a scene load";
        var last = d.Log.Lines.TakeLast(2).ToArray();
        return $"\n  {d.Name}: {c.State}, {room}{held}, waiting {c.WaitingMessageCount}; last log: {(last.Length == 0 ? "-" : string.Join(" | ", last))}";
    }));
}
