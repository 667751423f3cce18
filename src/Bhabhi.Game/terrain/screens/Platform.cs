using System.Diagnostics;
using System.Globalization;
using Bhabhi.Engine;

namespace Orrin;

/// <summary>
/// The desktop's stand-ins for the phone's sharing sheet and browser. Sharing writes what would
/// be shared into a folder under the user's data directory (<c>$XDG_DATA_HOME/bhabhi/shared</c>)
/// and says where; a page opens with <c>xdg-open</c> when the desktop has it and is logged
/// otherwise. Only http and https addresses are opened, each passed as one argument (never
/// through a shell).
/// </summary>
public static class DesktopPlatform
{
    private static readonly DeviceLocal<string?> _shareFolder = new(() => null);
    private static readonly DeviceLocal<Action<string>?> _openPage = new(() => null);

    /// <summary>Where shared things go; tests put a folder of their own here.</summary>
    public static string ShareFolder
    {
        get => _shareFolder.Value ?? DefaultShareFolder();
        set => _shareFolder.Value = value;
    }

    /// <summary>Opens an address (tests put a recorder here; the default runs xdg-open).</summary>
    public static Action<string> PageOpener
    {
        get => _openPage.Value ?? OpenWithDesktop;
        set => _openPage.Value = value;
    }

    /// <summary>Whether a page can be opened here (a browser opener on the PATH, or one a test put in).</summary>
    public static bool CanOpenPages => _openPage.Value is not null || FindOnPath("xdg-open") is not null;

    /// <summary>Raised with a line for the player after each share ("Shared to ...").</summary>
    public static event Action<string>? Shared;

    public static string DefaultShareFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "bhabhi", "shared");
    }

    /// <summary>Shares a text: writes it with its subject to a new file; returns the file, or null (logged) when it could not be written.</summary>
    public static string? ShareText(string text, string subject) => Write("text", subject + Environment.NewLine + Environment.NewLine + text);

    public static string? ShareURL(string url, string subject) => Write("link", subject + Environment.NewLine + url);

    /// <summary>Shares a picture already saved at <paramref name="picture"/>: copies it with its message beside it.</summary>
    public static string? ShareScreenshot(string picture, string message, string subject)
    {
        try
        {
            string folder = Directory.CreateDirectory(ShareFolder).FullName;
            string name = "screenshot-" + Stamp() + Path.GetExtension(picture);
            string target = Path.Combine(folder, name);
            File.Copy(picture, target, overwrite: false);
            File.WriteAllText(Path.ChangeExtension(target, ".txt"), (subject + Environment.NewLine + message).Trim());
            return Told(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The screenshot could not be shared: {e.Message}");
            return null;
        }
    }

    private static string? Write(string kind, string content)
    {
        try
        {
            string folder = Directory.CreateDirectory(ShareFolder).FullName;
            string path = Path.Combine(folder, $"{kind}-{Stamp()}.txt");
            File.WriteAllText(path, content);
            return Told(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The {kind} could not be shared: {e.Message}");
            return null;
        }
    }

    private static string Told(string path)
    {
        Log.Info($"Shared to {path}");
        Shared?.Invoke($"Shared to {path}");
        return path;
    }

    private static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6];

    /// <summary>Opens an http(s) address in the desktop's browser, or logs it when there is none.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"Not opened: '{url}' is not a web address.");
            return;
        }
        PageOpener(uri.AbsoluteUri);
    }

    private static void OpenWithDesktop(string url)
    {
        string? opener = FindOnPath("xdg-open");
        if (opener is null)
        {
            Log.Info($"No browser on this desktop (no xdg-open); the page is {url}");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            Log.Info($"Opened {url}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"The page {url} could not be opened: {e.Message}");
        }
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>The fixed addresses and the button sound of the terrain game's menus.</summary>
public static class Utilities
{
    public const string StoreAddress = "https://github.com/bhabhi-table/bhabhi";
    public const string TwitterAddress = "https://twitter.com/bhabhitable";
    public const string FacebookAddress = "https://www.facebook.com/bhabhitable";
    public const string MoreGamesAddress = "https://github.com/bhabhi-table";

    public static void RateApp() => DesktopPlatform.OpenURL(StoreAddress);
    public static void OpenTwitterPage() => DesktopPlatform.OpenURL(TwitterAddress);
    public static void OpenFacebookPage() => DesktopPlatform.OpenURL(FacebookAddress);
    public static void ShowMoreGames() => DesktopPlatform.OpenURL(MoreGamesAddress);

    public static void ButtonClickSound()
    {
        if (SoundManager.Instance is { } sound) sound.PlaySound(sound.button);
    }
}
