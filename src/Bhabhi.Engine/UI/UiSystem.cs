using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// The device's screen canvases: hands this frame's pointer and keys to the widgets (right after
/// the input snapshot) and draws the canvases over the world.
/// <para>
/// Only the top-most raycast target under the pointer takes it (canvases with a higher sort order
/// first, within a canvas later siblings over earlier ones, children over parents). The widget it
/// belongs to highlights while hovered, shows pressed while held and is clicked on a release over
/// it after a press that began on it. A press on any raycast target marks the frame's pointer as
/// consumed, so the world underneath does not also act on it.
/// </para>
/// </summary>
public sealed class UiSystem
{
    /// <summary>Pointer travel (canvas units) after which a press inside a scroll list becomes a drag of the list.</summary>
    public const float DragThreshold = 8f;

    private readonly Device _device;
    private readonly List<Canvas> _canvases = new();
    private Selectable? _pressed;
    private ScrollList? _dragList;
    private Vector2 _pressPosition, _dragPosition;
    private bool _dragging, _pressOnUi;

    internal UiSystem(Device device) => _device = device;

    /// <summary>The widget with the keyboard focus (a text input being typed into), or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The interactable widget under the pointer, or null.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>A text input has the keyboard: game controls should ignore letter keys meanwhile.</summary>
    public bool KeyboardCaptured => Focused is TextInput;

    /// <summary>Active root canvases, bottom first (the drawing order).</summary>
    public IReadOnlyList<Canvas> Canvases => SortedRoots();

    /// <summary>Whether the pointer is over a raycast target of any canvas.</summary>
    public bool IsPointerOverUi => Raycast(_device.Input.PointerPosition) is not null;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The top-most raycast target at a window point, or null.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        var roots = SortedRoots();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var caster = new UiRaycaster(point);
            UiTree.Walk(roots[i], caster);
            if (caster.Hit is not null) return caster.Hit;
        }
        return null;
    }

    /// <summary>Moves the keyboard focus; the widget losing it ends its edit first.</summary>
    internal void SetFocus(Selectable? widget)
    {
        if (widget is not null && !widget.IsInteractable) widget = null;
        if (Focused == widget) return;
        var old = Focused;
        Focused = widget;
        old?.FocusLost();
        if (Focused == widget) widget?.FocusGained();
    }

    /// <summary>Forgets a widget that went inactive, was disabled or destroyed.</summary>
    internal void Release(Selectable widget)
    {
        widget.IsHovered = false;
        widget.IsPressed = false;
        if (Hovered == widget) Hovered = null;
        if (_pressed == widget) _pressed = null;
        if (Focused == widget) SetFocus(null);
    }

    /// <summary>Frame step 2, after the input snapshot: clicks, focus, typing, dragging.</summary>
    internal void ProcessInput()
    {
        var input = _device.Input;
        var point = input.PointerPosition;
        var hit = Raycast(point);
        SetHovered(WidgetOf(hit));

        if (input.GetPointerDown()) PointerDown(hit, point);
        else if (input.GetPointer() || input.GetPointerUp()) PointerMoved(point); // the release frame's travel counts too
        if (input.GetPointerUp()) PointerUp();
        if (_pressOnUi) input.PointerConsumed = true;
        if (!input.GetPointer()) _pressOnUi = false;

        if (input.ScrollDelta != 0 && ListOf(hit) is { } list) list.Scroll(input.ScrollDelta);

        Keyboard(input);
    }

    private void PointerDown(Graphic? hit, Vector2 point)
    {
        _pressOnUi = hit is not null;
        _pressPosition = _dragPosition = point;
        _dragging = false;
        _pressed = Hovered;
        if (_pressed is not null) _pressed.IsPressed = true;
        _dragList = _pressed is { DragsItself: true } ? null : ListOf(hit);

        // A press elsewhere ends typing; a press on a text input starts it.
        if (_pressed is { FocusOnPress: true }) SetFocus(_pressed);
        else if (Focused is not null && Focused != _pressed) SetFocus(null);
        _pressed?.PointerDown(point);
    }

    private void PointerMoved(Vector2 point)
    {
        if (_pressed is { DragsItself: true } slider)
        {
            slider.PointerDrag(point);
            return;
        }
        if (_dragList is null || !_dragList.IsActiveAndEnabled) return;
        float scale = _dragList.GetComponent<RectTransform>()?.Scale ?? 1f;
        if (!_dragging && Vector2.Distance(point, _pressPosition) > DragThreshold * scale)
        {
            _dragging = true;
            if (_pressed is not null) _pressed.IsPressed = false;
            _pressed = null; // a drag is not a click
        }
        if (_dragging) _dragList.Drag(point - _dragPosition, scale);
        _dragPosition = point;
    }

    private void PointerUp()
    {
        var pressed = _pressed;
        _pressed = null;
        _dragList = null;
        _dragging = false;
        if (pressed is null) return;
        pressed.IsPressed = false;
        if (Hovered == pressed && pressed.IsInteractable) pressed.Click();
    }

    private void SetHovered(Selectable? widget)
    {
        if (Hovered == widget) return;
        if (Hovered is not null) Hovered.IsHovered = false;
        Hovered = widget;
        if (widget is not null) widget.IsHovered = true;
    }

    private void Keyboard(InputState input)
    {
        if (Focused is not null && !Focused.IsInteractable) SetFocus(null);
        if ((input.GetKeyDown(Key.Tab) || input.InputString.Contains('\t')) && Focused is not TextInput { KeepsFocusOnTab: true })
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            MoveFocus(back ? -1 : 1);
            return;
        }
        Focused?.FocusedInput(input);
    }

    /// <summary>
    /// Tab moves to the next widget in drawing order (Shift+Tab to the previous), wrapping around.
    /// With nothing focused it goes to the first text input only, so Tab held for other purposes
    /// (the roster at the table) does not start selecting buttons.
    /// </summary>
    private void MoveFocus(int step)
    {
        var order = new List<Selectable>();
        foreach (var canvas in SortedRoots())
            order.AddRange(canvas.GetComponentsInChildren<Selectable>().Where(s => s.IsInteractable && s.Navigable));
        if (order.Count == 0) return;
        if (Focused is null)
        {
            if (order.OfType<TextInput>().FirstOrDefault() is { } first) SetFocus(first);
            return;
        }
        int at = order.IndexOf(Focused);
        SetFocus(order[((at < 0 ? 0 : at + step) % order.Count + order.Count) % order.Count]);
    }

    /// <summary>The widget a raycast target belongs to: the nearest selectable on its object or above, if interactable.</summary>
    private static Selectable? WidgetOf(Graphic? hit)
    {
        if (hit is null) return null;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Selectable>() is { } s)
                return s.IsInteractable ? s : null;
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private static ScrollList? ListOf(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScrollList>() is { Enabled: true } list) return list;
        return null;
    }

    private List<Canvas> SortedRoots()
    {
        var roots = _canvases.Where(c => c.IsActiveAndEnabled && c.IsRoot).ToList();
        roots.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order));
        return roots;
    }

    /// <summary>Appends the canvases, in sort order, to the frame's draw list.</summary>
    internal void Draw(DrawList list)
    {
        var context = new UiDrawContext(list, _device.TextMeasurer, 1f);
        foreach (var canvas in SortedRoots())
        {
            context.Scale = canvas.ScaleFactor;
            UiTree.Walk(canvas, new UiDrawer(context));
        }
    }
}
