/*
 * Turns a canvas walk into draw commands appended to the shared DrawList. Visit runs for an object
 * and draws its graphics, BeginClip and EndClip add a matching push and pop, and Leave adds the
 * scrollbar thumb and caret. List order is paint order, so what Leave adds covers whatever was
 * appended before it.
 */
using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>Draws a canvas's objects in tree order, with clips for scroll lists and masks.</summary>
internal sealed class UiDrawer(UiDrawContext context) : IUiVisitor
{
    public void Visit(SceneObject obj, RectF rect, float scale, RectF clip)
    {
        context.Scale = scale;
        foreach (var c in obj.Components)
        {
            // Widget state is settled in a first pass over the components, because a graphic may
            // precede its widget in the list and would otherwise draw with the old tint or scroll
            // shift.
            if (c is Selectable s && !c.IsDestroyed) s.ApplyState();
            if (c is TextInput input && input.IsActiveAndEnabled) ScrollInputText(input, rect, scale);
        }
        foreach (var c in obj.Components)
            if (c is Graphic g && g.IsActiveAndEnabled) g.Draw(context, rect);
    }

    public void BeginClip(RectF clip) => context.List.Add(new PushClip(clip));

    public void EndClip() => context.List.Add(new PopClip());

    public void Leave(SceneObject obj, RectF rect, float scale, RectF clip)
    {
        if (obj.GetComponent<ScrollList>() is { Enabled: true } scroll && scroll.ScrollbarThumb(rect, scale) is { } thumb)
            context.List.Add(new FillRect(thumb, scroll.ScrollbarColor, thumb.Width / 2));
        if (obj.GetComponent<TextInput>() is { IsActiveAndEnabled: true, CaretVisible: true } input) DrawCaret(input, scale);
    }

    /// <summary>Shifts a long value left so that the caret stays inside the field.</summary>
    private void ScrollInputText(TextInput input, RectF rect, float scale)
    {
        if (input.TextComponent is not { } text) return;
        text.ShiftX = 0;
        if (!input.IsFocused || text.GetComponent<RectTransform>() is not { } rt) return;
        // A direct child is placed from the rectangle being visited now; deeper text uses its
        // stored ScreenRect.
        var textRect = text.Transform.Parent == input.Transform ? rt.Place(rect, scale) : rt.ScreenRect;
        float size = text.FontSize * scale;
        float caret = input.CaretOffset(context.Measurer, size);
        float room = textRect.Width - 2 * scale;
        // With room 300 and caret 340 the shift is -40, which puts the caret at 300, inside the
        // two scaled units held back.
        if (caret > room) text.ShiftX = room - caret;
    }

    private void DrawCaret(TextInput input, float scale)
    {
        if (input.TextComponent is not { LastLayout: { } block } text || text.GetComponent<RectTransform>() is not { } rt) return;
        var rect = rt.ScreenRect;
        var (shareX, shareY) = UiAlign.Share(text.Alignment);
        float lineWidth = block.LineWidths.Count > 0 ? block.LineWidths[0] : 0;
        float x = rect.X + (rect.Width - lineWidth) * shareX + text.ShiftX + input.CaretOffset(context.Measurer, block.FontSize);
        float height = block.LineHeight;
        float top = rect.Y + (rect.Height - Math.Max(block.Height, height)) * shareY;
        context.List.Add(new DrawLine(new Vector2(x + scale, top), new Vector2(x + scale, top + height), Math.Max(1, 2 * scale), input.CaretColor));
    }
}
