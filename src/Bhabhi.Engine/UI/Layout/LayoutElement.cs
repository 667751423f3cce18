using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// Tells the layout above how large this object wants to be (negative = not set: the layout uses
/// the object's current size), or that the layout leaves it alone.
/// </summary>
public sealed class LayoutElement : Component
{
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;

    /// <summary>The layout above skips this object; it keeps its own anchors.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>
    /// The size a layout gives a child: the element's preferred size where set, else the size of the
    /// child's own layout content, else its current size; never below the element's minimum.
    /// </summary>
    internal static Vector2 PreferredOf(RectTransform child, Vector2 parentSize)
    {
        var current = child.SizeDelta + (child.AnchorMax - child.AnchorMin) * parentSize;
        var size = current;
        if (child.GetComponent<LayoutGroup>() is { Enabled: true } group)
        {
            var content = group.PreferredSize(current);
            if (group.FitContentWidth) size.X = content.X;
            if (group.FitContentHeight) size.Y = content.Y;
        }
        if (child.GetComponent<LayoutElement>() is { Enabled: true } e)
        {
            if (e.PreferredWidth >= 0) size.X = e.PreferredWidth;
            if (e.PreferredHeight >= 0) size.Y = e.PreferredHeight;
            if (e.MinWidth >= 0) size.X = Math.Max(size.X, e.MinWidth);
            if (e.MinHeight >= 0) size.Y = Math.Max(size.Y, e.MinHeight);
        }
        return size;
    }
}
