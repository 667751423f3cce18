namespace Bhabhi.Engine;

public enum FillMethod
{
    /// <summary>Fills from the left edge.</summary>
    Horizontal,

    /// <summary>Fills from the bottom edge.</summary>
    Vertical,

    /// <summary>A pie that grows clockwise from the top (a countdown ring).</summary>
    Radial360,
}

/// <summary>
/// A picture or, without a sprite, a plain (optionally rounded) colour rectangle. A sprite with
/// nine-slice borders keeps its corners unstretched. A fill amount below 1 shows only part of it.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a plain colour rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Set by a button's state (its highlighted / pressed / disabled picture) and drawn instead of <see cref="Sprite"/>.</summary>
    internal Sprite? OverrideSprite { get; set; }

    /// <summary>The picture drawn this frame.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Shrinks the picture to its own aspect ratio inside the rectangle, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Rounded corners of a plain colour rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>An outline around a plain colour rectangle (thickness in canvas units; 0 = none).</summary>
    public float OutlineThickness { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    internal override void Draw(UiDrawContext context, RectF rect) => ImageDrawing.Draw(this, context, rect);
}
