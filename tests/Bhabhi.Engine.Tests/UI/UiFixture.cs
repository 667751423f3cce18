using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Engine.Tests.UI;

/// <summary>Adds a wheel to scripted input: the next frame sees the queued scroll.</summary>
internal sealed class WheelInput(ScriptedInput inner) : IInputSource
{
    private float _scroll;

    public void Scroll(float notches) => _scroll += notches;

    public void Poll(InputFrame frame)
    {
        inner.Poll(frame);
        frame.ScrollDelta = _scroll;
        _scroll = 0;
    }
}

/// <summary>A headless device at 1280x720 with one empty scene, scripted input and a canvas.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Device = new Device("ui", new FixedClock());
        Device.Screen.Width = width;
        Device.Screen.Height = height;
        Device.Scenes.Registry.Add("Empty", (_, _) => { });
        Device.Scenes.LoadSceneNow(0);
        Input = new ScriptedInput();
        Wheel = new WheelInput(Input);
        Device.Input.Source = Wheel;
        Canvas = Build(() => Ui.Canvas());
    }

    public Device Device { get; }
    public ScriptedInput Input { get; }
    public WheelInput Wheel { get; }
    public Canvas Canvas { get; }

    public T Build<T>(Func<T> build) => Device.Run(() => Device.Lifecycle.Batch(build));

    /// <summary>Holds or releases the primary button at a point and steps one frame.</summary>
    public void Pointer(Vector2 at, bool held)
    {
        Input.PointerPosition = at;
        Input.HoldPointer(held);
        Device.Step();
    }

    /// <summary>Press at one point, release at another (two frames).</summary>
    public void PressRelease(Vector2 pressAt, Vector2 releaseAt)
    {
        Pointer(pressAt, true);
        Pointer(releaseAt, false);
    }

    public void Type(string text)
    {
        Input.Type(text);
        Device.Step();
    }

    public void Tap(Key key)
    {
        Input.Press(key);
        Device.Step(2);
    }

    public IReadOnlyList<DrawCommand> Draw() => Device.BuildDrawList().Commands;

    public void Dispose() => Device.Dispose();
}
