using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>Space kept free inside a layout's rectangle, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static UiPadding All(float value) => new(value, value, value, value);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places its object's active children (those with a rectangle and without
/// <see cref="LayoutElement.IgnoreLayout"/>) in its rectangle. The canvas runs layouts every time it
/// hit-tests or draws, parents before children, so a child added this frame is placed before it
/// is first seen; <see cref="Canvas.LayoutNow"/> places them at once. A layout can also size its own
/// rectangle to its content (<see cref="FitContentWidth"/>, <see cref="FitContentHeight"/>): the
/// content of a scroll list grows with its rows that way.
/// </summary>
public abstract class LayoutGroup : Component
{
    public UiPadding Padding { get; set; }

    /// <summary>Where the children sit when they do not fill the rectangle.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.UpperLeft;

    public bool FitContentWidth { get; set; }
    public bool FitContentHeight { get; set; }

    /// <summary>The size the content needs (padding included) when the layout's own size is <paramref name="size"/>.</summary>
    internal abstract Vector2 PreferredSize(Vector2 size);

    /// <summary>Places the children in a rectangle of <paramref name="size"/> canvas units.</summary>
    internal abstract void Arrange(Vector2 size);

    /// <summary>The children this layout places, in sibling order.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in Transform.Children)
        {
            var o = child.SceneObject;
            if (!o.ActiveInHierarchy || o.GetComponent<RectTransform>() is not { } rt) continue;
            if (o.GetComponent<LayoutElement>() is { IgnoreLayout: true, Enabled: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Horizontal and vertical share (0, 0.5, 1) of free space that goes before the children.</summary>
    protected (float x, float y) AlignmentShare() => UiAlign.Share(ChildAlignment);

    /// <summary>Puts a child at a top-left offset with a size, both in canvas units from the layout's top left.</summary>
    protected static void PlaceChild(RectTransform child, float x, float y, float width, float height)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(width, height);
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * width, -(y + (1 - child.Pivot.Y) * height));
    }

    /// <summary>Resizes the layout's own rectangle to its content, as the fit flags ask.</summary>
    internal void FitOwnSize(RectTransform own, Vector2 size, Vector2 parentSize)
    {
        if (!FitContentWidth && !FitContentHeight) return;
        var wanted = PreferredSize(size);
        var delta = own.SizeDelta;
        var span = own.AnchorMax - own.AnchorMin;
        if (FitContentWidth) delta.X = wanted.X - span.X * parentSize.X;
        if (FitContentHeight) delta.Y = wanted.Y - span.Y * parentSize.Y;
        own.SizeDelta = delta;
    }
}

internal static class UiAlign
{
    public static (float x, float y) Share(TextAlign align) => align switch
    {
        TextAlign.UpperLeft => (0, 0),
        TextAlign.UpperCenter => (0.5f, 0),
        TextAlign.UpperRight => (1, 0),
        TextAlign.MiddleLeft => (0, 0.5f),
        TextAlign.MiddleCenter => (0.5f, 0.5f),
        TextAlign.MiddleRight => (1, 0.5f),
        TextAlign.LowerLeft => (0, 1),
        TextAlign.LowerCenter => (0.5f, 1),
        _ => (1, 1),
    };
}
