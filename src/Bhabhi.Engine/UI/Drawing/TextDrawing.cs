/*
 * Breaks a text into lines and adds one draw list entry per non-empty line. Draw asks Layout for
 * the block and stores it on the text; Layout hands that block back while its key is unchanged,
 * and otherwise runs Measure, which shrinks auto-sized text until Fits accepts it. Alignment,
 * colour, shift and the rectangle's position are not in the key, as Draw applies them afresh.
 */
using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>Turns a text into positioned lines of the draw list.</summary>
/// <summary>Everything a text's line breaking depends on.</summary>
internal readonly record struct TextLayoutKey(string Value, float FontSize, float MinFontSize, bool AutoSize, bool Wrap,
    float LineSpacing, float Width, float Height, float Scale, ITextMeasurer Measurer, bool Ellipsis = false);

internal static class TextDrawing
{
    public static void Draw(Text text, UiDrawContext context, RectF rect)
    {
        var block = Layout(text, context, rect);
        text.LastLayout = block;
        var color = text.DrawColor;
        if (color.A <= 0 || text.Value.Length == 0) return;
        var (shareX, shareY) = UiAlign.Share(text.Alignment);
        // A block taller than the rectangle makes this offset negative: 140 in 100 at a share of
        // 0.5 starts 20 above the top.
        float top = rect.Y + (rect.Height - block.Height) * shareY;
        for (int i = 0; i < block.Lines.Count; i++)
        {
            // Blank lines add no entry but keep their height, since the position comes from i.
            if (block.Lines[i].Length == 0) continue;
            float x = rect.X + (rect.Width - block.LineWidths[i]) * shareX + text.ShiftX;
            context.List.Add(new DrawText(block.Lines[i], new Vector2(x, top + i * block.LineHeight), block.FontSize, color));
        }
    }

    /// <summary>The lines at the font size, or with auto size the largest size (whole canvas units) that fits.</summary>
    public static TextBlock Layout(Text text, UiDrawContext context, RectF rect)
    {
        // Measuring is the costly part of drawing text; most texts are unchanged from the last frame.
        var key = new TextLayoutKey(text.Value, text.FontSize, text.MinFontSize, text.AutoSize, text.Wrap, text.LineSpacing,
            rect.Width, rect.Height, context.Scale, context.Measurer, text.Ellipsis);
        if (text.LastLayout is { } last && text.LastLayoutKey == key) return last;
        text.LastLayoutKey = key;
        var block = Measure(text, context, rect);
        // Cutting comes after the shrinking, so auto size gets its chance first.
        return text.Ellipsis ? TextLayout.Ellipsize(block, rect.Width, context.Measurer) : block;
    }

    private static TextBlock Measure(Text text, UiDrawContext context, RectF rect)
    {
        float scale = context.Scale;
        float size = text.FontSize;
        var block = Break(text, size * scale, rect.Width, context.Measurer);
        if (!text.AutoSize) return block;
        // Capped so that a minimum above the font size does not enlarge the text.
        float min = Math.Min(text.MinFontSize, text.FontSize);
        // Sizes fall in steps of 1: 14.5 with a minimum of 12 tries 13.5, 12.5, then 12, which is
        // returned even if it does not fit.
        while (size > min && !Fits(block, rect))
        {
            size = Math.Max(min, size - 1);
            block = Break(text, size * scale, rect.Width, context.Measurer);
        }
        return block;
    }

    private static TextBlock Break(Text text, float sizePx, float width, ITextMeasurer measurer) =>
        TextLayout.Break(text.Value, sizePx, width, text.Wrap, text.LineSpacing, measurer);

    private static bool Fits(TextBlock block, RectF rect) =>
        block.Height <= rect.Height + 0.5f && block.Width <= rect.Width + 0.5f;
}
