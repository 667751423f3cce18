using System.Collections.Concurrent;

namespace Bhabhi.Network.Transport;

/// <summary>
/// One timer for every peer that checks at the same period, instead of a timer and a task per
/// connection: a server holding ten thousand idle connections wakes once per period for all of
/// them, not twenty thousand times a second. Each peer's deadlines (silence, a stuck send, a
/// closing handshake) are checked on each tick, as each peer's own timer did.
/// </summary>
internal sealed class PeerWatchdog
{
    private static readonly ConcurrentDictionary<long, PeerWatchdog> ByPeriod = new();

    private readonly ConcurrentDictionary<WirePeer, byte> _peers = new();
    private readonly Timer _timer;
    private int _ticking;

    private PeerWatchdog(TimeSpan period) => _timer = new Timer(_ => Tick(), null, period, period);

    /// <summary>Watches <paramref name="peer"/> every <paramref name="period"/> until the returned handle is disposed.</summary>
    public static IDisposable Watch(WirePeer peer, TimeSpan period)
    {
        var dog = ByPeriod.GetOrAdd(period.Ticks, _ => new PeerWatchdog(period));
        dog._peers.TryAdd(peer, 0);
        return new Registration(dog, peer);
    }

    private void Tick()
    {
        // A tick that takes longer than the period (a loaded machine) is not run twice at once.
        if (Interlocked.Exchange(ref _ticking, 1) == 1) return;
        try
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            // Walked in place: the Keys snapshot was an array of every peer per tick (a large object with
            // ten thousand of them, twice a second: the idle server's memory crept by it between collections).
            foreach (var (peer, _) in _peers)
                if (peer.CheckDeadlines(now)) _peers.TryRemove(peer, out _);
        }
        finally
        {
            Volatile.Write(ref _ticking, 0);
        }
    }

    private sealed class Registration(PeerWatchdog dog, WirePeer peer) : IDisposable
    {
        public void Dispose() => dog._peers.TryRemove(peer, out _);
    }
}
