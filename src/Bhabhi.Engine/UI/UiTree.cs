namespace Bhabhi.Engine;

/// <summary>What a walk over a canvas does at each object (drawing, hit-testing, or only layout).</summary>
internal interface IUiVisitor
{
    /// <summary>An active object, with its rectangle in window pixels and the clip around it.</summary>
    void Visit(SceneObject obj, RectF rect, float scale, RectF clip);

    /// <summary>The object's children are about to be visited inside a narrower clip.</summary>
    void BeginClip(RectF clip);

    void EndClip();

    /// <summary>After the object's children (things drawn over them: a scroll bar, a caret).</summary>
    void Leave(SceneObject obj, RectF rect, float scale, RectF clip);
}

/// <summary>
/// Walks a canvas's active objects depth first, parents before children and earlier siblings
/// before later ones (the drawing order). Layouts and scroll lists place their children on the
/// way down, so every walk sees an up-to-date layout.
/// </summary>
internal static class UiTree
{
    public static void Walk(Canvas canvas, IUiVisitor? visitor)
    {
        var screen = canvas.Device.Screen;
        var area = new RectF(0, 0, screen.Width, screen.Height);
        Visit(canvas.Transform, area, canvas.ScaleFactor, area, visitor, isRoot: true);
    }

    private static void Visit(Transform t, RectF parentRect, float scale, RectF clip, IUiVisitor? visitor, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var rt = obj.GetComponent<RectTransform>();
        RectF rect = rt is null || isRoot ? parentRect : rt.Place(parentRect, scale);

        if (rt is not null && !isRoot && obj.GetComponent<LayoutGroup>() is { Enabled: true } ownFit
            && (ownFit.FitContentWidth || ownFit.FitContentHeight))
        {
            ownFit.FitOwnSize(rt, new(rect.Width / scale, rect.Height / scale), new(parentRect.Width / scale, parentRect.Height / scale));
            rect = rt.Place(parentRect, scale);
        }
        var units = new System.Numerics.Vector2(rect.Width / scale, rect.Height / scale);
        if (obj.GetComponent<LayoutGroup>() is { Enabled: true } group) group.Arrange(units);
        var scroll = obj.GetComponent<ScrollList>();
        if (scroll is { Enabled: true }) scroll.Apply(units);

        visitor?.Visit(obj, rect, scale, clip);

        bool clips = scroll is { Enabled: true } || obj.GetComponent<RectMask>() is { Enabled: true };
        var childClip = clips ? clip.Intersect(rect) : clip;
        if (clips) visitor?.BeginClip(childClip);
        for (int i = 0; i < t.Children.Count; i++)
            Visit(t.Children[i], rect, scale, childClip, visitor, isRoot: false);
        if (clips) visitor?.EndClip();

        visitor?.Leave(obj, rect, scale, clip);
    }
}

/// <summary>Runs a canvas's layouts without drawing.</summary>
internal static class UiLayout
{
    public static void Run(Canvas canvas)
    {
        if (canvas.IsRoot) UiTree.Walk(canvas, null);
        else if (canvas.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is { } outer) Run(outer);
    }
}
