using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Bhabhi.Server;

/// <summary>
/// The server's counters, published through System.Diagnostics.Metrics under the meter
/// "Bhabhi.Server" (watch with <c>dotnet-counters monitor --counters Bhabhi.Server</c>, or scrape
/// /metrics with <c>--metrics</c>). The meter's scope is this object, so an exporter can tell the
/// meters of two servers in one process apart.
/// </summary>
public sealed class ServerMetrics : IDisposable
{
    public const string MeterName = "Bhabhi.Server";

    private readonly Meter _meter;
    private readonly Counter<long> _received;
    private readonly Counter<long> _relayed;
    private readonly Counter<long> _dropped;
    private readonly Counter<long> _welcomed;
    private readonly Counter<long> _closed;
    private readonly Counter<long> _joined;
    private readonly Counter<long> _refused;
    private readonly Histogram<double> _refereeCheck;
    private readonly StripedCounter _receivedTotal = new();
    private readonly StripedCounter _relayedTotal = new();
    private long _rateSampleTicks = Stopwatch.GetTimestamp();
    private long _rateSampleCount;
    private double _lastRate;

    /// <summary>The meter (one per server, so that servers in one process can be told apart).</summary>
    public Meter Meter => _meter;

    internal ServerMetrics(Func<int> rooms, Func<int> players, Func<int> connections)
    {
        _meter = new Meter(new MeterOptions(MeterName) { Scope = this });
        _meter.CreateObservableGauge("bhabhi.rooms", rooms, description: "Rooms open now");
        _meter.CreateObservableGauge("bhabhi.players", players, description: "Players in rooms now");
        _meter.CreateObservableGauge("bhabhi.connections", connections, description: "Connected clients now");
        _meter.CreateObservableGauge("bhabhi.messages.relayed_per_second", RelayedPerSecond, unit: "{message}/s",
            description: "Messages delivered to clients per second, since the last reading");
        _received = _meter.CreateCounter<long>("bhabhi.messages.received", "{message}", "Messages received from clients");
        _relayed = _meter.CreateCounter<long>("bhabhi.messages.relayed", "{message}", "Messages delivered to clients");
        _dropped = _meter.CreateCounter<long>("bhabhi.messages.dropped", "{message}", "Malformed, oversized or over-rate messages dropped");
        // Per-client events are counted here rather than logged one line each.
        _welcomed = _meter.CreateCounter<long>("bhabhi.connections.welcomed", "{connection}", "Connections that said hello and were admitted");
        _closed = _meter.CreateCounter<long>("bhabhi.connections.closed", "{connection}", "Connections that ended, by reason");
        _joined = _meter.CreateCounter<long>("bhabhi.rooms.joined", "{player}", "Players that entered a room (created or joined)");
        _refused = _meter.CreateCounter<long>("bhabhi.refusals", "{refusal}", "Requests refused, by reason (a full server, a full room, a name taken, a 503 at the door, ...)");
        _refereeCheck = _meter.CreateHistogram<double>("bhabhi.referee.check", "ms", "Time the table's referee took to check a table message, by verdict (relayed or refused)",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10] });
    }

    public long ReceivedTotal => _receivedTotal.Sum;
    public long RelayedTotal => _relayedTotal.Sum;

    internal void Received()
    {
        _receivedTotal.Add(1);
        _received.Add(1);
    }

    internal void Relayed(int deliveries)
    {
        if (deliveries <= 0) return;
        _relayedTotal.Add(deliveries);
        _relayed.Add(deliveries);
    }

    internal void Welcomed() => _welcomed.Add(1);

    internal void Closed(Bhabhi.Network.Transport.PeerCloseReason reason) => _closed.Add(1, new KeyValuePair<string, object?>("reason", ReasonNames[(int)reason]));

    internal void Joined() => _joined.Add(1);

    /// <summary>A table message the referee checked, how long that took, and whether it passed.</summary>
    internal void Refereed(TimeSpan took, bool passed) =>
        _refereeCheck.Record(took.TotalMilliseconds, new KeyValuePair<string, object?>("verdict", passed ? "relayed" : "refused"));

    /// <summary>A refusal told to a client (an error code's name) or a connection turned away at the door.</summary>
    internal void Refused(string reason) => _refused.Add(1, new KeyValuePair<string, object?>("reason", reason));

    private static readonly string[] ReasonNames = Enum.GetNames<Bhabhi.Network.Transport.PeerCloseReason>();

    internal void Dropped(string why) => _dropped.Add(1, new KeyValuePair<string, object?>("reason", why));

    private double RelayedPerSecond()
    {
        lock (_meter)
        {
            long now = Stopwatch.GetTimestamp();
            double seconds = (now - _rateSampleTicks) / (double)Stopwatch.Frequency;
            if (seconds < 0.5) return _lastRate;
            long count = RelayedTotal;
            _lastRate = (count - _rateSampleCount) / seconds;
            _rateSampleCount = count;
            _rateSampleTicks = now;
            return _lastRate;
        }
    }

    public void Dispose() => _meter.Dispose();
}

/// <summary>
/// A total that many threads add to at once: each core adds to a slot of its own (on its own cache
/// line), and a reading sums them. One shared counter made every core wait for the others' writes
/// twice per relayed message.
/// </summary>
internal sealed class StripedCounter
{
    private const int Stride = 16; // longs per slot: 128 bytes, two cache lines
    private readonly long[] _slots = new long[Math.Max(1, Environment.ProcessorCount) * Stride];

    public void Add(long amount)
    {
        int slot = Thread.GetCurrentProcessorId() % (_slots.Length / Stride);
        Interlocked.Add(ref _slots[slot * Stride], amount);
    }

    public long Sum
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < _slots.Length; i += Stride) sum += Interlocked.Read(ref _slots[i]);
            return sum;
        }
    }
}
