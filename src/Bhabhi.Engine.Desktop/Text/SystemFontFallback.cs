using System.Diagnostics;
using System.Globalization;

namespace Bhabhi.Engine.Desktop;

/// <summary>
/// An installed font for characters none of the game's own fonts has (Thai, Hebrew, emoji, ...):
/// fontconfig's answer, asked once per set of characters through <c>fc-match</c>. The shaper's
/// native library on Linux carries no font manager of its own, so it runs on a machine without
/// fontconfig; there nothing is found and those characters show the missing box. On Windows and
/// macOS the library's own font manager answers instead (TextShaper).
/// </summary>
public sealed class SystemFontFallback
{
    private readonly Dictionary<string, (string File, int Index)?> _answers = new();

    /// <summary>False after fc-match could not be started: no fontconfig on this machine, nothing is asked again.</summary>
    public bool Available { get; private set; } = !OperatingSystem.IsWindows();

    /// <summary>The file and face index of an installed font with every one of <paramref name="codePoints"/>, or null.</summary>
    public (string File, int Index)? FontFor(IReadOnlyCollection<int> codePoints)
    {
        if (!Available || codePoints.Count == 0) return null;
        string charset = string.Join(" ", codePoints.Order().Select(c => c.ToString("x", CultureInfo.InvariantCulture)));
        if (_answers.TryGetValue(charset, out var known)) return known;
        return _answers[charset] = Ask(charset);
    }

    private (string, int)? Ask(string charset)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}\n%{index}\n");
            start.ArgumentList.Add($"sans-serif:charset={charset}");
            using var fc = Process.Start(start);
            if (fc is null) return null;
            var output = fc.StandardOutput.ReadToEnd().Split('\n');
            if (!fc.WaitForExit(3000)) { fc.Kill(); return null; }
            if (output.Length < 2 || !File.Exists(output[0])) return null;
            return (output[0], int.TryParse(output[1], NumberStyles.None, CultureInfo.InvariantCulture, out int index) ? index : 0);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Available = false;
            return null;
        }
    }
}
