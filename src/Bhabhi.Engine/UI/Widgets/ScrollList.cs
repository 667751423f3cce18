using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// A viewport that shows part of a taller <see cref="Content"/> and clips the rest. The mouse wheel
/// over it and dragging inside it (also starting on a row's button: the button's press is dropped
/// once the pointer has moved a few pixels) move the content; a thin bar on the right shows where
/// the view is. The content is anchored to the viewport's top; give it a layout that fits its
/// height to its rows (the factory does) and it grows as rows are added.
/// </summary>
public sealed class ScrollList : Component
{
    private float _offset;

    /// <summary>The scrolled child: its top edge sits <see cref="ScrollOffset"/> above the viewport's top.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 48;

    public bool ShowScrollbar { get; set; } = true;
    public float ScrollbarWidth { get; set; } = 6;
    public Color ScrollbarColor { get; set; } = new(1, 1, 1, 0.35f);

    private bool _toBottom;

    /// <summary>
    /// How far the content is scrolled up, in canvas units (0 = top row at the top). Setting it moves
    /// the content at once, within the range of the last layout.
    /// </summary>
    public float ScrollOffset
    {
        get => _offset;
        set
        {
            _toBottom = false;
            _offset = Math.Clamp(value, 0, MaxOffset);
            MoveContent();
        }
    }

    /// <summary>The furthest the content can scroll, in canvas units, as of the last layout.</summary>
    public float MaxOffset { get; private set; }

    /// <summary>The content's and the viewport's heights as of the last layout (canvas units).</summary>
    public float ContentHeight { get; private set; }
    public float ViewportHeight { get; private set; }

    public void ScrollToTop() => ScrollOffset = 0;

    /// <summary>Scrolls to the last row, including rows added this frame (the next layout measures them).</summary>
    public void ScrollToBottom()
    {
        ScrollOffset = MaxOffset;
        _toBottom = true;
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float NormalizedPosition => MaxOffset > 0 ? Math.Clamp(_offset / MaxOffset, 0, 1) : 0;

    internal void Scroll(float wheel) => ScrollOffset = _offset - wheel * ScrollSensitivity;

    /// <summary>Follows a drag: moving the pointer up (window pixels, y down) scrolls further down.</summary>
    internal void Drag(Vector2 delta, float scale) => ScrollOffset = _offset - delta.Y / scale;

    private void MoveContent()
    {
        if (Content is not null) Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, _offset);
    }

    /// <summary>Sizes the content, keeps the offset in range and moves the content to it.</summary>
    internal void Apply(Vector2 viewportSize)
    {
        if (Content is null)
        {
            MaxOffset = 0;
            return;
        }
        // The content hangs from the viewport's top edge; its height is its own.
        Content.AnchorMin = new Vector2(Content.AnchorMin.X, 1);
        Content.AnchorMax = new Vector2(Content.AnchorMax.X, 1);
        Content.Pivot = new Vector2(Content.Pivot.X, 1);
        if (Content.GetComponent<LayoutGroup>() is { Enabled: true } group)
        {
            var contentSize = Content.SizeDelta + (Content.AnchorMax - Content.AnchorMin) * viewportSize;
            group.FitOwnSize(Content, contentSize, viewportSize);
        }
        ViewportHeight = viewportSize.Y;
        ContentHeight = Content.SizeDelta.Y;
        MaxOffset = Math.Max(0, ContentHeight - ViewportHeight);
        _offset = _toBottom ? MaxOffset : Math.Clamp(_offset, 0, MaxOffset);
        _toBottom = false;
        MoveContent();
    }

    /// <summary>The thumb of the scrollbar in window pixels, or null when everything fits.</summary>
    internal RectF? ScrollbarThumb(RectF viewport, float scale)
    {
        if (!ShowScrollbar || MaxOffset <= 0 || ContentHeight <= 0) return null;
        float width = ScrollbarWidth * scale, inset = 2 * scale;
        float track = viewport.Height - 2 * inset;
        float thumb = Math.Max(track * ViewportHeight / ContentHeight, 24 * scale);
        float top = viewport.Y + inset + (track - thumb) * NormalizedPosition;
        return new RectF(viewport.Right - width - inset, top, width, thumb);
    }
}
