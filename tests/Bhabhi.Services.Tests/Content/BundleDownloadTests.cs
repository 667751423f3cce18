/*
 * Checks DownloadBundle and MyBehaviour against a real server, and that server's content route
 * over plain HTTP. A component test usually publishes bytes through ContentFixture, starts the
 * component on a headless device, steps the device until IsDone, then reads LastError, the made
 * instance, the log or the server's request count. Publishing has to come before the stepping,
 * because the component may send its request as soon as the device runs. Each test, and each row
 * of the bad bundles, starts a fixture of its own, so folder, cache and request count begin empty.
 */
using System.IO.Hashing;
using System.Net;
using Bhabhi.Engine;
using Bhabhi.Game.Services.Content;

namespace Bhabhi.Services.Tests.Content;

public class BundleDownloadTests
{
    /// <summary>
    /// Hides System.IO.Path inside this class, so code here that needs the framework type must
    /// write its full name.
    /// </summary>
    private const string Path = "bundles/pictures.zip";

    [Fact]
    public async Task A_bundle_is_downloaded_checked_listed_and_its_template_made_then_kept_by_address_and_version()
    {
        await using var content = await ContentFixture.StartAsync();
        byte[] bundle = ContentFixture.PublishedBundle;
        content.Publish(Path, bundle);
        // The checksum covers the bytes of the whole zip as served, not the files packed in it.
        uint crc = Crc32.HashToUInt32(bundle);

        // The settings are applied in the same device.Run that adds the component, before any
        // step. Handing over the fixture's cache is what lets the later devices find what this one
        // kept.
        var (first, download) = content.Start<DownloadBundle>(d => { d.url = content.Url(Path); d.version = 1; d.crc = crc; d.Cache = content.Cache; });
        ContentFixture.StepUntil(first, () => download.IsDone, "the download");
        Assert.Null(download.LastError);
        Assert.False(download.FromCache);
        // Compares order as well as content: the four pictures first, the template's name last.
        Assert.Equal(["sun", "card-back", "leaf", "moon", DownloadBundle.TemplateAssetName], download.AssetNames);
        Assert.True(first.Log.Contains("card-back"));
        var made = download.Instance!;
        Assert.Equal("Downloaded sun", made.Name);
        var sprite = made.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal((128, 128), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(255, sprite.Texture.GetPixel(64, 64).ToBytes().a); // the middle of the sun is opaque
        // The baseline for the counts below: it stays 1 when the cache answers and becomes 2 when
        // version 2 is fetched.
        Assert.Equal(1, content.Requests(Path));

        // A second start with the same address and version asks nothing.
        var (second, again) = content.Start<DownloadBundle>(d => { d.url = content.Url(Path); d.version = 1; d.crc = crc; d.Cache = content.Cache; });
        ContentFixture.StepUntil(second, () => again.IsDone, "the second start");
        Assert.True(again.FromCache);
        Assert.NotNull(again.Instance);
        Assert.Equal(1, content.Requests(Path));

        // A new version is fetched again.
        var (third, newer) = content.Start<DownloadBundle>(d => { d.url = content.Url(Path); d.version = 2; d.Cache = content.Cache; });
        ContentFixture.StepUntil(third, () => newer.IsDone, "the new version");
        Assert.False(newer.FromCache);
        Assert.Null(newer.LastError);
        // The address and the bytes are unchanged, so only the version in the cache key can have
        // caused this second request.
        Assert.Equal(2, content.Requests(Path));
        Assert.Equal(0, first.Log.ErrorCount + second.Log.ErrorCount + third.Log.ErrorCount);
    }

    /// <summary>
    /// Each row holds a label for the time-out message, the bytes served, the checksum to expect
    /// and a fragment of the error. A checksum of 0 means none is compared: the truncated row
    /// passes 0 and must fail on reading the zip, not on its CRC-32. The damaged row is the
    /// reverse, an intact bundle with a checksum that does not match.
    /// </summary>
    public static TheoryData<string, byte[], uint, string> BadBundles => new()
    {
        { "truncated", ContentFixture.PublishedBundle[..1000], 0, "cannot be read" },
        { "damaged", ContentFixture.PublishedBundle, 0x12345678, "is damaged: its CRC-32" },
        { "no manifest", ContentFixture.Zip(("readme.txt", "hello")), 0, "has no manifest.json" },
        { "a file the bundle lacks", ContentFixture.Zip(("manifest.json", """{"format":1,"assets":[{"name":"x","type":"picture","file":"x.png"}]}""")), 0, "does not hold: x.png" },
        { "code", ContentFixture.Zip(("manifest.json", """{"format":1,"assets":[{"name":"x","type":"script","file":"x.dll"}]}"""), ("x.dll", "MZ")), 0, "unknown type 'script'" },
        { "no template", ContentFixture.Zip(("manifest.json", """{"format":1,"assets":[]}""")), 0, "holds no usable PRefabFromAssetBundle" },
    };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public async Task A_bad_bundle_is_an_error_and_is_not_kept(string what, byte[] bytes, uint crc, string error)
    {
        await using var content = await ContentFixture.StartAsync();
        content.Publish(Path, bytes);
        var (device, download) = content.Start<DownloadBundle>(d => { d.url = content.Url(Path); d.version = 1; d.crc = crc; d.Cache = content.Cache; });
        ContentFixture.StepUntil(device, () => download.IsDone, what);
        Assert.Contains(error, download.LastError);
        Assert.Null(download.Instance);
        Assert.True(device.Log.Contains(error));
        if (error.StartsWith("holds no usable", StringComparison.Ordinal)) return; // a readable bundle is kept; it only lacks the template
        // Looks under the same address and version as the start above, so null shows that the
        // failed download left no entry.
        Assert.Null(content.Cache.Get(content.Url(Path), 1));
    }

    [Fact]
    public async Task A_server_that_does_not_answer_times_out_with_a_message_and_the_progress_display_goes()
    {
        await using var content = await ContentFixture.StartAsync();
        // The connection itself succeeds, because the port is listening. Only the component's own
        // time-out can therefore end the wait.
        var (listener, url) = ContentFixture.SilentServer();
        using var _ = listener;
        Image? bar = null;
        var (device, download) = content.Start<DownloadBundle>(d =>
        {
            d.url = url;
            // Kept far below the 15 seconds StepUntil allows, so the component gives up before the
            // guard does.
            d.TimeoutSeconds = 0.5f;
            d.Cache = content.Cache;
            var canvas = Ui.Canvas();
            // Also stored in the outer variable, so that the test can watch the bar while the
            // download runs and after it has failed.
            bar = d.progressBar = Ui.Image(canvas, "Progress", null);
            d.progressText = Ui.Text(canvas, "ProgressText", "");
        });
        // A few frames let the component start and show its bar; the request is still unanswered
        // then, so the bar must be visible.
        device.Step(3);
        Assert.True(bar!.SceneObject.ActiveSelf);
        ContentFixture.StepUntil(device, () => download.IsDone, "the time-out");
        Assert.Contains("no answer within 0.5 s", download.LastError);
        Assert.False(bar.SceneObject.ActiveSelf);
    }

    [Fact]
    public async Task The_bundle_at_the_fixed_path_is_fetched_and_a_missing_one_is_logged()
    {
        await using var content = await ContentFixture.StartAsync();
        content.Publish("AssetBundles/StandaloneWindows/prefabfromassetbundle", ContentFixture.PublishedBundle);
        // Url("") ends in "content/", and trimming gives ".../content". The component adds the
        // fixed path itself, so the file published above has to sit at exactly that path.
        var (device, fetch) = content.Start<MyBehaviour>(m => m.Address = content.Url("").TrimEnd('/'));
        ContentFixture.StepUntil(device, () => fetch.IsDone, "the fixed bundle");
        Assert.Null(fetch.LastError);
        Assert.Contains(DownloadBundle.TemplateAssetName, fetch.AssetNames);

        // Nothing is published below "elsewhere", so the server answers 404. The new device has a
        // log of its own, free of lines from the successful fetch.
        var (other, missing) = content.Start<MyBehaviour>(m => m.Address = content.Url("elsewhere"));
        ContentFixture.StepUntil(other, () => missing.IsDone, "the missing bundle");
        Assert.Contains("404", missing.LastError);
        Assert.True(other.Log.Contains("404"));
    }

    [Fact]
    public async Task Content_is_served_with_caching_headers_and_nothing_outside_its_folder()
    {
        await using var content = await ContentFixture.StartAsync();
        content.Publish("quotes.json", """{"Quotes":[]}""");
        // Written to the fixture's root, one level above the published folder, where a path that
        // climbs out with ".." would find it.
        File.WriteAllText(System.IO.Path.Combine(content.Folder, "secret.txt"), "not published");
        using var http = content.Server.Raw();
        using var first = await http.GetAsync("content/quotes.json");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        // Ten minutes is the max-age ContentFixture.StartAsync sets when the test passes none.
        Assert.Equal(TimeSpan.FromMinutes(10), first.Headers.CacheControl?.MaxAge);
        Assert.True(first.Headers.CacheControl?.Public);
        var etag = first.Headers.ETag!;
        using var request = new HttpRequestMessage(HttpMethod.Get, "content/quotes.json");
        // Sending the tag back asks for the document only if it has changed; as it has not, the
        // answer is 304.
        request.Headers.IfNoneMatch.Add(etag);
        using var again = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
        // The same climb spelled three ways. Uri folds the plain ".." before sending, so that
        // request asks for /secret.txt, while "%2f" stays encoded and reaches the server as
        // written.
        foreach (var outside in new[] { "content/../secret.txt", "content/%2e%2e/secret.txt", "content/..%2fsecret.txt" })
        {
            using var refused = await http.GetAsync(outside);
            Assert.NotEqual(HttpStatusCode.OK, refused.StatusCode);
        }
    }
}
