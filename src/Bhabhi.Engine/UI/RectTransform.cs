using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// Where a UI object sits inside its parent's rectangle. Anchors, pivot and positions follow the
/// design-tool convention: (0,0) is the parent's bottom left, (1,1) its top right, y grows upwards,
/// and lengths are in canvas units (pixels of the canvas's reference resolution). The rectangle
/// stretches between the two anchor points by <see cref="SizeDelta"/> more, and its pivot sits
/// <see cref="AnchoredPosition"/> away from the anchors' pivot point.
/// <para>
/// <see cref="ScreenRect"/> turns that into window pixels (top-left origin, y down) for the current
/// screen size. An object whose parent is not a UI object lays out inside the whole screen.
/// The object's <see cref="Transform"/> position, rotation and scale are not used by the UI.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that <see cref="AnchoredPosition"/> places, 0..1 within it.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' pivot point, in canvas units (y up).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the distance between the anchors, in canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The parent UI rectangle, or null when the parent is not a UI object (or there is none).</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The canvas this object is drawn on: the outermost canvas above it (or its own).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>Canvas units to window pixels for this object's canvas (1 without a canvas).</summary>
    public float Scale => Canvas?.ScaleFactor ?? 1f;

    /// <summary>The rectangle in window pixels (top-left origin, y down) for the current screen size.</summary>
    public RectF ScreenRect
    {
        get
        {
            var parent = ParentRect;
            if (parent is null || GetComponent<Canvas>() is not null) return ScreenArea();
            return Place(parent.ScreenRect, Scale);
        }
    }

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var r = ScreenRect;
            float s = Scale;
            return new Vector2(r.Width / s, r.Height / s);
        }
    }

    /// <summary>The lower left corner's offset from the lower left anchor, in canvas units.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>The upper right corner's offset from the upper right anchor, in canvas units.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Places this rectangle inside a parent rectangle given in window pixels.</summary>
    internal RectF Place(RectF parent, float scale)
    {
        // Anchor points in window pixels; anchors measure y from the parent's bottom edge.
        float minX = parent.X + AnchorMin.X * parent.Width, maxX = parent.X + AnchorMax.X * parent.Width;
        float minY = parent.Bottom - AnchorMin.Y * parent.Height, maxY = parent.Bottom - AnchorMax.Y * parent.Height;
        float width = maxX - minX + SizeDelta.X * scale;
        float height = minY - maxY + SizeDelta.Y * scale;
        float pivotX = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X * scale;
        float pivotY = minY + (maxY - minY) * Pivot.Y - AnchoredPosition.Y * scale;
        return new RectF(pivotX - Pivot.X * width, pivotY - (1 - Pivot.Y) * height, width, height);
    }

    private RectF ScreenArea()
    {
        var screen = Device.Screen;
        return new RectF(0, 0, screen.Width, screen.Height);
    }

    // ----- placement helpers (each returns this, so they chain) -----

    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    public RectTransform SetAnchors(float minX, float minY, float maxX, float maxY) =>
        SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY));

    /// <summary>Fills the parent, leaving a margin on every side (canvas units).</summary>
    public RectTransform Stretch(float margin = 0) => Stretch(margin, margin, margin, margin);

    /// <summary>Fills the parent with separate margins (canvas units).</summary>
    public RectTransform Stretch(float left, float bottom, float right, float top)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>
    /// A fixed-size rectangle whose pivot and anchor are the same point of the parent
    /// (e.g. (0.5,1) = top centre), moved by <paramref name="position"/>.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    public RectTransform SetSize(float width, float height)
    {
        SizeDelta = new Vector2(width, height);
        return this;
    }

    public RectTransform SetPosition(float x, float y)
    {
        AnchoredPosition = new Vector2(x, y);
        return this;
    }

    /// <summary>Whether a window point lies inside <see cref="ScreenRect"/>.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);
}
