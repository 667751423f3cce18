/*
 * Tests the Mosaic screen classes: UIScreenController with its panels, the banner layout of
 * UIScreen, the SingletonComponent registry and AdsController. The Screens fixture builds a device
 * with a camera, a 1280-wide canvas, three recording panels and a controller, then steps once so
 * that the controller starts and shows "main". Tests call Show, step the 0.1 s clock through the
 * 0.5 s slide and read panel positions, recorded calls and switch events. Position 0 is in place,
 * -1280 is off to the left and 1280 off to the right.
 */
using Bhabhi.Engine;
using Mosaic;

namespace Bhabhi.Services.Tests.Mosaic;

public class ScreenFrameworkTests
{
    /// <summary>
    /// An empty subclass is enough: adding the component registers it as the instance of its type
    /// if none is registered yet.
    /// </summary>
    private sealed class Holder : SingletonComponent<Holder> { }

    /// <summary>
    /// Lists the controller's calls in order, so a test can tell a panel that was merely
    /// initialised from one that was shown.
    /// </summary>
    private sealed class RecordingScreen : UIScreen
    {
        public readonly List<string> Seen = new();
        public override void Initialize() => Seen.Add("init");
        /// <summary>
        /// Null or empty data leaves just "showing:", which is what the first showing of "main"
        /// records.
        /// </summary>
        public override void OnShowing(string data) => Seen.Add("showing:" + data);
    }

    /// <summary>A device with a 1280-wide canvas holding three panels and a controller sliding over 0.5 s.</summary>
    private sealed class Screens : IDisposable
    {
        public readonly Device Device = new("screens", new FixedClock(0.1));
        public readonly UIScreenController Controller;
        public readonly Dictionary<string, RecordingScreen> Panels = new();
        public readonly List<(string?, string, bool)> Switches = new();
        public readonly SceneObject WorldSign;
        public readonly Camera Camera;

        public Screens()
        {
            Device.Scenes.Registry.Add("Empty", (_, _) => { });
            Device.Scenes.LoadSceneNow(0);
            (Controller, WorldSign, Camera) = Device.Run(() =>
            {
                // World objects are moved by the width the main camera sees, so the fixture needs
                // a camera with this tag.
                var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
                var sign = new SceneObject("Sign");
                // Y and Z differ from zero so that a test can see that a slide changes X and
                // leaves them alone.
                sign.Transform.Position = new System.Numerics.Vector3(0, 2, 1);
                var canvas = Ui.Canvas();
                var controller = new SceneObject("Screens").AddComponent<UIScreenController>();
                // The value is a duration in seconds: at 0.1 s a frame, a slide takes five frames.
                controller.animationSpeed = 0.5f;
                foreach (var id in new[] { "main", "game", "overlay" })
                {
                    var rect = Ui.Object(canvas, id);
                    var panel = rect.SceneObject.AddComponent<RecordingScreen>();
                    panel.id = id;
                    Panels[id] = panel;
                    controller.uiScreens.Add(panel);
                }
                Panels["game"].worldObjects.Add(sign);
                // Subscribed before the first step, so the switch from null to "main" at start is
                // caught too.
                controller.OnSwitchingScreens += (from, to, overlay) => Switches.Add((from, to, overlay));
                return (controller, sign, camera);
            });
            // The controller initialises the panels and shows "main" during this first frame; the
            // tests rely on that having happened.
            Device.Step();
        }

        public float X(string id) => Panels[id].RectT.AnchoredPosition.X;

        public void Show(string id, bool back = false, bool animate = true, bool overlay = false, Action? done = null) =>
            Device.Run(() => Controller.Show(id, back, animate, overlay, done, "data-" + id));

        public void Dispose() => Device.Dispose();
    }

    [Fact]
    public void At_start_every_panel_is_initialised_and_main_is_shown_in_place()
    {
        using var s = new Screens();
        Assert.Equal("main", s.Device.Run(() => s.Controller.CurrentScreenId));
        Assert.Equal(0, s.X("main"));
        Assert.Equal(-1280, s.X("game"));
        // The sign belongs to "game" and waits one world width to the left, as its panel waits one
        // canvas width to the left.
        Assert.Equal(-s.Device.Run(() => Utilities.WorldWidth), s.WorldSign.Transform.Position.X, 3);
        Assert.Equal(["init", "showing:"], s.Panels["main"].Seen);
        Assert.Equal(["init"], s.Panels["game"].Seen);
        Assert.Equal([(null, "main", false)], s.Switches);
    }

    [Fact]
    public void A_panel_slides_in_with_ease_out_while_the_current_one_slides_out_and_the_callback_runs_at_the_end()
    {
        using var s = new Screens();
        int finished = 0;
        s.Show("game", done: () => finished++);
        // The panel is set down at the right edge within Show itself, before a frame has passed.
        Assert.Equal(1280, s.X("game"));
        Assert.True(s.Controller.IsAnimating);

        s.Device.Step(); // 0.1 s of 0.5: eased 1 - 0.8^3
        // After a fifth of the time the ease is 1 - 0.512 = 0.488, so "game" stands at about 655
        // and "main" at about -625.
        Assert.Equal(1280 * (1 - Utilities.EaseOut(0.2f)), s.X("game"), 1);
        Assert.Equal(-1280 * Utilities.EaseOut(0.2f), s.X("main"), 1);

        // A request while the panel slides in is dropped.
        s.Show("overlay", overlay: true);
        // No "showing:" entry was added, so the request was dropped before it reached the panel.
        Assert.Equal(["init"], s.Panels["overlay"].Seen);

        float world = s.Device.Run(() => Utilities.WorldWidth);
        Assert.Equal(world * (1 - Utilities.EaseOut(0.2f)), s.WorldSign.Transform.Position.X, 2); // the world object slides along
        Assert.Equal((2f, 1f), (s.WorldSign.Transform.Position.Y, s.WorldSign.Transform.Position.Z));

        // With the step above this makes five frames, the full 0.5 s, and the callback has run
        // once.
        s.Device.Step(4);
        Assert.Equal((0f, -1280f), (s.X("game"), s.X("main")));
        Assert.Equal(0, s.WorldSign.Transform.Position.X, 3);
        Assert.Equal(1, finished);
        Assert.False(s.Controller.IsAnimating);
        Assert.Equal((string?)"main", s.Switches[^1].Item1);
        Assert.Equal("game", s.Device.Run(() => s.Controller.CurrentScreenId));

        // Back: the new panel comes from the left, the old one leaves to the right.
        s.Show("main", back: true, animate: false);
        // Without animation both panels are at their end positions when Show returns, so no step
        // is needed.
        Assert.Equal((0f, 1280f), (s.X("main"), s.X("game")));
    }

    [Fact]
    public void An_overlay_leaves_the_current_panel_in_place_until_it_is_hidden()
    {
        using var s = new Screens();
        s.Show("overlay", overlay: true, animate: false);
        Assert.Equal((0f, 0f), (s.X("overlay"), s.X("main")));
        Assert.Equal(("main", "overlay", true), s.Switches[^1]);
        bool hidden = false;
        s.Device.Run(() => s.Controller.HideOverlay("overlay", () => hidden = true));
        // The slide out takes five frames; the sixth leaves room for it to end and run the
        // callback.
        s.Device.Step(6);
        Assert.True(hidden);
        Assert.Equal((-1280f, 0f), (s.X("overlay"), s.X("main")));
    }

    [Fact]
    public void Showing_an_unknown_panel_logs_an_error_and_keeps_the_current_one()
    {
        using var s = new Screens();
        s.Show("missing");
        Assert.True(s.Device.Log.Contains("[UIScreenController] No UIScreen exists with the id missing"));
        Assert.Equal("main", s.Device.Run(() => s.Controller.CurrentScreenId));
        Assert.Equal(0, s.X("main"));
    }

    [Fact]
    public void A_banner_room_is_made_above_or_below_the_content_in_order()
    {
        using var s = new Screens();
        s.Device.Run(() =>
        {
            var panel = s.Panels["game"];
            var a = Ui.Object(panel.RectT, "a").SceneObject;
            var b = Ui.Object(panel.RectT, "b").SceneObject;
            panel.bannerPosition = BannerPosition.Bottom;
            panel.SetupScreenToShowBannerAds();
            // The children that the panel had are wrapped in one content object, and for a bottom
            // banner the ad space comes after it.
            Assert.Equal(["screen_content", "ad_placement"], panel.Transform.Children.Select(c => c.SceneObject.Name));
            var content = panel.Transform.GetChild(0);
            Assert.Equal([a, b], content.Children.Select(c => c.SceneObject));
            // The two preferred heights add up to 1920: 1790 for the content and 130 for the
            // banner.
            Assert.Equal(1790, content.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight);
            Assert.Equal(130, panel.AdPlacement!.GetComponent<LayoutElement>()!.PreferredHeight);
            Assert.NotNull(panel.SceneObject.GetComponent<VerticalLayout>());
        });
    }

    [Fact]
    public void One_instance_is_registered_per_type_and_device()
    {
        using var device = new Device("singletons");
        device.Run(() =>
        {
            Assert.False(Holder.Exists);
            // Reading Instance while none is registered returns null and logs a line instead of
            // throwing; Exists asks the same without needing the instance.
            Assert.Null(Holder.Instance);
            Assert.True(Device.Current.Log.Contains("[SingletonComponent] Returning null instance for component of type Holder."));
            var first = new SceneObject("first").AddComponent<Holder>();
            var second = new SceneObject("second").AddComponent<Holder>();
            Assert.Same(first, Holder.Instance);
            // The first instance keeps its place: the second is refused with a log line, yet its
            // object stays alive.
            Assert.False(second.SetInstance());
            Assert.True(Device.Current.Log.Contains("[SingletonComponent] Instance already set for type Holder"));
            Assert.False(second.SceneObject.IsDestroyed);
        });
        // The first device still lives and has its Holder, so a registry shared between devices
        // would make Exists true here.
        using var other = new Device("other");
        other.Run(() => Assert.False(Holder.Exists));
    }

    [Fact]
    public void The_ads_settings_holder_shows_nothing()
    {
        using var device = new Device("ads");
        device.Run(() =>
        {
            var ads = new SceneObject("Ads").AddComponent<AdsController>();
            Assert.Same(ads, AdsController.Instance);
            // With interstitials off the call returns false quietly; once they are on it still
            // returns false but logs one error.
            Assert.False(ads.ShowInterstitialAd(null));
            Assert.Equal(0, Device.Current.Log.ErrorCount);
            ads.enableInterstitialAds = true;
            Assert.False(ads.ShowInterstitialAd(null));
            Assert.Equal(1, Device.Current.Log.ErrorCount);
            Assert.True(ads.IsAdsEanbledInPlatform);
        });
    }
}
