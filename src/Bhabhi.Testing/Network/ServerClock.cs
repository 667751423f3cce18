using Bhabhi.Engine;
using Microsoft.Extensions.Time.Testing;

namespace Bhabhi.Testing.Network;

/// <summary>
/// The room server's clock (its referees' timers, such as a duel's late choice) run by the devices'
/// game time instead of the wall clock: set on the server before the first table deals, and moved
/// on after the test steps its devices, to the furthest device clock. A timer then fires at the
/// same game moment on a busy machine as on an idle one, and no test waits on the wall clock for it.
/// </summary>
public sealed class ServerClock
{
    private readonly FakeTimeProvider _time = new();
    private double _at;

    private ServerClock() { }

    /// <summary>A clock that now runs <paramref name="server"/>'s referees.</summary>
    public static ServerClock On(TestServer server)
    {
        var clock = new ServerClock();
        server.Server.Time = clock._time;
        return clock;
    }

    /// <summary>Game seconds the server has seen pass.</summary>
    public double Seconds => _at;

    /// <summary>Moves the clock on to the latest of the devices' game times (never back); the timers due run now, on this thread.</summary>
    public void Follow(IEnumerable<Device> devices)
    {
        double latest = devices.Select(d => d.Run(() => d.Time.TimeAsDouble)).DefaultIfEmpty(_at).Max();
        if (latest <= _at) return;
        _time.Advance(TimeSpan.FromSeconds(latest - _at));
        _at = latest;
    }
}
