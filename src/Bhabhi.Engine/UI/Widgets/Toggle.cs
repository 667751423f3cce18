namespace Bhabhi.Engine;

/// <summary>An on / off switch: a click (or Enter while focused) flips it; the check mark shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Checkmark { get; set { field = value; UpdateVisuals(); } }

    public Text? Label { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn { get => _isOn; set => SetIsOn(value, notify: true); }

    public void SetIsOnWithoutNotify(bool value) => SetIsOn(value, notify: false);

    private void SetIsOn(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        if (Checkmark is not null) Checkmark.Enabled = _isOn;
    }

    internal override void Click() => IsOn = !IsOn;

    internal override void FocusedInput(InputState input)
    {
        if (input.GetKeyDown(Key.Enter)) IsOn = !IsOn;
    }
}
