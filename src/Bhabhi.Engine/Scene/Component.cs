using System.Collections;
using System.Reflection;

namespace Bhabhi.Engine;

/// <summary>
/// A behaviour attached to a scene object. The device calls its hooks: created (once, when the
/// object is first active), enabled / disabled, started (just before its first frame step), every
/// frame, every physics step, on contacts and triggers, and destroyed.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;
    private bool _enabled = true;

    public SceneObject SceneObject => _object ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public Device Device => SceneObject.Device;
    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object is not null) Device.Lifecycle.ActivityChanged(this);
        }
    }

    public bool IsDestroyed { get; internal set; }
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _object is { ActiveInHierarchy: true };

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal long Order { get; set; }

    internal void Bind(SceneObject o) => _object = o;

    // ----- hooks -----

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Contact hooks, called by the physics world after a step (never inside it).</summary>
    protected internal virtual void OnContactBegin(Contact2D contact) { }
    protected internal virtual void OnContactEnd(Contact2D contact) { }
    protected internal virtual void OnTriggerBegin(Collider2D other) { }
    protected internal virtual void OnTriggerEnd(Collider2D other) { }

    // ----- shortcuts -----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    protected static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);
    protected static void Destroy(SceneObject? obj, float seconds) => SceneObject.Destroy(obj, seconds);

    /// <summary>Removes just this component (at the end of the frame).</summary>
    public void DestroySelf() => Device.Lifecycle.RequestDestroy(this);

    // ----- timed routines -----

    /// <summary>Starts a routine: it runs now up to its first wait, then resumes between frames.</summary>
    public Routine StartRoutine(IEnumerator steps) => Device.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Device.Routines.StopAll(this);

    /// <summary>
    /// Calls one of this component's own parameterless methods by name after a delay. Only methods
    /// declared by the component's own classes can be reached, never the engine's.
    /// </summary>
    public void Invoke(string methodName, float seconds)
    {
        var method = FindOwnMethod(GetType(), methodName)
            ?? throw new ArgumentException($"{GetType().Name} has no parameterless method '{methodName}'.", nameof(methodName));
        StartRoutine(DelayedCall(method, seconds));
    }

    private IEnumerator DelayedCall(MethodInfo method, float seconds)
    {
        yield return new WaitSeconds(seconds);
        method.Invoke(this, null);
    }

    internal static MethodInfo? FindOwnMethod(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && !m.IsSpecialName) return m;
        }
        return null;
    }

    public override string ToString() => $"{GetType().Name}({_object?.Name})";
}
