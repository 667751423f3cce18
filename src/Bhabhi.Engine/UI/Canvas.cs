using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// The root of a screen of widgets. It covers the whole window and scales its content so that a
/// layout made for <see cref="ReferenceResolution"/> fills any window: the scale is the geometric
/// mean of the width and height ratios (<see cref="MatchWidthOrHeight"/> 0.5), so text keeps its
/// proportions when the window is wider or taller than the reference. Canvases with a higher
/// <see cref="SortOrder"/> draw later and take the pointer first. A canvas nested under another
/// canvas is part of that one's tree; its own settings are not used.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between them a geometric blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>
    /// Scale by the smaller of the two ratios instead of their blend, so the reference layout
    /// always fits the window in both directions: a screen of fixed-size pieces placed by
    /// proportion (the card table) never lets them run into each other in a narrow or a flat window.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Never draw smaller than this, so text stays readable in a small window.</summary>
    public float MinScale { get; set; } = 0.5f;

    /// <summary>Canvas units to window pixels for the device's current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Device.Screen;
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.Width <= 0 || screen.Height <= 0) return 1f;
            double logW = Math.Log(screen.Width / ReferenceResolution.X);
            double logH = Math.Log(screen.Height / ReferenceResolution.Y);
            if (ShrinkToFit) return Math.Max(MinScale, (float)Math.Exp(Math.Min(logW, logH)));
            float match = Math.Clamp(MatchWidthOrHeight, 0, 1);
            return Math.Max(MinScale, (float)Math.Exp(logW + (logH - logW) * match));
        }
    }

    /// <summary>Whether this canvas is a root (no canvas above it): only roots draw and take input.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    protected internal override void OnEnable() => Device.Ui.Register(this);

    protected internal override void OnDisable() => Device.Ui.Unregister(this);

    /// <summary>Places the children of layout groups now, so their rectangles can be read before the next frame.</summary>
    public void LayoutNow() => UiLayout.Run(this);
}
