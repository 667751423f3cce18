using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Mosaic;

// JSON text, CSV, MD5 and file search.
public static partial class Utilities
{
    private static readonly JsonSerializerOptions JsonText = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// JSON text of a map of string to object, a list, a string, a bool, a number or null. Keys and
    /// strings are escaped as JSON requires (they were written raw, so a quote or a line break in a
    /// value made the text invalid). With <paramref name="addQuoteEscapes"/> the whole text is escaped
    /// once more to sit inside a quoted string: every " is written \" (and \ as \\).
    /// </summary>
    public static string ConvertToJsonString(object? data, bool addQuoteEscapes = false)
    {
        var text = new StringBuilder();
        WriteJson(text, data);
        return addQuoteEscapes ? text.ToString().Replace("\\", "\\\\").Replace("\"", "\\\"") : text.ToString();
    }

    private static void WriteJson(StringBuilder text, object? data)
    {
        switch (data)
        {
            case null:
                text.Append("null");
                break;
            case string s:
                text.Append(JsonSerializer.Serialize(s, JsonText));
                break;
            case bool b:
                text.Append(b ? "true" : "false");
                break;
            case IDictionary<string, object?> map:
                text.Append('{');
                bool first = true;
                foreach (var (key, value) in map)
                {
                    if (!first) text.Append(',');
                    first = false;
                    text.Append(JsonSerializer.Serialize(key, JsonText)).Append(':');
                    WriteJson(text, value);
                }
                text.Append('}');
                break;
            case IDictionary:
                throw new NotSupportedException("Only maps from string to object can be written as JSON.");
            case IEnumerable list:
                text.Append('[');
                bool firstItem = true;
                foreach (var item in list)
                {
                    if (!firstItem) text.Append(',');
                    firstItem = false;
                    WriteJson(text, item);
                }
                text.Append(']');
                break;
            case float or double or decimal or sbyte or byte or short or ushort or int or uint or long or ulong:
                text.Append(JsonSerializer.Serialize(data, data.GetType(), JsonText));
                break;
            case IFormattable formattable:
                text.Append(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                text.Append(data);
                break;
        }
    }

    /// <summary>
    /// One array of fields per line, split at line feeds and then at <paramref name="delimiter"/>. A
    /// carriage return ending a line (Windows line ends) is dropped; it used to stay on the last field.
    /// </summary>
    public static List<string[]> ParseCSVFile(string text, char delimiter)
    {
        var rows = new List<string[]>();
        foreach (var line in text.Split('\n'))
            rows.Add((line.EndsWith('\r') ? line[..^1] : line).Split(delimiter));
        return rows;
    }

    /// <summary>MD5 of the text's ASCII bytes as 32 lower-case hexadecimal digits.</summary>
    public static string CalculateMD5Hash(string input) => Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(input)));

    /// <summary>
    /// The first file of <paramref name="directory"/> whose name without extension is
    /// <paramref name="fileName"/>, else the first such file in its subdirectories, depth first, each
    /// level in name order; null when there is none (or the directory does not exist).
    /// </summary>
    public static string? FindFile(string fileName, string directory)
    {
        if (!Directory.Exists(directory)) return null;
        foreach (var file in Directory.GetFiles(directory).Order(StringComparer.Ordinal))
            if (Path.GetFileNameWithoutExtension(file) == fileName) return file;
        foreach (var sub in Directory.GetDirectories(directory).Order(StringComparer.Ordinal))
            if (FindFile(fileName, sub) is { } hit) return hit;
        return null;
    }
}
