using Microsoft.Extensions.Logging;

namespace Bhabhi.Engine;

/// <summary>
/// One running copy of the game: its scenes, stored settings, input, clock, sound, physics and
/// attached systems (the network client). A window app runs one; tests and bots run several in
/// one process. Everything a device does happens on the thread that steps it, one frame at a time,
/// with <see cref="Current"/> pointing at it.
/// </summary>
public sealed class Device : IDisposable
{
    [ThreadStatic] private static Device? _current;

    private readonly List<IDeviceSystem> _systems = new();
    private bool _disposed;

    public Device(string name = "device", IClock? clock = null, StoredSettings? settings = null, ILogger? logger = null)
    {
        Name = name;
        Clock = clock ?? new FixedClock();
        Settings = settings ?? StoredSettings.InMemory();
        Log = new DeviceLog(logger);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new Physics2D(this);
        Audio = new AudioMixer();
        Ui = new UiSystem(this);
        World = new WorldDrawer(this);
    }

    /// <summary>The device whose step is running on this thread.</summary>
    public static Device Current => _current ?? throw new InvalidOperationException("No device is running on this thread.");

    public static Device? CurrentOrNull => _current;

    public string Name { get; }
    public IClock Clock { get; }
    public FrameTime Time { get; } = new();
    public Screen Screen { get; } = new();
    public StoredSettings Settings { get; }
    public InputState Input { get; } = new();
    public DeviceLog Log { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; } = new();
    public ComponentRegistry Components { get; } = new();
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public Physics2D Physics { get; }
    public AudioMixer Audio { get; }
    public UiSystem Ui { get; }
    public WorldDrawer World { get; }

    /// <summary>Whether the device has a network at all (the lost-connection screen asks it); the window's device tests its interfaces.</summary>
    public INetworkReachability Reachability { get; set; } = AlwaysReachable.Instance;

    /// <summary>Text metrics for layout; the window replaces the approximation with its font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The frame's drawing, rebuilt by <see cref="BuildDrawList"/>.</summary>
    public DrawList DrawList { get; } = new();
    public IDeviceRenderer? Renderer { get; set; }
    public IReadOnlyList<IDeviceSystem> Systems => _systems;

    /// <summary>Per-device values behind the game's statics (see <see cref="DeviceLocal{T}"/>).</summary>
    internal Dictionary<object, object?> Locals { get; } = new();

    /// <summary>Set when the game asks to quit; the app's loop ends.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public T AddSystem<T>(T system) where T : IDeviceSystem
    {
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IDeviceSystem => _systems.OfType<T>().FirstOrDefault();

    /// <summary>Makes this the current device on this thread until the result is disposed (nests).</summary>
    public Scope Enter()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    public readonly struct Scope(Device? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }

    /// <summary>Runs an action with this device current (test set-up, scene building).</summary>
    public void Run(Action action)
    {
        using var _ = Enter();
        action();
    }

    public T Run<T>(Func<T> func)
    {
        using var _ = Enter();
        return func();
    }

    /// <summary>One frame, in the fixed order every part of the game relies on.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var _ = Enter();
        Time.Advance(Clock.NextFrame());

        foreach (var s in _systems.ToArray()) s.BeforeFrame(this);        // 1 network in
        Input.Snapshot();                                                  // 2 input
        Ui.ProcessInput();
        Physics.Advance(Time.DeltaTime);                                   // 3 physics + contacts
        Lifecycle.RunStarts();                                             // 4 starts
        RunHooks(Hook.Frame);                                              // 5 frame steps
        RunHooks(Hook.LateFrame);
        Routines.ResumeFrame();                                            // 6 routines
        foreach (var s in _systems.ToArray()) s.AfterFrame(this);         // 7 network out
        Renderer?.Draw(this);                                              // 8 drawing
        Routines.ResumeEndOfFrame();
        Lifecycle.RunDestroys();                                           // 9 removals, then a load
        Scenes.RunPendingLoad();
        SaveSettingsIfDue();
    }

    /// <summary>Changed settings reach their file soon, not only at a clean exit; a failed write is logged and tried again later.</summary>
    private void SaveSettingsIfDue()
    {
        try { Settings.SaveIfDue(Time.TimeAsDouble); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write(LogLevel.Warning, $"Saving settings failed: {e.Message}");
        }
    }

    /// <summary>Fills <see cref="DrawList"/> with the world as the cameras see it, then the canvases.</summary>
    public DrawList BuildDrawList()
    {
        using var _ = Enter();
        DrawList.Clear();
        World.Draw(DrawList);
        Ui.Draw(DrawList);
        return DrawList;
    }

    /// <summary>Steps <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>
    /// A failing hook is logged and the frame goes on: one broken component must not stop the table.
    /// </summary>
    internal static void Guard(Component c, Action hook)
    {
        try { hook(); }
        catch (Exception e) { HookFailed(c, e); }
    }

    internal static void HookFailed(Component c, Exception e) => Engine.Log.Error($"{c} failed: {e}");

    internal enum Hook { Frame, LateFrame, PhysicsStep }

    /// <summary>
    /// Runs one per-frame hook of every started, active and enabled component in creation order.
    /// This is the hot path of every frame: no delegate or copy is allocated per component.
    /// </summary>
    internal void RunHooks(Hook hook)
    {
        var all = Components.Snapshot(out int count);
        for (int i = 0; i < count; i++)
        {
            var c = all[i];
            all[i] = null!; // the buffer must not keep destroyed components alive
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Frame: c.OnFrame(); break;
                    case Hook.LateFrame: c.OnLateFrame(); break;
                    case Hook.PhysicsStep: c.OnPhysicsStep(); break;
                }
            }
            catch (Exception e) { HookFailed(c, e); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        using (Enter())
        {
            foreach (var s in _systems.ToArray())
            {
                try { s.Shutdown(this); }
                catch (Exception e) { Log.Write(LogLevel.Error, $"Shutting down {s.GetType().Name} failed: {e.Message}"); }
            }
            try { if (Settings.Dirty) Settings.Save(); }
            catch (IOException e) { Log.Write(LogLevel.Error, $"Saving settings failed: {e.Message}"); }
        }
        _disposed = true;
    }

    public override string ToString() => $"Device({Name})";
}
