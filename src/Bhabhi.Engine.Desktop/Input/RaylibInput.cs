using System.Text;
using Raylib_cs;

namespace Bhabhi.Engine.Desktop;

/// <summary>
/// Reads the window's keyboard and mouse once a frame into the device's input: keys held, keys
/// tapped within the frame, typed text (backspace as '\b', Enter as '\n'), the mouse as the
/// pointer (and so the first touch) and the wheel.
/// <para>
/// A key pressed and released between two polls is not "down" at the poll; the library's queue of
/// key presses still has it, so it counts as tapped (and a tapped Backspace or Enter still edits).
/// Mouse buttons have no such queue: a press and release within one frame is lost, so scripted
/// clicks hold the button for a frame or two.
/// </para>
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private static readonly Dictionary<KeyboardKey, Key> ByRaylibKey = KeyMap.All.ToDictionary(p => p.raylib, p => p.key);

    private readonly StringBuilder _text = new();
    private readonly HashSet<KeyboardKey> _pressed = new();

    public void Poll(InputFrame frame)
    {
        _pressed.Clear();
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed()) _pressed.Add(k);

        foreach (var (key, raylib) in KeyMap.All)
            if (Raylib.IsKeyDown(raylib)) frame.KeysHeld.Add(key);
        foreach (var raylib in _pressed)
            if (ByRaylibKey.TryGetValue(raylib, out var key) && !frame.KeysHeld.Contains(key)) frame.KeysTapped.Add(key);

        _text.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127) _text.Append(char.ConvertFromUtf32(c));
        if (_pressed.Contains(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) _text.Append('\b');
        if (_pressed.Contains(KeyboardKey.Enter) || _pressed.Contains(KeyboardKey.KpEnter)) _text.Append('\n');
        frame.Text = _text.ToString();

        frame.PointerPosition = Raylib.GetMousePosition();
        for (int i = 0; i < Buttons.Length; i++) frame.PointerHeld[i] = Raylib.IsMouseButtonDown(Buttons[i]);
        frame.ScrollDelta = Raylib.GetMouseWheelMove();
        frame.PointerFocused = Raylib.IsWindowFocused();
    }
}
