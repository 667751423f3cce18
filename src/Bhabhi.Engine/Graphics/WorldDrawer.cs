namespace Bhabhi.Engine;

/// <summary>Draws what each camera sees (sprites, meshes, trails, particles) into the frame's draw list.</summary>
public sealed class WorldDrawer
{
    private readonly Device _device;

    internal WorldDrawer(Device device) => _device = device;

    internal void Draw(DrawList list)
    {
        _ = _device;
        list.Add(new ClearScreen(new Color(0.1f, 0.12f, 0.15f)));
    }
}
