using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>What one frame's input looked like: the window fills one, tests script one.</summary>
public sealed class InputFrame
{
    public HashSet<Key> KeysHeld { get; } = new();
    public bool[] PointerHeld { get; } = new bool[3];

    /// <summary>Pointer position in screen pixels, origin at the top left, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Text typed this frame; a backspace is '\b', Enter is '\n'.</summary>
    public string Text { get; set; } = "";

    public float ScrollDelta { get; set; }

    /// <summary>Keys that went down and up again within the frame still count as pressed once.</summary>
    public HashSet<Key> KeysTapped { get; } = new();

    public bool PointerFocused { get; set; } = true;
}

/// <summary>Fills the next frame's input; called once at frame step 2.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
