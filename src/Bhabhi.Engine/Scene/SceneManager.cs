namespace Bhabhi.Engine;

/// <summary>Builds a scene's objects, widgets and templates; runs with the new scene active.</summary>
public delegate void SceneBuilder(Device device, Scene scene);

/// <summary>The scenes the game can load, by build index and by name.</summary>
public sealed class SceneRegistry
{
    private readonly List<(string name, SceneBuilder build)> _scenes = new();

    public SceneRegistry Add(string name, SceneBuilder build)
    {
        _scenes.Add((name, build));
        return this;
    }

    public int Count => _scenes.Count;

    public int IndexOf(string name) => _scenes.FindIndex(s => s.name == name);

    public (string name, SceneBuilder build) this[int index] => _scenes[index];
}

/// <summary>
/// A device's loaded scenes: the active one, plus the scene of objects that survive loads.
/// Loads requested during a frame happen at its end (frame step 9).
/// </summary>
public sealed class SceneManager
{
    private readonly Device _device;
    private int? _pending;

    internal SceneManager(Device device)
    {
        _device = device;
        ActiveScene = new Scene("Empty", -1);
        Persistent = new Scene("Survivors", -1);
    }

    public SceneRegistry Registry { get; } = new();
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects marked to survive scene loads live here.</summary>
    public Scene Persistent { get; }

    public int ActiveIndex => ActiveScene.BuildIndex;
    public string ActiveName => ActiveScene.Name;

    /// <summary>Number of completed scene loads; tests wait on it.</summary>
    public int LoadCount { get; private set; }

    public bool LoadPending => _pending.HasValue;

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Registry.Count)
        {
            Log.Error($"No scene with build index {buildIndex}.");
            return;
        }
        _pending = buildIndex;
    }

    public void LoadScene(string name)
    {
        int index = Registry.IndexOf(name);
        if (index < 0) { Log.Error($"No scene named '{name}'."); return; }
        _pending = index;
    }

    /// <summary>Loads now, outside the frame (start-up, tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        RunPendingLoad();
    }

    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        RunPendingLoad();
    }

    internal void RunPendingLoad()
    {
        if (_pending is not int index) return;
        _pending = null;
        using var _ = _device.Enter();
        foreach (var root in ActiveScene.Roots.ToArray()) _device.Lifecycle.DestroyNow(root);
        var (name, build) = Registry[index];
        var scene = new Scene(name, index);
        ActiveScene = scene;
        _device.Lifecycle.Batch(() => build(_device, scene));
        LoadCount++;
        foreach (var system in _device.Systems) system.SceneLoaded(_device, scene);
        SceneLoaded?.Invoke(scene);
    }

    internal void MakePersistent(SceneObject root)
    {
        if (root.Scene == Persistent) return;
        root.Scene.RemoveRoot(root);
        Persistent.AddRoot(root);
        root.MoveToScene(Persistent);
    }

    public IEnumerable<SceneObject> AllObjects() => ActiveScene.AllObjects().Concat(Persistent.AllObjects());
}
