using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bhabhi.Engine;

/// <summary>
/// The persistent key-value store of settings: ints, floats and strings by key. Kept in memory
/// and written to a JSON file on <see cref="Save"/> (and when the device shuts down). The file is
/// replaced atomically, so a crash never leaves it half-written; an unreadable file is moved aside
/// and the device starts with defaults.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    private StoredSettings(string? path) => FilePath = path;

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    public bool Dirty { get; private set; }

    public static StoredSettings InMemory() => new(null);

    /// <summary>Opens (or starts) the store in a file. A corrupt file is kept aside as <c>*.corrupt-*</c>.</summary>
    public static StoredSettings Open(string path, Action<string>? log = null)
    {
        var s = new StoredSettings(path);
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

    /// <summary>Writes the store to its file: a temporary file is written, flushed, then renamed over the old one.</summary>
    public void Save()
    {
        if (FilePath is null) { Dirty = false; return; }
        string json;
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
        string tmp = Path.Combine(dir, $".{Path.GetFileName(FilePath)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(json);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }
}
