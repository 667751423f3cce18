using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bhabhi.Engine;

/// <summary>
/// The persistent key-value store of settings: ints, floats and strings by key. Kept in memory
/// and written to a JSON file on <see cref="Save"/>, by the device soon after a change
/// (<see cref="SaveDelay"/> on its clock, so a crash loses at most that much) and when it shuts
/// down. The file is replaced atomically and durably (the new file and its folder are flushed), so
/// a crash never leaves it half-written; temporary files a killed save left behind are removed on
/// open; an unreadable file is moved aside and the device starts with defaults.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    private StoredSettings(string? path) => FilePath = path;

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    public bool Dirty { get; private set; }

    /// <summary>How long after the first unsaved change the device writes the file (changes meanwhile go in the same write).</summary>
    public TimeSpan SaveDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Device time at which the first unsaved change was seen by <see cref="SaveIfDue"/>.</summary>
    private double? _dirtySince;

    public static StoredSettings InMemory() => new(null);

    /// <summary>Opens (or starts) the store in a file. A corrupt file is kept aside as <c>*.corrupt-*</c>.</summary>
    public static StoredSettings Open(string path, Action<string>? log = null)
    {
        var s = new StoredSettings(path);
        RemoveStaleTemporaries(path, log);
        if (!File.Exists(path)) return s;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonValue v) continue;
                var el = v.GetValue<JsonElement>();
                if (el.ValueKind == JsonValueKind.String) s._values[key] = el.GetString()!;
                else if (el.ValueKind == JsonValueKind.Number)
                    s._values[key] = el.TryGetInt32(out int i) ? i : (float)el.GetDouble();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            s._values.Clear();
            log?.Invoke($"Stored settings in {path} could not be read ({e.Message}); kept aside as {aside}, starting with defaults.");
        }
        return s;
    }

    /// <summary>A temporary file older than this is stale whatever wrote it (a save takes milliseconds).</summary>
    private static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    private static string TemporaryPrefix(string path) => $".{Path.GetFileName(path)}.";

    /// <summary>
    /// Removes the temporary files of saves that never finished (the process was killed): those of
    /// a process that no longer runs, and any older than a minute. A running copy's save under way
    /// is left alone.
    /// </summary>
    private static void RemoveStaleTemporaries(string path, Action<string>? log)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return;
        string prefix = TemporaryPrefix(path);
        int removed = 0;
        foreach (var tmp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
        {
            try
            {
                string[] parts = Path.GetFileName(tmp)[prefix.Length..].Split('.');
                bool writerGone = parts.Length < 2 || !int.TryParse(parts[0], out int pid) || !IsRunning(pid);
                if (!writerGone && DateTime.UtcNow - File.GetLastWriteTimeUtc(tmp) < StaleAfter) continue;
                File.Delete(tmp);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (removed > 0) log?.Invoke($"Removed {removed} temporary files of unfinished saves next to {path}.");
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    /// <summary>The default location: the user's configuration folder (XDG on Linux).</summary>
    public static string DefaultPath(string appName = "bhabhi")
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, appName, "settings.json");
    }

    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) ? v switch { int i => i, float f => (int)f, _ => defaultValue } : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => defaultValue } : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        lock (_gate) Dirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_gate) { Dirty |= _values.Count > 0; _values.Clear(); }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) { _values[key] = value; Dirty = true; }
    }

    /// <summary>
    /// Called by the device every frame with its clock: writes the file once <see cref="SaveDelay"/>
    /// has passed since the first unsaved change it saw. True when it wrote.
    /// </summary>
    public bool SaveIfDue(double now)
    {
        if (!Dirty)
        {
            _dirtySince = null;
            return false;
        }
        _dirtySince ??= now;
        if (now - _dirtySince.Value < SaveDelay.TotalSeconds) return false;
        Save();
        return true;
    }

    /// <summary>
    /// Writes the store to its file: a temporary file is written and flushed to disk, renamed over
    /// the old one, and the folder is flushed so that the rename itself survives a crash.
    /// </summary>
    /// <summary>A new file readable and writable by its owner alone (0600 where the system has such modes); the rename keeps the mode.</summary>
    private static FileStreamOptions PrivateFile
    {
        get
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            return options;
        }
    }

    public void Save()
    {
        _dirtySince = null;
        if (FilePath is null) { Dirty = false; return; }
        string json;
        // The settings hold secrets (the game services' install key): only their owner may read them.
        lock (_gate)
        {
            var root = new JsonObject();
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                root[k] = v switch { int i => JsonValue.Create(i), float f => JsonValue.Create((double)f), _ => JsonValue.Create((string)v) };
            json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            Dirty = false;
        }
        string dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, $"{TemporaryPrefix(FilePath)}{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, PrivateFile))
            using (var w = new StreamWriter(fs))
            {
                w.Write(json);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            DurableFolder.Flush(dir);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }
}
