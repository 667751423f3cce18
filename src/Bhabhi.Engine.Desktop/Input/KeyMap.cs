/*
 * Pairs are built once, at type initialisation; RaylibInput walks them to poll held keys and
 * inverts them to look up tapped ones.
 */
using Raylib_cs;

namespace Bhabhi.Engine.Desktop;

/// <summary>The game's keys and the library's, matched by name (digits by their spelled-out names).</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above All: static initialisers run in textual order, and Build reads this array.
    /// </summary>
    private static readonly string[] Digits = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };

    public static readonly (Key key, KeyboardKey raylib)[] All = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = key.ToString();
            // "Digit7" has '7' at index 5, giving "Seven".
            if (name.StartsWith("Digit", StringComparison.Ordinal)) name = Digits[name[5] - '0'];
            if (Enum.TryParse<KeyboardKey>(name, out var raylib)) pairs.Add((key, raylib));
        }
        return pairs.ToArray();
    }
}
