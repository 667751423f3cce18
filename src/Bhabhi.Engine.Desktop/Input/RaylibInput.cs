using System.Text;
using Raylib_cs;

namespace Bhabhi.Engine.Desktop;

/// <summary>
/// Reads the window's keyboard and mouse once a frame into the device's input: keys held, keys
/// tapped within the frame, typed text (backspace as '\b', Enter as '\n'), the mouse as the
/// pointer (and so the first touch) and the wheel. A button pressed and released within one
/// frame would be lost between two polls; it is reported held for that frame instead, so a quick
/// click still clicks.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private readonly StringBuilder _text = new();

    public void Poll(InputFrame frame)
    {
        foreach (var (key, raylib) in KeyMap.All)
        {
            if (Raylib.IsKeyDown(raylib)) frame.KeysHeld.Add(key);
            else if (Raylib.IsKeyPressed(raylib)) frame.KeysTapped.Add(key);
        }

        _text.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127) _text.Append(char.ConvertFromUtf32(c));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) _text.Append('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) _text.Append('\n');
        frame.Text = _text.ToString();

        frame.PointerPosition = Raylib.GetMousePosition();
        for (int i = 0; i < Buttons.Length; i++)
            frame.PointerHeld[i] = Raylib.IsMouseButtonDown(Buttons[i]) || Raylib.IsMouseButtonPressed(Buttons[i]);
        frame.ScrollDelta = Raylib.GetMouseWheelMove();
        frame.PointerFocused = Raylib.IsWindowFocused();
    }
}
