using Bhabhi.Rules.Replay;

namespace Bhabhi.Game.Replays;

/// <summary>A saved replay as the list shows it.</summary>
public sealed record SavedReplay(string Path, ReplayFile File);

/// <summary>
/// The replays of the games this installation's player took part in, one file each in the user's
/// data folder (<c>$XDG_DATA_HOME/bhabhi/replays</c>), the newest <see cref="Kept"/> kept. A file is
/// written whole under a temporary name and then renamed, so a killed app never leaves half a replay.
/// </summary>
public static class ReplayLibrary
{
    /// <summary>How many replays are kept; the oldest go when a new one is saved.</summary>
    public const int Kept = 200;

    private static string? _folder;

    /// <summary>Where the replays are (tests may point it elsewhere).</summary>
    public static string Folder
    {
        get => _folder ??= DefaultFolder();
        set => _folder = value;
    }

    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return System.IO.Path.Combine(root, "bhabhi", "replays");
    }

    /// <summary>Saves the replay; the path it was saved at.</summary>
    public static string Save(ReplayFile replay)
    {
        Directory.CreateDirectory(Folder);
        string name = replay.SuggestedFileName();
        string path = System.IO.Path.Combine(Folder, name);
        for (int n = 2; File.Exists(path); n++)
            path = System.IO.Path.Combine(Folder, System.IO.Path.GetFileNameWithoutExtension(name) + $"-{n}" + ReplayCodec.Extension);
        string temporary = path + ".part";
        File.WriteAllBytes(temporary, ReplayCodec.Write(replay));
        File.Move(temporary, path);
        Prune();
        return path;
    }

    /// <summary>The replay files in the folder, newest first (by the time each game finished, as its name says).</summary>
    public static IReadOnlyList<string> Files() =>
        Directory.Exists(Folder)
            ? Directory.EnumerateFiles(Folder, "*" + ReplayCodec.Extension).OrderByDescending(System.IO.Path.GetFileName, StringComparer.Ordinal).ToList()
            : [];

    /// <summary>The newest <paramref name="count"/> replays that can be read, newest first (a damaged file is left out of the list).</summary>
    public static IReadOnlyList<SavedReplay> Newest(int count)
    {
        var list = new List<SavedReplay>();
        foreach (var path in Files())
        {
            if (list.Count >= count) break;
            if (Read(path, out _) is { } file) list.Add(new SavedReplay(path, file));
        }
        return list;
    }

    /// <summary>The replay at <paramref name="path"/>, read (not yet played through); null, with the reason, when it cannot be.</summary>
    public static ReplayFile? Read(string path, out string? problem)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "there is no such file";
                return null;
            }
            if (info.Length > ReplayCodec.MaxBytes)
            {
                problem = $"the file is {info.Length / 1024} KB, more than any replay ({ReplayCodec.MaxBytes / 1024} KB)";
                return null;
            }
            return ReplayCodec.Read(File.ReadAllBytes(path), out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
            return null;
        }
    }

    private static void Prune()
    {
        foreach (var old in Files().Skip(Kept))
            try { File.Delete(old); } catch (IOException) { }
    }
}
