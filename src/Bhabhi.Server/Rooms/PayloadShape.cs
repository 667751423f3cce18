using System.Text;
using Bhabhi.Network.Protocol;

namespace Bhabhi.Server.Rooms;

/// <summary>
/// The shape every relayed payload must have before anyone else sees it: no missing arrays or
/// entries, only the wire's value kinds where they belong (vectors only in streams), property keys
/// that are names. What passes here cannot make a receiving device trip over its structure. Each
/// check answers null when the payload is sound, otherwise what is wrong; none allocates on the
/// sound path.
/// </summary>
internal static class PayloadShape
{
    public const int MaxStreamEntries = 1024;
    public const int MaxPropertyKeyLength = 64;

    /// <summary>Table-message arguments and event content: plain values only.</summary>
    public static string? Arguments(object?[]? values, string what)
    {
        if (values is null) return $"{what} missing";
        foreach (var v in values)
            if (!WireValue.IsArgument(v)) return $"a {v!.GetType().Name} in {what}";
        return null;
    }

    public static string? StreamEntries(StreamEntry[]? entries)
    {
        if (entries is null) return "a stream tick without entries";
        if (entries.Length > MaxStreamEntries) return $"more than {MaxStreamEntries} stream entries";
        foreach (var e in entries)
        {
            if (e is null) return "a nil stream entry";
            if (e.ViewId <= 0) return $"a stream entry for view id {e.ViewId}";
            if (e.Values is null) return $"a stream entry for view {e.ViewId} without values";
            foreach (var v in e.Values)
                if (!WireValue.IsStreamValue(v)) return $"a {v!.GetType().Name} in the stream of view {e.ViewId}";
        }
        return null;
    }

    /// <summary>A property change or expectation: name-like keys, plain values (null = remove / absent).</summary>
    public static string? Properties(Dictionary<string, object?>? map)
    {
        if (map is null) return null;
        foreach (var (key, value) in map)
        {
            if (NameRules.Problem(key, MaxPropertyKeyLength, "property key") is { } problem) return $"{problem} ('{Bhabhi.Network.WireText.Escape(key, MaxPropertyKeyLength)}')";
            if (!WireValue.IsArgument(value)) return $"a {value!.GetType().Name} as the value of '{key}'";
        }
        return null;
    }

    /// <summary>What a property costs as it travels and is kept: its key and its value, about as MessagePack writes them.</summary>
    public static int PropertySize(string key, object? value) => Encoding.UTF8.GetByteCount(key) + 2 + value switch
    {
        null => 0,
        bool => 1,
        int or float => 5,
        string s => Encoding.UTF8.GetByteCount(s) + 5,
        int[] a => a.Length * 5 + 5,
        _ => 16,
    };
}
