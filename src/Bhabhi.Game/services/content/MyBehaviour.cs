using System.Collections;
using Bhabhi.Engine;

namespace Bhabhi.Game.Services.Content;

/// <summary>
/// Fetches the bundle at the fixed path "/AssetBundles/StandaloneWindows/prefabfromassetbundle" of
/// the secure content address (a setting) when it starts; a failure is logged, a bundle is opened
/// and used no further.
/// </summary>
public sealed class MyBehaviour : Component
{
    public const string BundlePath = "/AssetBundles/StandaloneWindows/prefabfromassetbundle";

    /// <summary>The address before the path; empty means the "ContentSecureAddress" setting.</summary>
    public string Address = "";

    public float TimeoutSeconds = 30;

    public bool IsDone { get; private set; }
    public string? LastError { get; private set; }
    public IReadOnlyList<string> AssetNames { get; private set; } = [];

    protected override void OnStart() => StartRoutine(GetAssetBundle());

    public IEnumerator GetAssetBundle()
    {
        string root = Address.Length > 0 ? Address.TrimEnd('/') : ContentAddresses.ForCurrentDevice().SecureBundleRoot;
        var download = ContentDownload.GetAsync(root + BundlePath, TimeSpan.FromSeconds(TimeoutSeconds), 64L * 1024 * 1024);
        yield return Wait.Until(() => download.IsCompleted);
        IsDone = true;
        if (download.Result.Body is not { } bytes)
        {
            LastError = download.Result.Error;
            Log.Error(LastError ?? "The bundle could not be downloaded.");
            yield break;
        }
        try
        {
            using var bundle = ContentBundle.Open(bytes);
            AssetNames = bundle.GetAllAssetNames().ToList();
        }
        catch (InvalidDataException e)
        {
            LastError = e.Message;
            Log.Error(e.Message);
        }
    }
}
