using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Game.Services.Content;

/// <summary>
/// Where the content comes from: stored settings, each defaulting to the room server's content
/// folder (http://host:port/content, https when the room server is reached over wss).
/// </summary>
public sealed record ContentAddresses(string Root, string BundleUrl, string QuotesUrl, string SecureBundleRoot)
{
    /// <summary>The content server; the other addresses default to places under it.</summary>
    public const string RootKey = "ContentServer";
    public const string BundleKey = "ContentBundleUrl";
    public const string QuotesKey = "ContentQuotesUrl";

    /// <summary>The address under which the fixed bundle path of <see cref="MyBehaviour"/> lives.</summary>
    public const string SecureRootKey = "ContentSecureAddress";

    public const string ContentPath = "/content";

    public static ContentAddresses From(StoredSettings settings, string roomServerAddress)
    {
        string fallback = (GameServices.HttpAddressFor(roomServerAddress)?.ToString().TrimEnd('/') ?? "http://127.0.0.1:" + NetworkSettings.DefaultPort) + ContentPath;
        string root = Setting(settings, RootKey, fallback).TrimEnd('/');
        return new ContentAddresses(root,
            Setting(settings, BundleKey, root + "/bundles/pictures.zip"),
            Setting(settings, QuotesKey, root + "/quotes.json"),
            Setting(settings, SecureRootKey, root).TrimEnd('/'));
    }

    /// <summary>The addresses of the current device: its settings and its network client's server.</summary>
    public static ContentAddresses ForCurrentDevice()
    {
        var device = Device.Current;
        string server = device.GetSystem<NetworkClient>()?.Settings.ServerAddress ?? NetworkSettings.AddressFor(NetworkSettings.DefaultPort);
        return From(device.Settings, server);
    }

    private static string Setting(StoredSettings settings, string key, string fallback) =>
        settings.GetString(key) is { Length: > 0 } value ? value : fallback;
}
