using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>Finds the top-most raycast target under a point: the last one in drawing order whose visible part holds it.</summary>
internal sealed class UiRaycaster(Vector2 point) : IUiVisitor
{
    public Graphic? Hit { get; private set; }

    public void Visit(SceneObject obj, RectF rect, float scale, RectF clip)
    {
        if (!rect.Contains(point) || !clip.Contains(point)) return;
        foreach (var c in obj.Components)
            if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled) Hit = g;
    }

    public void BeginClip(RectF clip) { }
    public void EndClip() { }
    public void Leave(SceneObject obj, RectF rect, float scale, RectF clip) { }
}
