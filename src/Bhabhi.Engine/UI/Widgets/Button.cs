namespace Bhabhi.Engine;

/// <summary>
/// A widget that runs <see cref="OnClick"/> when it is released inside after a press that began
/// inside, or when Enter is pressed while it has the keyboard focus.
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>The caption, when the button has one (the factory's buttons do).</summary>
    public Text? Label { get; set; }

    internal override void Click() => OnClick.Invoke();

    internal override void FocusedInput(InputState input)
    {
        if (input.GetKeyDown(Key.Enter)) OnClick.Invoke();
    }
}
