using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>Short placement calls for widgets; each returns the widget so that calls chain after the factory.</summary>
public static class UiExtensions
{
    /// <summary>The widget's rectangle.</summary>
    public static RectTransform Rect(this Component c) =>
        c as RectTransform ?? c.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{c.Name} is not a UI object.");

    public static RectTransform Rect(this SceneObject o) =>
        o.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{o.Name} is not a UI object.");

    /// <summary>A fixed size with anchor and pivot at the same point of the parent (e.g. (0.5,1) = top centre), moved by <paramref name="position"/>.</summary>
    public static T At<T>(this T widget, Vector2 anchor, Vector2 size, Vector2 position = default) where T : Component
    {
        widget.Rect().Place(anchor, size, position);
        return widget;
    }

    /// <summary>Fills the parent, with a margin (canvas units).</summary>
    public static T Fill<T>(this T widget, float margin = 0) where T : Component
    {
        widget.Rect().Stretch(margin);
        return widget;
    }

    /// <summary>Fills the part of the parent between two anchors (0..1, bottom left to top right), with a margin.</summary>
    public static T Anchors<T>(this T widget, Vector2 min, Vector2 max, float margin = 0) where T : Component
    {
        var rt = widget.Rect().Stretch(margin);
        rt.SetAnchors(min, max);
        return widget;
    }

    public static T Sized<T>(this T widget, float width, float height) where T : Component
    {
        widget.Rect().SetSize(width, height);
        return widget;
    }

    /// <summary>The size a layout above gives the widget (negative = keep its own).</summary>
    public static T LayoutSize<T>(this T widget, float preferredWidth = -1, float preferredHeight = -1) where T : Component
    {
        var e = widget.GetComponent<LayoutElement>() ?? widget.SceneObject.AddComponent<LayoutElement>();
        e.PreferredWidth = preferredWidth;
        e.PreferredHeight = preferredHeight;
        return widget;
    }

    public static T Show<T>(this T widget, bool visible = true) where T : Component
    {
        widget.SceneObject.SetActive(visible);
        return widget;
    }
}
