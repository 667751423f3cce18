namespace Bhabhi.Server.Rooms;

/// <summary>What a room name or nick name may hold: 1..max characters, no control or lone surrogate characters. Spaces count and are kept.</summary>
internal static class NameRules
{
    /// <summary>Null when <paramref name="name"/> is acceptable, otherwise what is wrong with it.</summary>
    public static string? Problem(string? name, int maxLength, string what)
    {
        if (string.IsNullOrEmpty(name)) return $"The {what} is empty.";
        if (name.Length > maxLength) return $"The {what} is longer than {maxLength} characters.";
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\uFFFE' or '\uFFFF')
                return $"The {what} holds a control character.";
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return $"The {what} holds a broken character.";
        }
        return null;
    }
}
