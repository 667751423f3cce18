using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>The look a widget shows: from the pointer (hover, press), the keyboard focus and its flag.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>Tints multiplied into a widget's target graphic, one per state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>No tint in any state (for widgets that swap pictures instead).</summary>
    public static readonly ColorBlock None = new(Color.White, Color.White, Color.White, Color.White, Color.White);

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A widget the pointer and the keyboard can operate. Its <see cref="TargetGraphic"/> shows the
/// state: tinted by <see cref="Colors"/> and, where a picture for the state is set, showing that
/// picture. A widget that is not <see cref="Interactable"/> still catches the pointer (nothing
/// underneath reacts) but does nothing with it.
/// </summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) Device.Ui.Release(this);
        }
    }

    /// <summary>The graphic that shows the state (usually the widget's own background image).</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Pictures per state; a null picture keeps the target image's own sprite.</summary>
    public Sprite? NormalSprite { get; set; }
    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? SelectedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    /// <summary>Whether Tab stops at this widget.</summary>
    public bool Navigable { get; set; } = true;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsFocused => Device.Ui.Focused == this;

    /// <summary>Interactable, and on an active object with this component enabled.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : IsPressed && (IsHovered || DragsItself) ? SelectionState.Pressed  // dragged off: a release here will not click
        : IsHovered ? SelectionState.Highlighted
        : IsFocused ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>Gives this widget the keyboard focus (a text input starts taking keys).</summary>
    public void Focus() => Device.Ui.SetFocus(this);

    /// <summary>Takes the keyboard focus away, if this widget has it.</summary>
    public void Blur()
    {
        if (IsFocused) Device.Ui.SetFocus(null);
    }

    protected internal override void OnDisable() => Device.Ui.Release(this);

    // ----- what the UI system tells the widget -----

    /// <summary>A press that began on this widget (pointer in window pixels).</summary>
    internal virtual void PointerDown(Vector2 position) { }

    /// <summary>The pointer moved while a press on this widget is held.</summary>
    internal virtual void PointerDrag(Vector2 position) { }

    /// <summary>Release inside the widget after a press that began inside it.</summary>
    internal virtual void Click() { }

    /// <summary>Whether a press focuses the widget (text inputs) or leaves the focus where it was.</summary>
    internal virtual bool FocusOnPress => false;

    /// <summary>Whether the widget follows the pointer while pressed (a slider) instead of letting a scroll list drag.</summary>
    internal virtual bool DragsItself => false;

    /// <summary>Keys and typed text while the widget has the focus.</summary>
    internal virtual void FocusedInput(InputState input) { }

    internal virtual void FocusGained() { }

    internal virtual void FocusLost() { }

    /// <summary>Applies the state's tint and picture to the target graphic before it is drawn.</summary>
    internal void ApplyState()
    {
        if (TargetGraphic is null) return;
        var state = State;
        TargetGraphic.StateTint = Colors.For(state);
        if (TargetGraphic is Image image) image.OverrideSprite = SpriteFor(state);
        StateApplied(state);
    }

    /// <summary>After the state's tint and picture are applied (a text input shows its focus ring here).</summary>
    internal virtual void StateApplied(SelectionState state) { }

    private Sprite? SpriteFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedSprite ?? NormalSprite,
        SelectionState.Pressed => PressedSprite ?? HighlightedSprite ?? NormalSprite,
        SelectionState.Selected => SelectedSprite ?? HighlightedSprite ?? NormalSprite,
        SelectionState.Disabled => DisabledSprite ?? NormalSprite,
        _ => NormalSprite,
    };
}
