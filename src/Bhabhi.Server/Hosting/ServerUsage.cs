using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Bhabhi.Server.Hosting;

/// <summary>The server's --help text and a plain message for a value the options cannot take.</summary>
public static partial class ServerUsage
{
    public static string Text()
    {
        var defaults = new RoomServerOptions();
        var text = new StringBuilder();
        text.AppendLine("Bhabhi room server");
        text.AppendLine();
        text.AppendLine("Usage: Bhabhi.Server [--urls http://HOST:PORT] [options]");
        text.AppendLine();
        text.AppendLine($"  {"--urls URL",-36} where to listen (default {defaults.Urls})");
        foreach (var (flag, key) in ServerConfiguration.Switches.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            var value = DefaultOf(defaults, key[(key.IndexOf(':') + 1)..]);
            text.AppendLine($"  {flag + " " + Placeholder(value),-36} default {Format(value)}");
        }
        text.AppendLine();
        text.AppendLine($"Every option can also be set in the environment: {ServerConfiguration.EnvironmentPrefix}{ServerConfiguration.Section}__MaxRooms=500.");
        text.AppendLine("Health check: GET /health.");
        return text.ToString();
    }

    /// <summary>"--max-rooms: 'abc' is not a whole number." for a value the binder refused; null for other failures.</summary>
    public static string? BadValue(InvalidOperationException e)
    {
        var m = BinderMessage().Match(e.Message);
        if (!m.Success) return null;
        string value = m.Groups["value"].Value, key = m.Groups["key"].Value, type = m.Groups["type"].Value;
        string flag = ServerConfiguration.Switches.FirstOrDefault(s => string.Equals(s.Value, key, StringComparison.OrdinalIgnoreCase)).Key ?? key;
        string wanted = type switch
        {
            "System.Int32" or "System.Int64" => "a whole number",
            "System.Double" or "System.Single" => "a number",
            "System.TimeSpan" => "a time span such as 00:00:05",
            "System.Boolean" => "true or false",
            _ when typeof(ServerUsage).Assembly.GetType(type) is { IsEnum: true } choices => "one of " + string.Join(", ", Enum.GetNames(choices)).ToLowerInvariant(),
            _ => $"a value of type {type}",
        };
        return $"{flag}: '{Escape(value)}' is not {wanted}.";
    }

    /// <summary>
    /// The default at a configuration path ("GameServices:DatabasePath"); an empty text stands for
    /// the value its owner works out (the "Resolved..." property beside it) when there is one.
    /// </summary>
    private static object? DefaultOf(object options, string path)
    {
        object? owner = null, value = options;
        string last = "";
        foreach (var part in path.Split(':'))
        {
            owner = value;
            last = part;
            value = owner?.GetType().GetProperty(part)?.GetValue(owner);
        }
        if (value is "" && owner?.GetType().GetProperty("Resolved" + last)?.GetValue(owner) is string resolved) return resolved;
        return value;
    }

    private static string Placeholder(object? value) => value switch
    {
        string => "PATH",
        TimeSpan => "HH:MM:SS",
        bool => "true|false",
        Enum e => string.Join("|", Enum.GetNames(e.GetType())).ToLowerInvariant(),
        _ => "N",
    };

    private static string Format(object? value) => value switch
    {
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        null => "none",
        _ => value.ToString() ?? "",
    };

    /// <summary>What the operator typed goes back to the terminal without control characters.</summary>
    private static string Escape(string s) => string.Concat(s.Select(c => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString()));

    [GeneratedRegex(@"Failed to convert configuration value '(?<value>.*)' at '(?<key>[^']+)' to type '(?<type>[^']+)'", RegexOptions.Singleline)]
    private static partial Regex BinderMessage();
}
