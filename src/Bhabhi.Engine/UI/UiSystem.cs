namespace Bhabhi.Engine;

/// <summary>
/// The device's screen canvases: hands this frame's pointer and keys to the widgets (right after
/// the input snapshot) and draws the canvases over the world.
/// </summary>
public sealed class UiSystem
{
    private readonly Device _device;

    internal UiSystem(Device device) => _device = device;

    /// <summary>Frame step 2, after the input snapshot: clicks, focus, typing, dragging.</summary>
    internal void ProcessInput()
    {
        _ = _device;
    }

    /// <summary>Appends the canvases, in sort order, to the frame's draw list.</summary>
    internal void Draw(DrawList list)
    {
        _ = list;
    }
}
