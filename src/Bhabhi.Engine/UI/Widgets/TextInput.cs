using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// A one-line text field. A press focuses it; while focused it takes the frame's typed text
/// ('\b' deletes before the caret, '\n' submits), Left / Right / Home / End move the caret and
/// Delete removes after it. Enter raises <see cref="OnSubmit"/> then <see cref="OnEndEdit"/> and
/// leaves the field; losing the focus any other way raises <see cref="OnEndEdit"/>.
/// <see cref="OnValueChanged"/> runs once for every change of the text.
/// </summary>
public sealed class TextInput : Selectable
{
    private string _text = "";
    private int _caret;
    private double _focusTime;

    /// <summary>Shows the value (and the caret); set by the factory.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Text? Placeholder { get; set; }

    /// <summary>Longest value in characters; 0 = no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Shows every character as this one (passwords); '\0' shows the text.</summary>
    public char MaskCharacter { get; set; }

    /// <summary>The outline of the background image while focused; the image's own outline colour otherwise.</summary>
    public Color? FocusOutlineColor { get; set; }

    private Color? _restOutline;

    public Color CaretColor { get; set; } = new(0.95f, 0.95f, 0.95f);

    /// <summary>Which typed characters go into the value; null takes every printable one. A refused character is dropped.</summary>
    public Func<char, bool>? AcceptsCharacter { get; set; }

    /// <summary>When set, Tab leaves the focus here instead of moving it on (a field whose screen uses Tab for itself).</summary>
    public bool KeepsFocusOnTab { get; set; }

    /// <summary>Seconds the caret stays on, then off.</summary>
    public float CaretBlinkSeconds { get; set; } = 0.53f;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>
    /// The value. Setting it cuts it to <see cref="CharacterLimit"/>, puts the caret after it (where
    /// the player goes on typing) and raises <see cref="OnValueChanged"/> if it changed.
    /// </summary>
    public string Text
    {
        get => _text;
        set
        {
            SetText(value, notify: true);
            _caret = _text.Length;
        }
    }

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Whether the blinking caret is in its visible half this frame.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused) return false;
            double since = Device.Time.TimeAsDouble - _focusTime;
            return CaretBlinkSeconds <= 0 || (long)Math.Floor(since / CaretBlinkSeconds) % 2 == 0;
        }
    }

    /// <summary>What the field shows: the value, or its mask.</summary>
    public string DisplayText => MaskCharacter == '\0' ? _text : new string(MaskCharacter, _text.Length);

    public void SetTextWithoutNotify(string value)
    {
        SetText(value, notify: false);
        _caret = _text.Length;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        RefreshTexts();
        if (notify) OnValueChanged.Invoke(_text);
    }

    protected internal override void OnCreate() => RefreshTexts();

    internal void RefreshTexts()
    {
        if (TextComponent is not null) TextComponent.Value = DisplayText;
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }

    internal override bool FocusOnPress => true;

    internal override void StateApplied(SelectionState state)
    {
        if (FocusOutlineColor is not { } focusColor || TargetGraphic is not Image image) return;
        _restOutline ??= image.OutlineColor;
        image.OutlineColor = IsFocused ? focusColor : _restOutline.Value;
    }

    internal override void FocusGained()
    {
        _caret = _text.Length;
        RestartBlink();
    }

    internal override void FocusLost() => OnEndEdit.Invoke(_text);

    private void RestartBlink() => _focusTime = Device.Time.TimeAsDouble;

    internal override void FocusedInput(InputState input)
    {
        MoveCaret(input);
        foreach (char c in input.InputString)
        {
            if (!IsFocused) break; // a handler may have moved the focus away
            switch (c)
            {
                case '\b':
                    if (_caret > 0)
                    {
                        // A character outside the basic plane is two UTF-16 units; delete both.
                        int units = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
                        _caret -= units;
                        SetText(_text.Remove(_caret, units), notify: true);
                    }
                    break;
                case '\n' or '\r':
                    Submit();
                    return;
                default:
                    if (!char.IsControl(c) && (AcceptsCharacter?.Invoke(c) ?? true)) Insert(c);
                    break;
            }
            RestartBlink();
        }
    }

    private void Insert(char c)
    {
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        int at = _caret;
        SetText(_text.Insert(at, c.ToString()), notify: true);
        _caret = Math.Min(at + 1, _text.Length);
    }

    private void MoveCaret(InputState input)
    {
        int before = _caret;
        if (input.GetKeyDown(Key.Left)) _caret = Math.Max(0, _caret - 1);
        if (input.GetKeyDown(Key.Right)) _caret = Math.Min(_text.Length, _caret + 1);
        if (input.GetKeyDown(Key.Home)) _caret = 0;
        if (input.GetKeyDown(Key.End)) _caret = _text.Length;
        if (input.GetKeyDown(Key.Delete) && _caret < _text.Length) SetText(_text.Remove(_caret, 1), notify: true);
        if (input.GetKeyDown(Key.Escape))
        {
            Blur();
            input.ConsumeKeyDown(Key.Escape); // leaving the field is all this Escape does
        }
        if (_caret != before) RestartBlink();
    }

    private void Submit()
    {
        OnSubmit.Invoke(_text);
        Blur(); // raises OnEndEdit
    }

    /// <summary>Where the caret is drawn, in window pixels from the left of the shown text.</summary>
    internal float CaretOffset(ITextMeasurer measurer, float size) =>
        measurer.CaretX(DisplayText, Math.Min(_caret, DisplayText.Length), size);

    internal Vector2 TextSize(ITextMeasurer measurer, float size) => measurer.Measure(DisplayText, size);
}
