using System.Security.Cryptography;

namespace Bhabhi.Rules;

/// <summary>Where a deal's randomness comes from.</summary>
public interface IDealRandom
{
    /// <summary>A uniformly chosen whole number in 0..<paramref name="maxExclusive"/>-1.</summary>
    int Next(int maxExclusive);
}

/// <summary>The referee's deals: the operating system's cryptographic random source, which no player can predict.</summary>
public sealed class SecureDealRandom : IDealRandom
{
    public int Next(int maxExclusive) => RandomNumberGenerator.GetInt32(maxExclusive);
}

/// <summary>
/// Deals that can be played again exactly, for tests only: SplitMix64 from a seed, fully defined
/// here, so a seed deals the same cards on every machine and runtime.
/// </summary>
public sealed class SeededDealRandom(long seed) : IDealRandom
{
    private ulong _state = unchecked((ulong)seed);

    public int Next(int maxExclusive)
    {
        if (maxExclusive <= 0) throw new ArgumentOutOfRangeException(nameof(maxExclusive));
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z % (ulong)maxExclusive);
    }
}

public static class Shuffle
{
    /// <summary>The cards in a uniformly random order (Fisher-Yates).</summary>
    public static List<int> Of(IEnumerable<int> cards, IDealRandom random)
    {
        var list = cards.ToList();
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
