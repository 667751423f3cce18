/*
 * Turns wire values into short text for log lines and error messages. Describe shows a value and
 * passes strings through Escape, which scans with FirstUnsafe and rebuilds the text only when that
 * finds something to escape. TypeName and Signature show types instead of values.
 */
using System.Globalization;
using System.Text;

namespace Bhabhi.Network;

/// <summary>Short, safe descriptions of wire values for log lines.</summary>
public static class WireText
{
    public static string Describe(object? value) => value switch
    {
        null => "null",
        int[] a => "[" + string.Join(",", a.Take(16)) + (a.Length > 16 ? ",…" : "") + "]",
        string s => "\"" + Escape(s, 40) + "\"",
        float f => f.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// A peer's text made safe for one log line: control, format and line-separator characters
    /// (newlines, escapes, bidi overrides, zero-width characters) written as escapes, so a peer
    /// can neither forge a line nor hide text; cut after <paramref name="max"/> characters.
    /// </summary>
    public static string Escape(string? text, int max = 80)
    {
        if (text is null) return "null";
        // The limit counts input characters before escaping, so the result can exceed it: with max
        // 2, two newlines and an x give two 2-character escapes plus the ellipsis, five
        // characters.
        bool cut = text.Length > max;
        var span = cut ? text.AsSpan(0, max) : text.AsSpan();
        int first = FirstUnsafe(span);
        if (first < 0) return cut ? string.Concat(span, "…") : text;

        var b = new StringBuilder(span.Length + 16);
        b.Append(span[..first]);
        for (int i = first; i < span.Length; i++)
        {
            char c = span[i];
            if (char.IsHighSurrogate(c) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1]))
            {
                b.Append(c).Append(span[++i]);
                continue;
            }
            if (!IsUnsafe(c)) { b.Append(c); continue; }
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => $"\\u{(int)c:X4}",
            });
        }
        if (cut) b.Append('…');
        return b.ToString();
    }

    private static int FirstUnsafe(ReadOnlySpan<char> span)
    {
        for (int i = 0; i < span.Length; i++)
        {
            // Skipping whole pairs lets text with emoji but nothing to escape return -1 and avoid
            // the rebuild.
            if (char.IsHighSurrogate(span[i]) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1])) { i++; continue; }
            if (IsUnsafe(span[i])) return i;
        }
        return -1;
    }

    private static bool IsUnsafe(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate;

    /// <summary>
    /// Unlisted types fall back to their .NET name, so a Vector3 gives "Vector3".
    /// </summary>
    public static string TypeName(object? value) => value switch
    {
        null => "null",
        int => "int",
        int[] => "int[]",
        string => "string",
        float => "float",
        bool => "bool",
        _ => value.GetType().Name,
    };

    public static string Signature(IEnumerable<object?> args) => "(" + string.Join(", ", args.Select(TypeName)) + ")";
}
