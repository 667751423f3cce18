using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;

namespace Bhabhi.Server.Hosting;

/// <summary>What an option's value is: how it is read, checked, shown in --help and in the start-up log.</summary>
public enum OptionUnit
{
    /// <summary>A whole number, 0 or more.</summary>
    Count,
    /// <summary>A whole number of bytes, 0 or more; KiB, MiB and GiB may follow.</summary>
    Bytes,
    /// <summary>A number per second, 0 or more.</summary>
    PerSecond,
    /// <summary>Bytes per second, 0 or more; KiB, MiB and GiB may follow.</summary>
    BytesPerSecond,
    /// <summary>A time above zero: 250ms, 5s, 2m, 1h, 30d or 00:00:05.</summary>
    Time,
    /// <summary>A TCP port, 1 to 65535.</summary>
    Port,
    /// <summary>On or off: true or false (the option alone means true).</summary>
    Switch,
    /// <summary>A file or folder.</summary>
    Path,
    /// <summary>One or more http:// or https:// addresses to listen on, separated by ';'.</summary>
    ListenUrls,
    /// <summary>A ws:// or wss:// address.</summary>
    WebSocketUrl,
    /// <summary>An IPv4 or IPv6 address.</summary>
    IpAddress,
    /// <summary>HOST:PORT, with comma-separated settings after it (a Redis connection string).</summary>
    HostPort,
    /// <summary>A name of letters, digits, '.', '_' and '-'.</summary>
    Name,
    /// <summary>One of the names of the option's enumeration.</summary>
    Choice,
    /// <summary>A share from 0 to 1 (0.9: nine tenths).</summary>
    Fraction,
    /// <summary>A password or key: any text; the start-up log says only whether it is set.</summary>
    Secret,
}

/// <summary>Reading, checking and showing values of each <see cref="OptionUnit"/>.</summary>
public static partial class OptionUnits
{
    /// <summary>The placeholder --help shows after the option.</summary>
    public static string Placeholder(OptionUnit unit, Type type) => unit switch
    {
        OptionUnit.Count => "N",
        OptionUnit.Bytes => "BYTES",
        OptionUnit.PerSecond => "N",
        OptionUnit.BytesPerSecond => "BYTES",
        OptionUnit.Time => "TIME",
        OptionUnit.Port => "PORT",
        OptionUnit.Switch => "[true|false]",
        OptionUnit.Path => "PATH",
        OptionUnit.ListenUrls => "URL[;URL]",
        OptionUnit.WebSocketUrl => "ws://HOST:PORT/bhabhi",
        OptionUnit.IpAddress => "IP",
        OptionUnit.HostPort => "HOST:PORT[,...]",
        OptionUnit.Name => "NAME",
        OptionUnit.Choice => string.Join("|", Enum.GetNames(type)).ToLowerInvariant(),
        OptionUnit.Fraction => "0..1",
        OptionUnit.Secret => "SECRET",
        _ => "VALUE",
    };

    /// <summary>What a value must be, for the messages ("a whole number, 0 or more").</summary>
    public static string Wanted(OptionUnit unit, Type type) => unit switch
    {
        OptionUnit.Count => "a whole number, 0 or more",
        OptionUnit.Bytes => "a number of bytes, 0 or more (KiB, MiB or GiB may follow)",
        OptionUnit.PerSecond => "a number per second, 0 or more",
        OptionUnit.BytesPerSecond => "a number of bytes per second, 0 or more (KiB, MiB or GiB may follow)",
        OptionUnit.Time => "a time above zero such as 250ms, 5s, 2m or 00:00:05",
        OptionUnit.Port => "a port from 1 to 65535",
        OptionUnit.Switch => "true or false",
        OptionUnit.Path => "a path",
        OptionUnit.ListenUrls => "an address to listen on such as http://0.0.0.0:7350 (several separated by ';')",
        OptionUnit.WebSocketUrl => "a ws:// or wss:// address such as ws://host:7350/bhabhi",
        OptionUnit.IpAddress => "an IP address such as 192.0.2.10",
        OptionUnit.HostPort => "a HOST:PORT such as 127.0.0.1:6379",
        OptionUnit.Name => "a name of letters, digits, '.', '_' and '-'",
        OptionUnit.Choice => "one of " + string.Join(", ", Enum.GetNames(type)).ToLowerInvariant(),
        OptionUnit.Fraction => "a share from 0 to 1 such as 0.9",
        OptionUnit.Secret => "a text without control characters",
        _ => "a value",
    };

    /// <summary>
    /// The value as the configuration binder reads it into <paramref name="type"/> (a time as
    /// 00:00:05, a size in bytes), or null with <paramref name="problem"/> saying what is wrong.
    /// </summary>
    public static string? Normalise(OptionUnit unit, Type type, string raw, out string? problem)
    {
        problem = null;
        string text = raw.Trim();
        string? value = unit switch
        {
            OptionUnit.Count => WholeNumber(text, 0, MaxOf(type)),
            OptionUnit.Bytes or OptionUnit.BytesPerSecond => ByteCount(text, MaxOf(type)),
            OptionUnit.PerSecond => double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)
                ? d.ToString("R", CultureInfo.InvariantCulture) : null,
            OptionUnit.Time => ParseTime(text) is { } t ? t.ToString("c", CultureInfo.InvariantCulture) : null,
            OptionUnit.Port => WholeNumber(text, 1, 65535),
            OptionUnit.Switch => text.ToLowerInvariant() switch
            {
                "true" or "yes" or "on" or "1" => "true",
                "false" or "no" or "off" or "0" => "false",
                _ => null,
            },
            OptionUnit.Path => text.Length > 0 && !text.Any(char.IsControl) ? text : null,
            OptionUnit.ListenUrls => text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) is { Length: > 0 } urls
                                     && urls.All(IsListenUrl) ? string.Join(";", urls) : null,
            OptionUnit.WebSocketUrl => Uri.TryCreate(text, UriKind.Absolute, out var ws) && ws.Scheme is "ws" or "wss" && ws.Host.Length > 0 ? text : null,
            OptionUnit.IpAddress => IPAddress.TryParse(text, out _) ? text : null,
            OptionUnit.HostPort => HostPortPattern().IsMatch(text) ? text : null,
            OptionUnit.Name => NamePattern().IsMatch(text) ? text : null,
            OptionUnit.Choice => Enum.GetNames(type).FirstOrDefault(n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase)),
            OptionUnit.Fraction => double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double f) && f is >= 0 and <= 1
                ? f.ToString("R", CultureInfo.InvariantCulture) : null,
            OptionUnit.Secret => raw.Length > 0 && !raw.Any(char.IsControl) ? raw : null,
            _ => text,
        };
        if (value is null) problem = unit == OptionUnit.Secret ? $"the value is not {Wanted(unit, type)}" : $"'{Escape(raw)}' is not {Wanted(unit, type)}";
        return value;
    }

    /// <summary>A value as --help and the start-up log show it: 5s, 4 MiB, 20000.</summary>
    public static string Show(OptionUnit unit, object? value) => value switch
    {
        null or "" => "none",
        _ when unit == OptionUnit.Secret => "set",
        string connection when unit == OptionUnit.HostPort => SecretSetting().Replace(connection, "${name}=***"),
        TimeSpan t => ShowTime(t),
        long or int when unit == OptionUnit.Bytes => ShowBytes(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        double d when unit == OptionUnit.PerSecond => d.ToString("0.###", CultureInfo.InvariantCulture) + "/s",
        double d when unit == OptionUnit.BytesPerSecond && d == Math.Floor(d) && d < long.MaxValue => ShowBytes((long)d) + "/s",
        bool b => b ? "on" : "off",
        Enum e => e.ToString().ToLowerInvariant(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>250ms, 5s, 1.5s, 2m, 1h, 30d, or 00:00:05 (hours, minutes, seconds); nothing at or below zero, and a bare number is no time.</summary>
    public static TimeSpan? ParseTime(string text)
    {
        TimeSpan? time = null;
        if (TimePattern().Match(text) is { Success: true } m
            && double.TryParse(m.Groups["n"].Value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double n))
        {
            double ms = n * m.Groups["u"].Value.ToLowerInvariant() switch
            {
                "ms" => 1, "s" => 1000, "m" => 60_000, "h" => 3_600_000, _ => 86_400_000,
            };
            if (ms <= TimeSpan.MaxValue.TotalMilliseconds) time = TimeSpan.FromMilliseconds(ms);
        }
        else if (text.Contains(':') && TimeSpan.TryParseExact(text, ["c", @"h\:mm\:ss", @"hh\:mm\:ss\.FFFFFFF"], CultureInfo.InvariantCulture, out var span))
            time = span;
        return time > TimeSpan.Zero ? time : null;
    }

    private static string ShowTime(TimeSpan t)
    {
        if (t.Ticks % TimeSpan.TicksPerDay == 0) return $"{t.TotalDays:0}d";
        if (t.Ticks % TimeSpan.TicksPerHour == 0) return $"{t.TotalHours:0}h";
        if (t.Ticks % TimeSpan.TicksPerMinute == 0) return $"{t.TotalMinutes:0}m";
        if (t.Ticks % TimeSpan.TicksPerSecond == 0) return $"{t.TotalSeconds:0}s";
        return t.TotalMilliseconds.ToString("0.###", CultureInfo.InvariantCulture) + "ms";
    }

    private static string ShowBytes(long bytes)
    {
        foreach (var (suffix, size) in ByteSuffixes.Reverse())
            if (size > 1 && bytes >= size && bytes % size == 0) return $"{bytes / size} {suffix}";
        return bytes.ToString(CultureInfo.InvariantCulture);
    }

    private static readonly (string, long)[] ByteSuffixes = [("B", 1), ("KiB", 1L << 10), ("MiB", 1L << 20), ("GiB", 1L << 30)];

    private static string? ByteCount(string text, long max)
    {
        foreach (var (suffix, size) in ByteSuffixes.Reverse())
        {
            if (!text.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) continue;
            return long.TryParse(text[..^suffix.Length].TrimEnd(), NumberStyles.None, CultureInfo.InvariantCulture, out long n)
                   && n <= max / size ? (n * size).ToString(CultureInfo.InvariantCulture) : null;
        }
        return WholeNumber(text, 0, max);
    }

    private static string? WholeNumber(string text, long min, long max) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n >= min && n <= max
            ? n.ToString(CultureInfo.InvariantCulture) : null;

    private static long MaxOf(Type type) => type == typeof(int) ? int.MaxValue : long.MaxValue;

    /// <summary>An address Kestrel can listen on: http or https, a host (or * or +) and a port.</summary>
    private static bool IsListenUrl(string url)
    {
        string probe = url.Replace("://*", "://0.0.0.0").Replace("://+", "://0.0.0.0");
        return Uri.TryCreate(probe, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0
               && uri.AbsolutePath == "/" && string.IsNullOrEmpty(uri.Query) && !probe.EndsWith(':');
    }

    /// <summary>The settings of a connection string that hold a secret (Redis: password=...).</summary>
    [GeneratedRegex(@"(?<name>password|user|pwd)=[^,]*", RegexOptions.IgnoreCase)]
    private static partial Regex SecretSetting();

    /// <summary>What the operator typed goes back to the terminal without control characters.</summary>
    public static string Escape(string s) => string.Concat(s.Select(c => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString()));

    [GeneratedRegex(@"^(?<n>\d+(\.\d+)?)\s*(?<u>ms|s|m|h|d)$", RegexOptions.IgnoreCase)]
    private static partial Regex TimePattern();

    [GeneratedRegex(@"^[A-Za-z0-9._-]+$")]
    private static partial Regex NamePattern();

    [GeneratedRegex(@"^(\[[0-9A-Fa-f:.]+\]|[A-Za-z0-9._-]+)(:\d{1,5})?(,[^\s,]+)*$")]
    private static partial Regex HostPortPattern();
}
