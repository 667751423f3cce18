using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// Input for tests and bots: set what is held, queue text, and the next frames see it.
/// A click holds the button for one frame and releases it on the next, as a real mouse would.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly Queue<Action<InputFrame>> _oneShots = new();
    private readonly bool[] _pointer = new bool[3];
    private string _text = "";

    public Vector2 PointerPosition { get; set; }

    public void Hold(Key key) => _held.Add(key);
    public void Release(Key key) => _held.Remove(key);

    /// <summary>The key goes down in the next frame and up in the one after.</summary>
    public void Press(Key key)
    {
        _oneShots.Enqueue(f => f.KeysHeld.Add(key));
        _oneShots.Enqueue(_ => { });
    }

    public void Type(string text) => _text += text;

    public void HoldPointer(bool held, PointerButton b = PointerButton.Primary) => _pointer[(int)b] = held;

    /// <summary>Moves the pointer, presses in the next frame, releases in the one after.</summary>
    public void Click(Vector2 at)
    {
        PointerPosition = at;
        _oneShots.Enqueue(f => f.PointerHeld[0] = true);
        _oneShots.Enqueue(_ => { });
    }

    public bool Idle => _oneShots.Count == 0 && _text.Length == 0;

    public void Poll(InputFrame frame)
    {
        foreach (var k in _held) frame.KeysHeld.Add(k);
        for (int i = 0; i < 3; i++) frame.PointerHeld[i] |= _pointer[i];
        frame.PointerPosition = PointerPosition;
        frame.Text = _text;
        _text = "";
        if (_oneShots.Count > 0) _oneShots.Dequeue()(frame);
    }
}
