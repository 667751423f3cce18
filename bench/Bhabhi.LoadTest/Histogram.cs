using System.Globalization;
using System.Numerics;
using System.Text;

namespace Bhabhi.LoadTest;

/// <summary>
/// Latencies in microseconds, counted in buckets (exact below 2 ms, then 256 steps per doubling,
/// under 0.4% apart), so that millions of samples from several processes merge cheaply and the
/// tail percentiles stay exact enough to compare. One histogram per phase serves every client of a
/// process (<see cref="AddConcurrent"/>): one per client was 60 KB each, gigabytes at 20,000 clients.
/// </summary>
internal sealed class Histogram
{
    private const int Linear = 2048;
    private const int LinearBits = 11;
    private const int StepsBits = 8;
    private readonly long[] _counts = new long[Linear + (32 - LinearBits) * (1 << StepsBits)];

    private long _count;
    private long _max;

    public long Count { get => _count; private set => _count = value; }
    public long MaxMicros { get => _max; private set => _max = value; }

    public void Add(long micros)
    {
        if (micros < 0) micros = 0;
        if (micros > int.MaxValue) micros = int.MaxValue;
        _counts[Index((int)micros)]++;
        Count++;
        if (micros > MaxMicros) MaxMicros = micros;
    }

    /// <summary>As <see cref="Add"/>, safe to call from several threads at once.</summary>
    public void AddConcurrent(long micros)
    {
        if (micros < 0) micros = 0;
        if (micros > int.MaxValue) micros = int.MaxValue;
        Interlocked.Increment(ref _counts[Index((int)micros)]);
        Interlocked.Increment(ref _count);
        long max;
        while (micros > (max = Interlocked.Read(ref _max)) && Interlocked.CompareExchange(ref _max, micros, max) != max) { }
    }

    public void Merge(Histogram other)
    {
        for (int i = 0; i < _counts.Length; i++) _counts[i] += other._counts[i];
        Count += other.Count;
        MaxMicros = Math.Max(MaxMicros, other.MaxMicros);
    }

    /// <summary>The latency in milliseconds below which a fraction <paramref name="p"/> of the samples lie.</summary>
    public double PercentileMs(double p)
    {
        if (Count == 0) return 0;
        long rank = Math.Min(Count - 1, (long)(p * Count));
        long seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen > rank) return Math.Min(LowerBound(i), MaxMicros) / 1000.0;
        }
        return MaxMicros / 1000.0;
    }

    private static int Index(int v)
    {
        if (v < Linear) return v;
        int top = 31 - BitOperations.LeadingZeroCount((uint)v); // >= LinearBits
        int step = (v >> (top - StepsBits)) & ((1 << StepsBits) - 1);
        return Linear + (top - LinearBits) * (1 << StepsBits) + step;
    }

    private static long LowerBound(int index)
    {
        if (index < Linear) return index;
        int top = (index - Linear) / (1 << StepsBits) + LinearBits;
        int step = (index - Linear) % (1 << StepsBits);
        return (1L << top) + ((long)step << (top - StepsBits));
    }

    /// <summary>"max;index:count,index:count" (only the buckets in use), for a worker's result line.</summary>
    public string Serialize()
    {
        var text = new StringBuilder();
        text.Append(MaxMicros.ToString(CultureInfo.InvariantCulture)).Append(';');
        for (int i = 0; i < _counts.Length; i++)
            if (_counts[i] != 0) text.Append(i).Append(':').Append(_counts[i]).Append(',');
        return text.ToString();
    }

    public static Histogram Parse(string text)
    {
        var h = new Histogram();
        var parts = text.Split(';');
        h.MaxMicros = long.Parse(parts[0], CultureInfo.InvariantCulture);
        foreach (var pair in parts[1].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = pair.IndexOf(':');
            long n = long.Parse(pair.AsSpan(colon + 1), CultureInfo.InvariantCulture);
            h._counts[int.Parse(pair.AsSpan(0, colon), CultureInfo.InvariantCulture)] += n;
            h.Count += n;
        }
        return h;
    }
}
