using System.Globalization;
using Bhabhi.Engine;
using System.Security.Cryptography;
using System.Text;

namespace Bhabhi.Game.Services.Content;

/// <summary>
/// Downloaded content kept on disk by address and version, in the user's cache folder
/// (<c>$XDG_CACHE_HOME/bhabhi/content</c>, or the local application data folder). Each entry is
/// written whole (temporary file, then rename), so a crash never leaves half an entry; a newer
/// version of an address replaces the older ones. Safe to use from several threads.
/// </summary>
public sealed class ContentCache
{
    private static readonly DeviceLocal<ContentCache?> _current = new(() => null);

    public ContentCache(string folder) => Folder = folder;

    /// <summary>The current device's cache: the user's cache folder unless a test puts another in.</summary>
    public static ContentCache Current
    {
        get => _current.Value ??= ForUser();
        set => _current.Value = value;
    }

    public string Folder { get; }

    /// <summary>The user's cache folder for the game's content.</summary>
    public static ContentCache ForUser()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return new ContentCache(Path.Combine(root, "bhabhi", "content"));
    }

    /// <summary>Entries of one address share this prefix: a hash of the address, so any address makes a safe file name.</summary>
    private static string KeyOf(string address) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(address)))[..32];

    private string PathOf(string address, uint version) =>
        Path.Combine(Folder, $"{KeyOf(address)}-v{version.ToString(CultureInfo.InvariantCulture)}.bin");

    /// <summary>The kept bytes of <paramref name="address"/> at <paramref name="version"/>, or null.</summary>
    public byte[]? Get(string address, uint version)
    {
        try { return File.ReadAllBytes(PathOf(address, version)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Keeps <paramref name="bytes"/> for the address and version and drops its other versions.</summary>
    public void Put(string address, uint version, byte[] bytes)
    {
        Directory.CreateDirectory(Folder);
        string path = PathOf(address, version);
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
        foreach (var old in Directory.GetFiles(Folder, KeyOf(address) + "-v*.bin"))
            if (old != path)
                try { File.Delete(old); } catch (IOException) { }
    }

    /// <summary>When the kept copy of this address and version was written, or null when there is none.</summary>
    public DateTime? WrittenAt(string address, uint version)
    {
        var info = new FileInfo(PathOf(address, version));
        return info.Exists ? info.LastWriteTimeUtc : null;
    }
}
