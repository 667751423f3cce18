using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging
/// along the widget from left (minimum) to right (maximum) or from its knob, or with Left / Right
/// (and Down / Up) while focused; a press focuses it.
/// The fill grows from the left to the value and the handle sits at it.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min, _max = 1, _value;
    private bool _wholeNumbers;

    public RectTransform? FillRect { get; set { field = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get; set { field = value; UpdateVisuals(); } }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => _min; set { _min = value; SetValue(_value, notify: true); } }
    public float MaxValue { get => _max; set { _max = value; SetValue(_value, notify: true); } }

    /// <summary>Keep the value on whole numbers (a bid of 1..13).</summary>
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; SetValue(_value, notify: true); } }

    /// <summary>The value, clamped to the range and rounded when <see cref="WholeNumbers"/> is set.</summary>
    public float Value { get => _value; set => SetValue(value, notify: true); }

    /// <summary>The value's place in the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    private void SetValue(float value, bool notify)
    {
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers) value = Math.Clamp(MathF.Round(value, MidpointRounding.AwayFromZero), MathF.Ceiling(lo), MathF.Floor(hi));
        if (value == _value)
        {
            UpdateVisuals(); // the range may have moved under an unchanged value
            return;
        }
        _value = value;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(_value);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    internal override bool DragsItself => true;

    /// <summary>A press takes the keyboard too, so the arrow keys go on from where the pointer left it.</summary>
    internal override bool FocusOnPress => true;

    internal override void PointerDown(Vector2 position) => FollowPointer(position);

    internal override void PointerDrag(Vector2 position) => FollowPointer(position);

    private void FollowPointer(Vector2 position)
    {
        var rect = GetComponent<RectTransform>()?.ScreenRect;
        if (rect is not { Width: > 0 } r) return;
        NormalizedValue = (position.X - r.X) / r.Width;
    }

    internal override void FocusedInput(InputState input)
    {
        float step = _wholeNumbers ? 1 : (_max - _min) / 10f;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Down)) Value -= step;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Up)) Value += step;
    }
}
