using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// Children one after another along an axis, <see cref="Spacing"/> apart. Each child gets its
/// preferred length along the axis (<see cref="LayoutElement"/>, else its current size). Across the
/// axis a controlled child fills the layout; along the axis, controlling spreads the spare length
/// equally over the children (a row of buttons that fills its bar).
/// </summary>
public abstract class LinearLayout : LayoutGroup
{
    private protected abstract bool Vertical { get; }

    public float Spacing { get; set; }

    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }

    private bool ControlMain => Vertical ? ControlChildHeight : ControlChildWidth;
    private bool ControlCross => Vertical ? ControlChildWidth : ControlChildHeight;

    private static float Main(Vector2 v, bool vertical) => vertical ? v.Y : v.X;
    private static float Cross(Vector2 v, bool vertical) => vertical ? v.X : v.Y;

    internal override Vector2 PreferredSize(Vector2 size)
    {
        var children = LayoutChildren();
        var inner = InnerSize(size);
        float main = 0, cross = 0;
        foreach (var child in children)
        {
            var p = LayoutElement.PreferredOf(child, inner);
            main += Main(p, Vertical);
            cross = Math.Max(cross, Cross(p, Vertical));
        }
        main += Spacing * Math.Max(0, children.Count - 1);
        return Vertical
            ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
            : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
    }

    internal override void Arrange(Vector2 size)
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var inner = InnerSize(size);
        float innerMain = Main(inner, Vertical), innerCross = Cross(inner, Vertical);

        var preferred = children.Select(c => LayoutElement.PreferredOf(c, inner)).ToArray();
        float used = preferred.Sum(p => Main(p, Vertical)) + Spacing * (children.Count - 1);
        float extraEach = ControlMain && used < innerMain ? (innerMain - used) / children.Count : 0;
        if (extraEach > 0) used = innerMain;

        var (shareX, shareY) = AlignmentShare();
        float mainShare = Vertical ? shareY : shareX, crossShare = Vertical ? shareX : shareY;
        float at = (innerMain - used) * mainShare;

        for (int i = 0; i < children.Count; i++)
        {
            float length = Main(preferred[i], Vertical) + extraEach;
            float thickness = ControlCross ? innerCross : Cross(preferred[i], Vertical);
            float across = (innerCross - thickness) * crossShare;
            if (Vertical) PlaceChild(children[i], Padding.Left + across, Padding.Top + at, thickness, length);
            else PlaceChild(children[i], Padding.Left + at, Padding.Top + across, length, thickness);
            at += length + Spacing;
        }
    }

    private Vector2 InnerSize(Vector2 size) =>
        new(Math.Max(0, size.X - Padding.Horizontal), Math.Max(0, size.Y - Padding.Vertical));
}

/// <summary>Children stacked from the top down; by default each fills the width.</summary>
public sealed class VerticalLayout : LinearLayout
{
    public VerticalLayout() => ControlChildWidth = true;

    private protected override bool Vertical => true;
}

/// <summary>Children in a row from the left; by default each fills the height.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    public HorizontalLayout() => ControlChildHeight = true;

    private protected override bool Vertical => false;
}
