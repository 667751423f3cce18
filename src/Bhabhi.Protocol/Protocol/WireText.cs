namespace Bhabhi.Network;

/// <summary>Short, safe descriptions of wire values for log lines.</summary>
public static class WireText
{
    public static string Describe(object? value) => value switch
    {
        null => "null",
        int[] a => "[" + string.Join(",", a.Take(16)) + (a.Length > 16 ? ",…" : "") + "]",
        string s => "\"" + (s.Length > 40 ? s[..40] + "…" : s) + "\"",
        float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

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
