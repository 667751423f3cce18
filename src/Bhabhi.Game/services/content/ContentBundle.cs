using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Bhabhi.Engine;
using StbImageSharp;

namespace Bhabhi.Game.Services.Content;

/// <summary>
/// A downloaded bundle: a zip archive of data only, never code. <c>manifest.json</c> names its
/// assets; a "picture" asset is a PNG, a "template" asset a JSON description of a scene object
/// (name, picture, position, scale) that <see cref="Instantiate"/> builds from the engine's own
/// parts. The archive is read in memory with bounds on entries and sizes; nothing is written out
/// or run. See DESIGN.md ("Content bundles").
/// </summary>
public sealed class ContentBundle : IDisposable
{
    public const int Format = 1;
    public const string ManifestName = "manifest.json";
    public const int MaxEntries = 256;
    public const long MaxEntryBytes = 16L * 1024 * 1024;
    public const int MaxPictureSide = 4096;

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    private readonly ZipArchive _zip;
    private readonly Dictionary<string, Asset> _assets;

    private ContentBundle(ZipArchive zip, Manifest manifest, Dictionary<string, Asset> assets)
    {
        _zip = zip;
        Name = manifest.Name ?? "";
        _assets = assets;
    }

    public string Name { get; }

    public IEnumerable<string> GetAllAssetNames() => _assets.Keys;

    public bool Contains(string assetName) => _assets.ContainsKey(assetName);

    /// <summary>Opens a bundle, or throws <see cref="InvalidDataException"/> saying what is wrong with it.</summary>
    public static ContentBundle Open(byte[] bytes)
    {
        ZipArchive zip;
        try { zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read); }
        catch (InvalidDataException e) { throw new InvalidDataException("The bundle is not a zip archive: " + e.Message, e); }
        try
        {
            if (zip.Entries.Count > MaxEntries) throw new InvalidDataException($"The bundle holds more than {MaxEntries} files.");
            var manifestEntry = zip.GetEntry(ManifestName) ?? throw new InvalidDataException("The bundle has no " + ManifestName + ".");
            Manifest manifest;
            try { manifest = JsonSerializer.Deserialize<Manifest>(Read(manifestEntry), Json) ?? throw new InvalidDataException("The manifest is empty."); }
            catch (JsonException e) { throw new InvalidDataException("The manifest is not valid: " + e.Message, e); }
            if (manifest.Format != Format) throw new InvalidDataException($"The bundle's format {manifest.Format} is not {Format}.");
            var assets = new Dictionary<string, Asset>(StringComparer.Ordinal);
            foreach (var asset in manifest.Assets ?? [])
            {
                if (string.IsNullOrEmpty(asset.Name) || string.IsNullOrEmpty(asset.File)) throw new InvalidDataException("An asset of the manifest has no name or file.");
                if (asset.Type is not ("picture" or "template")) throw new InvalidDataException($"The asset '{asset.Name}' is of an unknown type '{asset.Type}'.");
                if (zip.GetEntry(asset.File) is null) throw new InvalidDataException($"The asset '{asset.Name}' names a file the bundle does not hold: {asset.File}.");
                if (!assets.TryAdd(asset.Name, asset)) throw new InvalidDataException($"The asset name '{asset.Name}' is used twice.");
            }
            return new ContentBundle(zip, manifest, assets);
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    private static byte[] Read(ZipArchiveEntry entry)
    {
        if (entry.Length > MaxEntryBytes) throw new InvalidDataException($"{entry.FullName} is larger than {MaxEntryBytes} bytes.");
        using var stream = entry.Open();
        using var copy = new MemoryStream((int)entry.Length);
        // The length in the directory can lie: stop at the bound whatever it says.
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            if (copy.Length + read > MaxEntryBytes) throw new InvalidDataException($"{entry.FullName} is larger than {MaxEntryBytes} bytes.");
            copy.Write(buffer, 0, read);
        }
        return copy.ToArray();
    }

    private Asset Find(string name, string type) =>
        _assets.TryGetValue(name, out var a) && a.Type == type ? a : throw new InvalidDataException($"The bundle has no {type} named '{name}'.");

    /// <summary>A picture asset as a sprite (decoded from PNG into engine pixels).</summary>
    public Sprite LoadPicture(string name, float pixelsPerUnit = 100)
    {
        var asset = Find(name, "picture");
        ImageResult image;
        try { image = ImageResult.FromMemory(Read(_zip.GetEntry(asset.File!)!), ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not InvalidDataException) { throw new InvalidDataException($"The picture '{name}' cannot be read: {e.Message}", e); }
        if (image.Width is <= 0 or > MaxPictureSide || image.Height is <= 0 or > MaxPictureSide)
            throw new InvalidDataException($"The picture '{name}' is {image.Width}x{image.Height}; at most {MaxPictureSide} a side.");
        var texture = new Texture2D(image.Width, image.Height, name);
        image.Data.AsSpan(0, texture.Pixels.Length).CopyTo(texture.Pixels);
        texture.Apply();
        return new Sprite(texture, pixelsPerUnit) { Name = name };
    }

    /// <summary>Every picture asset, in manifest order.</summary>
    public List<Sprite> LoadAllPictures() => _assets.Values.Where(a => a.Type == "picture").Select(a => LoadPicture(a.Name!)).ToList();

    /// <summary>A template asset: the description of a scene object.</summary>
    public TemplateDescription LoadTemplate(string name)
    {
        var asset = Find(name, "template");
        try
        {
            return JsonSerializer.Deserialize<TemplateDescription>(Read(_zip.GetEntry(asset.File!)!), Json)
                ?? throw new InvalidDataException($"The template '{name}' is empty.");
        }
        catch (JsonException e) { throw new InvalidDataException($"The template '{name}' is not valid: {e.Message}", e); }
    }

    /// <summary>Creates one scene object from a template asset: its name, its picture drawn by a sprite renderer, its placement.</summary>
    public SceneObject Instantiate(string templateName)
    {
        var description = LoadTemplate(templateName);
        var obj = new SceneObject(string.IsNullOrWhiteSpace(description.Name) ? templateName : description.Name);
        if (description.Picture is { Length: > 0 } picture)
            obj.AddComponent<SpriteRenderer>().Sprite = LoadPicture(picture, description.PixelsPerUnit is > 0 and <= 10_000 ? description.PixelsPerUnit : 100);
        if (description.Position is [var x, var y, ..]) obj.Transform.Position = new Vector3(x, y, 0);
        if (description.Scale is [var sx, var sy, ..]) obj.Transform.LocalScale = new Vector3(sx, sy, 1);
        return obj;
    }

    /// <summary>Lets go of the archive; objects and pictures already loaded from it stay.</summary>
    public void Unload(bool unloadAllLoadedObjects = false) => Dispose();

    public void Dispose() => _zip.Dispose();

    private sealed record Manifest(int Format, string? Name, List<Asset>? Assets);

    private sealed record Asset(string? Name, string? Type, string? File);
}

/// <summary>A template asset: what scene object to make.</summary>
public sealed record TemplateDescription(string? Name, string? Picture, float[]? Position, float[]? Scale, float PixelsPerUnit = 100);
