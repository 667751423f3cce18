namespace Bhabhi.Engine;

/// <summary>
/// Runs the creation, enable, start, disable and destroy hooks of a device's components at the
/// moments the frame order promises, and queues removals until the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    private readonly Device _device;
    private readonly List<Component> _deferred = new();
    private readonly List<Component> _toStart = new();
    private readonly List<(SceneObject obj, double at)> _timedDestroy = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private int _batchDepth;

    internal Lifecycle(Device device) => _device = device;

    /// <summary>
    /// Builds several objects as one unit: their creation hooks run only when the outermost batch
    /// ends, so that every reference the builder sets is in place when the hooks look.
    /// </summary>
    public T Batch<T>(Func<T> build)
    {
        _batchDepth++;
        try { return build(); }
        finally
        {
            if (--_batchDepth == 0) FlushDeferred();
        }
    }

    public void Batch(Action build) => Batch(() => { build(); return 0; });

    internal void Attached(Component c)
    {
        if (_batchDepth > 0) _deferred.Add(c);
        else ActivityChanged(c);
    }

    private void FlushDeferred()
    {
        while (_deferred.Count > 0)
        {
            var list = _deferred.ToArray();
            _deferred.Clear();
            foreach (var c in list) ActivityChanged(c);
        }
    }

    /// <summary>Brings a component's hooks in line with its object's activity and its enabled flag.</summary>
    internal void ActivityChanged(Component c)
    {
        if (c.IsDestroyed || (_batchDepth > 0 && _deferred.Contains(c))) return;
        bool active = c.SceneObject.ActiveInHierarchy;
        if (active && !c.Created)
        {
            c.Created = true;
            Device.Guard(c, c.OnCreate);
            if (c.IsDestroyed) return;
        }
        bool shouldBeEnabled = active && c.Enabled && c.Created;
        if (shouldBeEnabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Device.Guard(c, c.OnEnable);
            if (!c.Started && !_toStart.Contains(c)) _toStart.Add(c);
        }
        else if (!shouldBeEnabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Device.Guard(c, c.OnDisable);
        }
        if (!active) _device.Routines.StopAll(c);
    }

    /// <summary>Frame step 4: start hooks of components that became live since the last frame.</summary>
    internal void RunStarts()
    {
        while (_toStart.Count > 0)
        {
            var list = _toStart.ToArray();
            _toStart.Clear();
            foreach (var c in list)
            {
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // starts when it is next enabled
                c.Started = true;
                Device.Guard(c, c.OnStart);
            }
        }
    }

    internal void RequestDestroy(SceneObject obj, float seconds)
    {
        if (obj.IsDestroyed) return;
        if (seconds > 0) { _timedDestroy.Add((obj, _device.Time.TimeAsDouble + seconds)); return; }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyQueue.Add(obj);
    }

    internal void RequestDestroy(Component c)
    {
        if (!c.IsDestroyed && !_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    /// <summary>Frame step 9: removes what was destroyed during the frame.</summary>
    internal void RunDestroys()
    {
        double now = _device.Time.TimeAsDouble;
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].at <= now + 1e-7)
            {
                var obj = _timedDestroy[i].obj;
                _timedDestroy.RemoveAt(i);
                RequestDestroy(obj, 0);
            }
        }
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponent(c);
            var objs = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in objs) DestroyNow(o);
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children first would break parents that read children in their destroy hook; parents first.
        var all = obj.Transform.SelfAndDescendants().Select(t => t.SceneObject).ToArray();
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c.EnabledCalled) { c.EnabledCalled = false; Device.Guard(c, c.OnDisable); }
            }
        }
        foreach (var o in all)
        {
            o.MarkDestroyed();
            foreach (var c in o.Components.ToArray()) DestroyComponent(c, fromObject: true);
        }
        obj.Transform.Parent?.DetachChild(obj.Transform);
        obj.Scene.RemoveRoot(obj);
    }

    private void DestroyComponent(Component c, bool fromObject = false)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; Device.Guard(c, c.OnDisable); }
        c.IsDestroyed = true;
        _device.Routines.StopAll(c);
        _device.Components.Unregistered();
        bool wasCreated = c.Created;
        if (!fromObject) c.SceneObject.RemoveComponent(c);
        if (wasCreated) Device.Guard(c, c.OnDestroy);
    }
}
