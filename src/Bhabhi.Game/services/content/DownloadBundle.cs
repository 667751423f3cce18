using System.Collections;
using System.IO.Hashing;
using Bhabhi.Engine;

namespace Bhabhi.Game.Services.Content;

/// <summary>
/// Downloads a picture bundle when it starts (or takes it from the cache of bundles by address and
/// version), checks its CRC-32, lists its assets, and creates one instance of its
/// "PRefabFromAssetBundle" template. A progress bar and text, when the scene gives them, show the
/// download. Failures are logged and end the routine; nothing downloaded is ever run.
/// </summary>
public sealed class DownloadBundle : Component
{
    public const string TemplateAssetName = "PRefabFromAssetBundle";

    /// <summary>The bundle's address; empty means the content server's default bundle.</summary>
    public string url = "";

    /// <summary>The bundle's version: a new one is downloaded again even when an older one is kept.</summary>
    public uint version;

    /// <summary>The bundle file's expected CRC-32; 0 skips the check.</summary>
    public uint crc;

    /// <summary>Read by no operation.</summary>
    public string AssetName = "";

    public float TimeoutSeconds = 30;
    public long MaxBytes = 64L * 1024 * 1024;

    /// <summary>Where bundles are kept; the user's cache folder unless the scene (or a test) gives another.</summary>
    public ContentCache? Cache;

    public Image? progressBar;
    public Text? progressText;

    /// <summary>What the download made, once it is done.</summary>
    public SceneObject? Instance { get; private set; }

    public IReadOnlyList<string> AssetNames { get; private set; } = [];

    /// <summary>When set before the start, every picture of the bundle is loaded into <see cref="Pictures"/> too.</summary>
    public bool loadPictures;

    public List<Sprite> Pictures { get; } = new();

    /// <summary>Why the last attempt failed, or null.</summary>
    public string? LastError { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Whether the bundle came from the cache without a request.</summary>
    public bool FromCache { get; private set; }

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        if (url.Length == 0) url = ContentAddresses.ForCurrentDevice().BundleUrl;
        var cache = Cache ??= ContentCache.Current;
        byte[]? bytes = cache.Get(url, version);
        FromCache = bytes is not null;
        if (bytes is null)
        {
            var progress = new DownloadProgress();
            var download = ContentDownload.GetAsync(url, TimeSpan.FromSeconds(TimeoutSeconds), MaxBytes, progress);
            while (!download.IsCompleted)
            {
                ShowProgress(progress);
                yield return null;
            }
            HideProgress();
            var answer = download.Result;
            if (answer.Body is null)
            {
                Fail($"The bundle at {url} could not be downloaded: {answer.Error}");
                yield break;
            }
            uint actual = Crc32.HashToUInt32(answer.Body);
            if (crc != 0 && actual != crc)
            {
                Fail($"The bundle at {url} is damaged: its CRC-32 is {actual:x8}, not {crc:x8}.");
                yield break;
            }
            bytes = answer.Body;
        }
        Load(bytes, cache);
        IsDone = true;
    }

    private void Load(byte[] bytes, ContentCache cache)
    {
        ContentBundle bundle;
        try { bundle = ContentBundle.Open(bytes); }
        catch (InvalidDataException e)
        {
            Fail($"The bundle at {url} cannot be read: {e.Message}");
            return;
        }
        try
        {
            if (!FromCache) cache.Put(url, version, bytes);
            AssetNames = bundle.GetAllAssetNames().ToList();
            foreach (var name in AssetNames) Log.Info(name);
            if (loadPictures) Pictures.AddRange(bundle.LoadAllPictures());
            Instance = bundle.Instantiate(TemplateAssetName);
        }
        catch (InvalidDataException e)
        {
            Fail($"The bundle at {url} holds no usable {TemplateAssetName}: {e.Message}");
        }
        finally
        {
            bundle.Unload(false);
        }
    }

    private void Fail(string why)
    {
        LastError = why;
        IsDone = true;
        HideProgress();
        Log.Error(why);
    }

    private void ShowProgress(DownloadProgress progress)
    {
        float fraction = progress.Fraction;
        if (progressBar is not null)
        {
            progressBar.SceneObject.SetActive(true);
            progressBar.FillAmount = fraction < 0 ? 0 : fraction;
        }
        if (progressText is not null)
        {
            progressText.SceneObject.SetActive(true);
            progressText.Value = fraction < 0
                ? $"Downloading... {progress.Received / 1024.0:0} KB"
                : $"Downloading... {fraction * 100:0}% of {progress.Total / 1024.0:0} KB";
        }
    }

    private void HideProgress()
    {
        progressBar?.SceneObject.SetActive(false);
        progressText?.SceneObject.SetActive(false);
    }
}
