namespace Bhabhi.Engine;

/// <summary>
/// Something a canvas draws inside its object's rectangle. A graphic that is a raycast target
/// catches the pointer: the widget it belongs to (the nearest one on its object or above it)
/// receives the press, and nothing underneath does.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a selectable's state multiplies in (white when no widget tints this graphic).</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>The colour actually drawn: <see cref="Color"/> with the widget state's tint.</summary>
    public Color DrawColor => Color * StateTint;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Appends this graphic's drawing for a rectangle in window pixels.</summary>
    internal abstract void Draw(UiDrawContext context, RectF rect);
}
