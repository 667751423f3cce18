/*
 * Tries plain file checks first and starts an external process only when they all fail.
 * DesktopWindow hands the result to FontSet, which falls back to Raylib's built-in font on null.
 */
using System.Diagnostics;

namespace Bhabhi.Engine.Desktop;

/// <summary>Finds DejaVu Sans on this machine: the usual font folders first, then fontconfig.</summary>
internal static class FontFinder
{
    /// <summary>
    /// Tried in order; the first file that exists wins, ahead of any copy in the user's home
    /// folder.
    /// </summary>
    private static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        @"C:\Windows\Fonts\DejaVuSans.ttf",
    };

    public static string? FindDejaVuSans()
    {
        foreach (var p in KnownPaths) if (File.Exists(p)) return p;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        foreach (var dir in new[] { Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts") })
        {
            var p = Path.Combine(dir, "DejaVuSans.ttf");
            if (File.Exists(p)) return p;
        }
        return AskFontconfig();
    }

    /// <summary>fc-match names the file it would use; only a DejaVu Sans answer counts (another family may lack the suits).</summary>
    private static string? AskFontconfig()
    {
        // Process.Start throws Win32Exception when fc-match is not installed; the catch turns that
        // into null, so a missing tool does not stop the window from opening.
        try
        {
            using var fc = Process.Start(new ProcessStartInfo("fc-match", "-f \"%{file}\" \"DejaVu Sans:style=Book\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (fc is null) return null;
            var file = fc.StandardOutput.ReadToEnd().Trim().Trim('"');
            if (!fc.WaitForExit(3000)) { fc.Kill(); return null; }
            // Fontconfig answers with its closest match even when the requested family is absent,
            // so a path such as LiberationSans-Regular.ttf is rejected here.
            return file.Contains("DejaVuSans", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig here
        }
    }
}
