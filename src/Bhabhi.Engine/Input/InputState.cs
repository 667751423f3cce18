using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// The device's input for the current frame: keys held / down / up, typed text, the pointer and
/// its buttons, touches (the pointer is the first touch), the "Horizontal" axis and "Fire1".
/// </summary>
public sealed class InputState
{
    private InputFrame _now = new();
    private InputFrame _before = new();

    /// <summary>Where input comes from; a headless device with none sees no input.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Set when a widget has used this frame's pointer press, so the world does not also act on it.</summary>
    public bool PointerConsumed { get; set; }

    private readonly HashSet<Key> _consumedDown = new();

    /// <summary>
    /// A widget has used this frame's press of <paramref name="key"/> (Escape leaving a text field):
    /// <see cref="GetKeyDown"/> reports it no more this frame, so game controls do not act on it too.
    /// </summary>
    public void ConsumeKeyDown(Key key) => _consumedDown.Add(key);

    internal void Snapshot()
    {
        _consumedDown.Clear();
        (_before, _now) = (_now, _before);
        _now.KeysHeld.Clear();
        _now.KeysTapped.Clear();
        Array.Clear(_now.PointerHeld);
        _now.Text = "";
        _now.ScrollDelta = 0;
        _now.PointerPosition = _before.PointerPosition;
        Source?.Poll(_now);
        PointerConsumed = false;
    }

    public bool GetKey(Key key) => _now.KeysHeld.Contains(key);
    public bool GetKeyDown(Key key) => !_consumedDown.Contains(key)
        && ((_now.KeysHeld.Contains(key) && !_before.KeysHeld.Contains(key)) || _now.KeysTapped.Contains(key));
    public bool GetKeyUp(Key key) => !_now.KeysHeld.Contains(key) && (_before.KeysHeld.Contains(key) || _now.KeysTapped.Contains(key));

    public bool AnyKey => _now.KeysHeld.Count > 0 || _now.PointerHeld.Any(b => b);
    public bool AnyKeyDown => _now.KeysHeld.Any(k => !_before.KeysHeld.Contains(k)) || _now.KeysTapped.Count > 0
        || Enumerable.Range(0, 3).Any(i => GetPointerDown((PointerButton)i));

    /// <summary>Text typed this frame ('\b' for backspace, '\n' for Enter).</summary>
    public string InputString => _now.Text;

    public Vector2 PointerPosition => _now.PointerPosition;
    public Vector2 PointerDelta => _now.PointerPosition - _before.PointerPosition;
    public float ScrollDelta => _now.ScrollDelta;

    public bool GetPointer(PointerButton b = PointerButton.Primary) => _now.PointerHeld[(int)b];
    public bool GetPointerDown(PointerButton b = PointerButton.Primary) => _now.PointerHeld[(int)b] && !_before.PointerHeld[(int)b];
    public bool GetPointerUp(PointerButton b = PointerButton.Primary) => !_now.PointerHeld[(int)b] && _before.PointerHeld[(int)b];

    /// <summary>Touches this frame; the primary pointer button is touch 0 while it is held or just released.</summary>
    public IReadOnlyList<Touch> Touches
    {
        get
        {
            bool held = GetPointer(), up = GetPointerUp();
            if (!held && !up) return Array.Empty<Touch>();
            var phase = GetPointerDown() ? TouchPhase.Began
                : up ? TouchPhase.Ended
                : PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            return new[] { new Touch(0, PointerPosition, phase) };
        }
    }

    public int TouchCount => Touches.Count;

    /// <summary>"Horizontal": -1 (left / A), 0, or 1 (right / D). "Vertical" likewise with up / W.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => (GetKey(Key.Right) || GetKey(Key.D) ? 1 : 0) - (GetKey(Key.Left) || GetKey(Key.A) ? 1 : 0),
        "Vertical" => (GetKey(Key.Up) || GetKey(Key.W) ? 1 : 0) - (GetKey(Key.Down) || GetKey(Key.S) ? 1 : 0),
        _ => 0,
    };

    public float GetAxisRaw(string name) => GetAxis(name);

    /// <summary>"Fire1": the primary pointer button or left Control; "Jump": Space.</summary>
    public bool GetButton(string name) => name switch
    {
        "Fire1" => GetPointer() || GetKey(Key.LeftControl),
        "Jump" => GetKey(Key.Space),
        _ => false,
    };

    public bool GetButtonDown(string name) => name switch
    {
        "Fire1" => GetPointerDown() || GetKeyDown(Key.LeftControl),
        "Jump" => GetKeyDown(Key.Space),
        _ => false,
    };

    public bool GetButtonUp(string name) => name switch
    {
        "Fire1" => GetPointerUp() || GetKeyUp(Key.LeftControl),
        "Jump" => GetKeyUp(Key.Space),
        _ => false,
    };
}
