/*
 * Loads the whole content scene on one headless device and checks what its three loaders,
 * DownloadBundle, TestJSon and MyBehaviour, put on show. The server address and the cache are set
 * before the scene loads, so that its components start with them.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Services.Content;

namespace Bhabhi.Services.Tests.Content;

public class ContentSceneTests
{
    [Fact]
    public async Task The_content_scene_shows_the_downloaded_template_the_bundle_pictures_and_the_quotations()
    {
        await using var content = await ContentFixture.StartAsync();
        content.Publish("bundles/pictures.zip", ContentFixture.PublishedBundle);
        content.Publish("AssetBundles/StandaloneWindows/prefabfromassetbundle", ContentFixture.PublishedBundle);
        content.Publish("quotes.json", """{"Quotes":[{"Quote":"Play the hand you are dealt.","Author":"Proverb"}]}""");

        // Declared after the fixture and therefore disposed before it, while the server is still
        // running.
        using var device = new Device("content", new FixedClock());
        device.Settings.SetString(ContentAddresses.RootKey, content.Url("").TrimEnd('/'));
        device.Run(() => ContentCache.Current = content.Cache);
        ContentScene.Register(device.Scenes.Registry);
        device.Scenes.LoadSceneNow(ContentScene.Name);

        var (bundle, quotes, fetch) = device.Run(() => (SceneObject.FindObjectOfType<DownloadBundle>()!,
            SceneObject.FindObjectOfType<TestJSon>()!, SceneObject.FindObjectOfType<MyBehaviour>()!));
        // The loaders finish in no fixed order, so the wait ends only when all three are done.
        ContentFixture.StepUntil(device, () => bundle.IsDone && quotes.IsDone && fetch.IsDone, "the downloads");
        // Two more frames run after the last download, before the picture show and the text are
        // read.
        device.Step(2);

        Assert.Null(bundle.LastError);
        Assert.Null(fetch.LastError);
        Assert.NotNull(device.Run(() => SceneObject.Find("Downloaded sun")));
        var show = device.Run(() => SceneObject.FindObjectOfType<AssignSptrite>()!);
        // The four Aces of the scene first, then the bundle's pictures.
        Assert.Equal(["card-39", "card-0", "card-13", "card-26", "sun", "card-back", "leaf", "moon"], show._sprites.Select(s => s.Name));
        Assert.True(show.IsShowing);
        var text = device.Run(() => SceneObject.Find("Quotes")!.GetComponent<Text>()!.Value);
        Assert.Contains("Play the hand you are dealt.", text);
        // Covers the whole run, so an error logged by any component of the scene fails the test.
        Assert.Equal(0, device.Log.ErrorCount);
    }
}
