namespace Bhabhi.Engine;

/// <summary>
/// Something the cameras draw in the world. Renderers with a lower <see cref="SortingOrder"/> draw
/// first; among equal orders the one farther from the camera (larger z) draws first, then the
/// older one. A camera draws a renderer only when its object's layer is in the culling mask.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }

    /// <summary>Hidden renderers stay registered but draw nothing.</summary>
    public bool Visible { get; set; } = true;

    protected internal override void OnEnable() => Device.World.Add(this);

    protected internal override void OnDisable() => Device.World.Remove(this);

    /// <summary>Adds this renderer's commands for one camera's view (screen pixels; triangles counter-clockwise on screen, see <see cref="ScreenWinding"/>).</summary>
    protected internal abstract void Draw(in WorldView view, DrawList list);
}
