using System.Globalization;
using System.Text;

namespace Bhabhi.Server.Rooms;

/// <summary>
/// What a room name or nick name may be. Names are listed to strangers, so two names that look
/// alike must be the same name and a name must show what it is: a name is trimmed and brought to
/// one Unicode form (NFC, where the process has the Unicode tables), holds 1..max characters, at
/// least one of them visible, and no control, formatting (bidi overrides, zero-width characters,
/// the byte-order mark) or invisible filler character, nor any space but the ordinary one.
/// </summary>
internal static class NameRules
{
    // Invariant-globalization processes (the app that embeds the server) have no normalisation tables;
    // their names are checked as they come.
    private static readonly bool CanNormalize = "e\u0301".Normalize() == "\u00E9";

    // Letters and symbols that draw as nothing (Hangul and half-width fillers, the braille blank,
    // the combining grapheme joiner, Khmer inherent vowels).
    private static readonly int[] Fillers = [0x115F, 0x1160, 0x3164, 0xFFA0, 0x2800, 0x034F, 0x17B4, 0x17B5];

    /// <summary>Null when <paramref name="name"/> is acceptable (as <paramref name="normalized"/>), otherwise what is wrong with it, for the player.</summary>
    public static string? Check(string? name, int maxLength, string what, out string normalized)
    {
        normalized = "";
        if (string.IsNullOrEmpty(name)) return $"The {what} is empty.";
        if (name.Length > maxLength * 4) return $"The {what} is longer than {maxLength} characters.";
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { i++; continue; }
            if (char.IsSurrogate(name[i])) return $"The {what} holds a broken character.";
        }
        var text = (CanNormalize ? name.Normalize(NormalizationForm.FormC) : name).Trim();
        if (text.Length == 0) return $"The {what} has no visible character.";
        if (text.Length > maxLength) return $"The {what} is longer than {maxLength} characters.";
        bool visible = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Hidden(rune)) return $"The {what} holds an invisible or formatting character (U+{rune.Value:X4}).";
            visible |= Shows(rune);
        }
        if (!visible) return $"The {what} has no visible character.";
        normalized = text;
        return null;
    }

    /// <summary>As <see cref="Check"/>, for names that are refused, not rewritten (template and method names).</summary>
    public static string? Problem(string? name, int maxLength, string what)
    {
        if (string.IsNullOrEmpty(name)) return $"The {what} is empty.";
        if (name.Length > maxLength) return $"The {what} is longer than {maxLength} characters.";
        foreach (var c in name)
        {
            // Method names are checked on every message the server relays: ASCII is decided without the Unicode tables.
            if (c is >= ' ' and < '\u007f') continue;
            if (char.IsControl(c) || char.IsSurrogate(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return $"The {what} holds a control or formatting character.";
        }
        return null;
    }

    private static bool Hidden(Rune rune)
    {
        if (rune.Value == ' ') return false;
        if (Rune.IsWhiteSpace(rune) || Array.IndexOf(Fillers, rune.Value) >= 0) return true;
        return Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.SpaceSeparator;
    }

    private static bool Shows(Rune rune) => Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.SpaceSeparator or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.SpacingCombiningMark => false,
        _ => true,
    };
}
