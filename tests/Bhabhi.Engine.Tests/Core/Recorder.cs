using System.Collections;
using Bhabhi.Engine;

namespace Bhabhi.Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "r";
    public Action? OnFrameAction { get; set; }

    protected internal override void OnCreate() => Journal.Add($"{Tag}.create");
    protected internal override void OnEnable() => Journal.Add($"{Tag}.enable");
    protected internal override void OnStart() => Journal.Add($"{Tag}.start@{Device.Time.FrameCount}");
    protected internal override void OnFrame()
    {
        Journal.Add($"{Tag}.frame@{Device.Time.FrameCount}");
        OnFrameAction?.Invoke();
    }
    protected internal override void OnDisable() => Journal.Add($"{Tag}.disable");
    protected internal override void OnDestroy() => Journal.Add($"{Tag}.destroy");
}

/// <summary>Runs routines handed to it; the routines write into the journal.</summary>
internal sealed class RoutineHost : Component
{
    public List<string> Journal { get; } = new();

    public void Note(string s) => Journal.Add($"{s}@{Device.Time.FrameCount}");

    public void Later() => Note("later");

    public IEnumerator Seconds(float s)
    {
        Note("begin");
        yield return new WaitSeconds(s);
        Note("end");
    }
}

internal static class TestDevices
{
    /// <summary>A device with one empty scene loaded, so objects have somewhere to live.</summary>
    public static Device WithEmptyScene(string name = "test")
    {
        var d = new Device(name);
        d.Scenes.Registry.Add("Empty", (_, _) => { });
        d.Scenes.LoadSceneNow(0);
        return d;
    }
}
