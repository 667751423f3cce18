/*
 * Turns the server's option table into console text and keeps no state between calls. The help
 * text and the start-up log walk the same table and format values with the same helper; the help
 * reads them from a newly built options object, the log from the options it is handed. The version
 * string heads the help and also answers the version command in Program. BadValue serves there as
 * an exception filter: a null result leaves the exception uncaught by that clause.
 */
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

namespace Bhabhi.Server.Hosting;

/// <summary>The server's --help and --version texts, the start-up log of the settings in force, and plain messages for values it cannot take.</summary>
public static partial class ServerUsage
{
    /// <summary>
    /// Descriptions start at column 40, which leaves 110 - 40 = 70 characters for each wrapped
    /// line.
    /// </summary>
    private const int FlagColumn = 40, Width = 110;

    public static string Text()
    {
        // Defaults come from a fresh instance, so the help follows the option class without a
        // second list to maintain.
        var defaults = new RoomServerOptions();
        var text = new StringBuilder();
        text.AppendLine($"Bhabhi room server {Version()}");
        text.AppendLine();
        text.AppendLine("Usage: Bhabhi.Server [options]");
        foreach (var group in ServerOptionTable.All.GroupBy(o => o.Group))
        {
            text.AppendLine();
            text.AppendLine(group.Key + ":");
            foreach (var option in group)
            {
                string flag = $"  {option.Flag} {OptionUnits.Placeholder(option.Unit, option.Type)}";
                string line = $"{option.Description} (default {OptionUnits.Show(option.Unit, option.ValueIn(defaults))})";
                var lines = Wrap(line, Width - FlagColumn);
                // A flag of 39 characters still gets one space after it; from 40 on it takes its
                // own line, and the description starts below. Wrap returns at least one line, so
                // lines[0] exists.
                text.AppendLine(flag.Length < FlagColumn ? flag.PadRight(FlagColumn) + lines[0] : flag + Environment.NewLine + new string(' ', FlagColumn) + lines[0]);
                foreach (var more in lines.Skip(1)) text.AppendLine(new string(' ', FlagColumn) + more);
            }
        }
        text.AppendLine();
        text.AppendLine("  --version".PadRight(FlagColumn) + "print the version and exit");
        text.AppendLine("  --help".PadRight(FlagColumn) + "print this text and exit");
        text.AppendLine();
        text.AppendLine("Times: 250ms, 5s, 1.5s, 2m, 1h, 30d or 00:00:05 (a bare number is refused). Bytes: a number, or with KiB, MiB or GiB (4MiB).");
        text.AppendLine($"Every option can also be set in the environment, as {ServerConfiguration.EnvironmentPrefix}{ServerConfiguration.Section}__ and its key:");
        // Both flags must stay in the table: if a lookup gave null, building the help would throw.
        text.AppendLine($"{ServerOptionTable.ByFlag("--max-rooms")!.EnvironmentName}=500, {ServerOptionTable.ByFlag("--services-db")!.EnvironmentName}=/srv/bhabhi.db; the command line wins.");
        text.AppendLine("HTTP: the WebSocket at /bhabhi, the health check at GET /health, the game services under /services, the content under /content.");
        return text.ToString();
    }

    /// <summary>Words in lines of at most <paramref name="width"/> characters (a longer word stands alone).</summary>
    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string> { "" };
        foreach (var word in text.Split(' '))
        {
            // The 1 is the joining space: at width 70, a line of 64 takes a five-letter word but
            // not a six-letter one. The first test avoids a blank line before an overlong word.
            if (lines[^1].Length > 0 && lines[^1].Length + 1 + word.Length > width) lines.Add("");
            lines[^1] = lines[^1].Length == 0 ? word : lines[^1] + " " + word;
        }
        return lines;
    }

    /// <summary>The program's version: the build's version and commit, and the wire protocol it speaks.</summary>
    public static string Version()
    {
        var assembly = typeof(ServerUsage).Assembly;
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                         ?? assembly.GetName().Version?.ToString() ?? "0";
        // Keeps the plus sign and seven characters after it: "1.2.0+0123456789" becomes
        // "1.2.0+0123456". A shorter suffix stays whole.
        if (version.IndexOf('+') is int plus and > 0 && version.Length > plus + 8) version = version[..(plus + 8)]; // the commit, shortened
        return $"{version} (protocol {Network.Protocol.WireCodec.ProtocolVersion})";
    }

    /// <summary>
    /// The start-up log of what the options say: one line per group of <see cref="ServerOptionTable"/>
    /// ("Limits: max-connections 20000, header-timeout 5s, ..."), from the options in force.
    /// </summary>
    public static IEnumerable<string> InForce(RoomServerOptions options)
    {
        // Runs lazily, so each group's values are read when the caller reaches it.
        foreach (var group in ServerOptionTable.All.Where(o => o.Group != OptionGroup.Listening).GroupBy(o => o.Group))
        {
            if (group.Key == OptionGroup.Cluster && !options.Cluster.Enabled) continue;
            yield return group.Key + ": " + string.Join(", ", group.Select(o => $"{o.Flag[2..]} {OptionUnits.Show(o.Unit, o.ValueIn(options))}"));
        }
    }

    /// <summary>"BHABHI_RoomServer__X: 'abc' is not a whole number." for a value the binder refused; null for other failures.</summary>
    public static string? BadValue(InvalidOperationException e)
    {
        // Depends on the exception's wording; a message phrased otherwise gives null.
        var m = BinderMessage().Match(e.Message);
        if (!m.Success) return null;
        string value = m.Groups["value"].Value, key = m.Groups["key"].Value, type = m.Groups["type"].Value;
        string name = ServerConfiguration.EnvironmentPrefix + key.Replace(":", "__");
        // Enum types are looked up in this assembly alone; one declared elsewhere falls through to
        // the last arm.
        string wanted = type switch
        {
            "System.Int32" or "System.Int64" => "a whole number",
            "System.Double" or "System.Single" => "a number",
            "System.TimeSpan" => "a time such as 00:00:05",
            "System.Boolean" => "true or false",
            _ when typeof(ServerUsage).Assembly.GetType(type) is { IsEnum: true } choices => "one of " + string.Join(", ", Enum.GetNames(choices)).ToLowerInvariant(),
            _ => $"a value of type {type}",
        };
        return $"{name}: '{OptionUnits.Escape(value)}' is not {wanted}.";
    }

    /// <summary>
    /// The value is matched greedily and across line breaks, so it may itself contain quotes; key
    /// and type end at their first quote.
    /// </summary>
    [GeneratedRegex(@"Failed to convert configuration value '(?<value>.*)' at '(?<key>[^']+)' to type '(?<type>[^']+)'", RegexOptions.Singleline)]
    private static partial Regex BinderMessage();
}
