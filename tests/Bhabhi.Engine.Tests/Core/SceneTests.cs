/*
 * Covers scene loading, an object that survives it, refusal of unknown scenes, and templates.
 * Scenes are registered as builder callbacks and numbered in the order they were added, so Build
 * gives Lobby index 0 and Table index 1. LoadSceneNow acts at once, while LoadScene asks for a
 * load that a later Step carries out, so tests step before they look at the result.
 */
using Bhabhi.Engine;

namespace Bhabhi.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>The persistent-singleton pattern the game's managers follow.</summary>
    private sealed class Keeper : Component
    {
        private static readonly PersistentSingleton<Keeper> _instance = new();
        public static Keeper? instance => _instance.Instance;
        public int Serial { get; set; }

        /// <summary>
        /// Claiming in the creation hook is what carries the first Keeper through scene changes and
        /// gets a later one dropped, as the second load of Lobby shows.
        /// </summary>
        protected internal override void OnCreate() => _instance.Claim(this);
    }

    /// <summary>
    /// Goes up with each build of Lobby, so Keepers from separate loads get different serials.
    /// </summary>
    private static int _serial;

    private static Device Build()
    {
        var d = new Device();
        d.Scenes.Registry
            .Add("Lobby", (_, _) =>
            {
                new SceneObject("holder").AddComponent<Keeper>().Serial = ++_serial;
                new SceneObject("lobby-only");
            })
            .Add("Table", (_, _) => new SceneObject("table-only"));
        return d;
    }

    [Fact]
    public void Loading_replaces_the_scene_keeps_survivors_and_the_guard_leaves_one_holder()
    {
        using var d = Build();
        d.Scenes.LoadSceneNow("Lobby");
        var first = d.Run(() => Keeper.instance);
        Assert.NotNull(first);

        d.Run(() => d.Scenes.LoadScene(1));
        Assert.Equal(0, d.Scenes.ActiveIndex); // a load asked for during a frame waits for its end
        d.Step();
        Assert.Equal(("Table", 1), (d.Scenes.ActiveName, d.Scenes.ActiveIndex));
        d.Run(() =>
        {
            Assert.Null(SceneObject.Find("lobby-only"));
            Assert.NotNull(SceneObject.Find("table-only"));
            Assert.NotNull(SceneObject.Find("holder"));
        });

        // This load builds a second holder while the first is still alive. The guard must drop the
        // new one, so that the one Keeper left is the same object as at the start.
        d.Run(() => d.Scenes.LoadScene("Lobby"));
        d.Step(2);

        d.Run(() =>
        {
            var holders = SceneObject.FindObjectsOfType<Keeper>().ToList();
            Assert.Single(holders);
            Assert.Same(first, holders[0]);
            Assert.Same(first, Keeper.instance);
        });
    }

    [Fact]
    public void Scene_builders_wire_references_before_any_creation_hook_runs()
    {
        using var d = new Device();
        // Starts as null so that the final check also fails if the builder never runs.
        string? seen = null;
        d.Scenes.Registry.Add("S", (_, _) =>
        {
            var r = new SceneObject("a").AddComponent<Recorder>();
            r.Journal = new List<string>();
            r.Tag = "wired";
            r.OnFrameAction = null;
            seen = r.Journal.Count == 0 ? "no hook yet" : "hook ran early";
        });
        d.Scenes.LoadSceneNow(0);
        Assert.Equal("no hook yet", seen);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_a_log_line()
    {
        using var d = Build();
        // Index 7 is past the two registered scenes. Neither refusal throws or leaves a load
        // pending, and each log line names what was asked for.
        d.Run(() => d.Scenes.LoadScene(7));
        d.Run(() => d.Scenes.LoadScene("Nowhere"));
        Assert.False(d.Scenes.LoadPending);
        Assert.True(d.Log.Contains("build index 7"));
        Assert.True(d.Log.Contains("Nowhere"));
    }

    [Fact]
    public void A_template_creates_its_object_in_place_before_the_creation_hooks()
    {
        using var d = TestDevices.WithEmptyScene();
        var positions = new List<System.Numerics.Vector3>();
        var t = d.Templates.Register("dot", _ =>
        {
            var o = new SceneObject("dot");
            o.AddComponent<Recorder>().OnFrameAction = null;
            return o;
        });
        var parent = d.Run(() => new SceneObject("parent"));
        // The position is captured in the callback instead of being read from the finished object,
        // so it shows where the object stood at that moment. Single also proves that the callback
        // ran exactly once.
        var made = d.Run(() => t.Instantiate(new System.Numerics.Vector3(1, 2, 0), null, parent.Transform, true,
            o => positions.Add(o.Transform.Position)));
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), positions.Single());
        Assert.Same(t, d.Templates.Find("dot"));
    }
}
