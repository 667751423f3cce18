using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a transform and components.
/// A new object joins the current device's active scene as a root.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public SceneObject(string name = "Object", Scene? scene = null)
        : this(Device.Current, name, scene) { }

    public SceneObject(Device device, string name, Scene? scene = null)
    {
        Device = device;
        Name = name;
        Transform = new Transform(this);
        Scene = scene ?? device.Scenes.ActiveScene;
        Scene.AddRoot(this);
        _activeInHierarchy = true;
    }

    public Device Device { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    /// <summary>0..31; physics casts and cameras filter by it.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }
    public IReadOnlyList<Component> Components => _components;

    internal int RootIndex => Scene.IndexOfRoot(this);

    public bool CompareTag(string tag) => Tag == tag;

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        c.Bind(this);
        _components.Add(c);
        Device.Components.Register(c);
        Device.Lifecycle.Attached(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        Transform.SelfAndDescendants()
            .Where(t => includeInactive || t.SceneObject.ActiveInHierarchy)
            .SelectMany(t => t.SceneObject.GetComponents<T>());

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // ----- activity -----

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void ParentChanged()
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            if (!Scene.HasRoot(this)) Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            MoveToScene(parent.SceneObject.Scene);
        }
        RefreshActive();
    }

    internal void MoveToScene(Scene scene)
    {
        foreach (var t in Transform.SelfAndDescendants()) t.SceneObject.Scene = scene;
    }

    internal void RefreshActive()
    {
        bool now = _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true) && !IsDestroyed;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            foreach (var c in _components.ToArray()) Device.Lifecycle.ActivityChanged(c);
        }
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshActive();
    }

    // ----- destruction -----

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
    }

    /// <summary>Removes the object (and its children) at the end of this frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.Device.Lifecycle.RequestDestroy(obj, 0);

    /// <summary>Removes the object once <paramref name="seconds"/> of game time have passed.</summary>
    public static void Destroy(SceneObject? obj, float seconds) => obj?.Device.Lifecycle.RequestDestroy(obj, seconds);

    /// <summary>Removes the object now; its destroy hooks run before this returns.</summary>
    public static void DestroyImmediate(SceneObject? obj) => obj?.Device.Lifecycle.DestroyNow(obj);

    /// <summary>Keeps the object (a root, or the root above it) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        obj.Device.Scenes.MakePersistent(root.SceneObject);
    }

    // ----- look-ups over the current device -----

    /// <summary>The first active object with this name in any loaded scene, or null.</summary>
    public static SceneObject? Find(string name) => Device.Current.Scenes.AllObjects()
        .FirstOrDefault(o => o.ActiveInHierarchy && o.Name == name);

    public static SceneObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    public static IEnumerable<SceneObject> FindGameObjectsWithTag(string tag) => Device.Current.Scenes.AllObjects()
        .Where(o => o.ActiveInHierarchy && o.Tag == tag);

    /// <summary>Active, enabled components of a type, in creation order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Device.Current.Components.Live()
            .Where(c => includeInactive || c.IsActiveAndEnabled)
            .OfType<T>();

    // ----- creation helpers -----

    /// <summary>A new child object under <paramref name="parent"/>, at a local position.</summary>
    public static SceneObject CreateChild(Transform parent, string name, Vector3 localPosition = default)
    {
        var o = new SceneObject(parent.SceneObject.Device, name, parent.SceneObject.Scene);
        o.Layer = parent.SceneObject.Layer;
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public override string ToString() => $"SceneObject({Name})";
}
