using System.Numerics;

namespace Bhabhi.Network;

/// <summary>The kinds of values that travel in messages, events, properties and streams.</summary>
internal static class WireValues
{
    public static bool IsArgument(object? v) => v is null or int or int[] or string or float or bool;

    public static bool IsStreamValue(object? v) => IsArgument(v) || v is Vector2 or Vector3;
}
