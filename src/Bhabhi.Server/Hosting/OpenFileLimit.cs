using System.Globalization;

namespace Bhabhi.Server.Hosting;

/// <summary>The process's open-file limit: every connection is one file, so a limit below the connection limits fails accepts long before the server is full.</summary>
internal static class OpenFileLimit
{
    /// <summary>The soft limit, or null where it cannot be read (not Linux, or "unlimited").</summary>
    public static long? Current()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                return long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
