namespace Bhabhi.Engine;

/// <summary>
/// A text inside its object's rectangle: broken into lines at '\n' and, with <see cref="Wrap"/>,
/// wherever a word would pass the right edge; the block of lines is placed by <see cref="Alignment"/>.
/// Sizes are canvas units, so text grows with the canvas scale.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 24;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleLeft;

    /// <summary>Break lines that do not fit the width (otherwise a line runs past the edge).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 10;

    /// <summary>
    /// A line still wider than the rectangle (after any auto size) is cut at a whole character and
    /// ends in "…", so a long name never runs past its plate.
    /// </summary>
    public bool Ellipsis { get; set; }

    /// <summary>Line height as a multiple of the font's own line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The lines and the font size in window pixels that the last drawing used.</summary>
    public TextBlock? LastLayout { get; internal set; }

    internal TextLayoutKey? LastLayoutKey { get; set; }

    /// <summary>Horizontal shift in window pixels (a text input scrolls a long value to keep the caret in view).</summary>
    internal float ShiftX { get; set; }

    /// <summary>The size the text wants at its font size with no width limit, in canvas units.</summary>
    public System.Numerics.Vector2 PreferredSize(ITextMeasurer measurer) =>
        TextLayout.Measure(Value, FontSize, float.PositiveInfinity, false, LineSpacing, measurer);

    internal override void Draw(UiDrawContext context, RectF rect) => TextDrawing.Draw(this, context, rect);
}
