using System.Globalization;
using System.Text;

namespace Bhabhi.Server.Services;

/// <summary>
/// Which writing system a letter belongs to, for the leaderboard's look-alike rule: a name keeps to
/// one script (Latin "Alice" and Cyrillic "Аlice" then cannot both be shown as the same word), with
/// the mixes the languages themselves use (Japanese, Chinese and Korean beside Latin). Marks that
/// attach to any script, digits, spaces and punctuation belong to none.
/// </summary>
internal static class NameScripts
{
    private static readonly (int First, int Last, string Script)[] Ranges =
    [
        (0x0041, 0x005A, "Latin"), (0x0061, 0x007A, "Latin"), (0x00AA, 0x00AA, "Latin"), (0x00BA, 0x00BA, "Latin"),
        (0x00C0, 0x024F, "Latin"), (0x0250, 0x02AF, "Latin"), (0x1D00, 0x1DBF, "Latin"), (0x1E00, 0x1EFF, "Latin"),
        (0x2C60, 0x2C7F, "Latin"), (0xA720, 0xA7FF, "Latin"), (0xAB30, 0xAB6F, "Latin"), (0xFF21, 0xFF3A, "Latin"), (0xFF41, 0xFF5A, "Latin"),
        (0x0370, 0x03FF, "Greek"), (0x1F00, 0x1FFF, "Greek"),
        (0x0400, 0x052F, "Cyrillic"), (0x1C80, 0x1C8F, "Cyrillic"), (0x2DE0, 0x2DFF, "Cyrillic"), (0xA640, 0xA69F, "Cyrillic"),
        (0x0530, 0x058F, "Armenian"), (0x0590, 0x05FF, "Hebrew"), (0xFB1D, 0xFB4F, "Hebrew"),
        (0x0600, 0x06FF, "Arabic"), (0x0750, 0x077F, "Arabic"), (0x08A0, 0x08FF, "Arabic"), (0xFB50, 0xFDFF, "Arabic"), (0xFE70, 0xFEFF, "Arabic"),
        (0x0700, 0x074F, "Syriac"), (0x0780, 0x07BF, "Thaana"), (0x07C0, 0x07FF, "NKo"),
        (0x0900, 0x097F, "Devanagari"), (0xA8E0, 0xA8FF, "Devanagari"), (0x0980, 0x09FF, "Bengali"), (0x0A00, 0x0A7F, "Gurmukhi"),
        (0x0A80, 0x0AFF, "Gujarati"), (0x0B00, 0x0B7F, "Oriya"), (0x0B80, 0x0BFF, "Tamil"), (0x0C00, 0x0C7F, "Telugu"),
        (0x0C80, 0x0CFF, "Kannada"), (0x0D00, 0x0D7F, "Malayalam"), (0x0D80, 0x0DFF, "Sinhala"), (0x0E00, 0x0E7F, "Thai"),
        (0x0E80, 0x0EFF, "Lao"), (0x0F00, 0x0FFF, "Tibetan"), (0x1000, 0x109F, "Myanmar"),
        (0x10A0, 0x10FF, "Georgian"), (0x1C90, 0x1CBF, "Georgian"), (0x2D00, 0x2D2F, "Georgian"),
        (0x1100, 0x11FF, "Hangul"), (0x3130, 0x318F, "Hangul"), (0xA960, 0xA97F, "Hangul"), (0xAC00, 0xD7AF, "Hangul"), (0xD7B0, 0xD7FF, "Hangul"),
        (0x1200, 0x139F, "Ethiopic"), (0x13A0, 0x13FF, "Cherokee"), (0x1780, 0x17FF, "Khmer"), (0x1800, 0x18AF, "Mongolian"),
        (0x3040, 0x309F, "Hiragana"), (0x30A0, 0x30FF, "Katakana"), (0x31F0, 0x31FF, "Katakana"), (0xFF66, 0xFF9F, "Katakana"),
        (0x3100, 0x312F, "Bopomofo"), (0x31A0, 0x31BF, "Bopomofo"),
        (0x3400, 0x4DBF, "Han"), (0x4E00, 0x9FFF, "Han"), (0xF900, 0xFAFF, "Han"), (0x20000, 0x323AF, "Han"),
    ];

    /// <summary>The scripts a name may mix with Latin and each other (the rest stand alone).</summary>
    private static readonly string[][] Mixes =
    [
        ["Latin", "Han", "Hiragana", "Katakana"],
        ["Latin", "Han", "Bopomofo"],
        ["Latin", "Han", "Hangul"],
    ];

    /// <summary>
    /// Blocks of compatibility forms, which draw as ordinary letters or digits (full-width and
    /// half-width forms, mathematical letters, ligatures, letter-like symbols, circled and
    /// parenthesised letters, super- and subscripts): checked by range as well as by NFKC, since a
    /// process without the Unicode tables (the app that embeds the server) cannot normalise.
    /// </summary>
    private static readonly (int First, int Last)[] CompatibilityForms =
    [
        (0xFF00, 0xFFEF), (0x1D400, 0x1D7FF), (0xFB00, 0xFB06), (0xFB13, 0xFB17), (0x2100, 0x214F), (0x2460, 0x24FF),
        (0x1F100, 0x1F1FF), (0x2070, 0x209F), (0xFE50, 0xFE6F), (0x3200, 0x33FF), (0x2150, 0x218F),
    ];

    public static bool IsCompatibilityForm(Rune rune) => CompatibilityForms.Any(r => rune.Value >= r.First && rune.Value <= r.Last);

    /// <summary>The script of a letter, digit or mark, or null for one that belongs to every script (ASCII digits, combining accents).</summary>
    public static string? Of(Rune rune)
    {
        int v = rune.Value;
        if (v is >= '0' and <= '9') return null;
        var category = Rune.GetUnicodeCategory(rune);
        if (!(Rune.IsLetterOrDigit(rune) || category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark))
            return null;
        foreach (var (first, last, script) in Ranges)
            if (v >= first && v <= last) return script;
        // Combining marks outside any script's own block (U+0300.., U+1AB0.., U+20D0..) attach to any letter.
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return null;
        return $"U+{v >> 7 << 7:X4}"; // a script this table does not name: its block stands for it
    }

    /// <summary>Whether the scripts of one name are one, or a mix that a language writes.</summary>
    public static bool Consistent(IReadOnlyCollection<string> scripts) =>
        scripts.Count <= 1 || Mixes.Any(mix => scripts.All(s => mix.Contains(s, StringComparer.Ordinal)));
}
