using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Bots;

/// <summary>
/// The bot's mouse and keyboard: it clicks and types into a device exactly as a person would, so
/// the bot reaches the game only through its controls. On the window's device it is laid over the
/// real input (the autoplay seat), on a headless device it is the only input.
/// </summary>
public sealed class BotHands : IInputSource
{
    private readonly IInputSource? _person;
    private readonly ScriptedInput _scripted = new();

    public BotHands(IInputSource? person = null) => _person = person;

    /// <summary>Nothing queued: the last click or text has been delivered.</summary>
    public bool Idle => _scripted.Idle;

    public void Click(Vector2 screenPoint) => _scripted.Click(screenPoint);

    /// <summary>Clicks the middle of a widget as it is laid out now.</summary>
    public void Click(Component widget)
    {
        var rect = widget.SceneObject.GetComponent<RectTransform>()
            ?? throw new ArgumentException($"{widget} is not on a screen widget.", nameof(widget));
        var ui = widget.Device.Ui;
        foreach (var canvas in ui.Canvases) canvas.LayoutNow(); // where it is now, not where it was drawn
        Click(VisiblePoint(ui, widget, rect.ScreenRect));
    }

    /// <summary>
    /// A point of the widget that nothing covers: the cards of a long hand overlap, and a person
    /// clicks the visible strip of a card rather than its hidden middle.
    /// </summary>
    private static Vector2 VisiblePoint(UiSystem ui, Component widget, RectF r)
    {
        foreach (float fy in new[] { 0.5f, 0.2f, 0.8f })
            foreach (float fx in new[] { 0.5f, 0.15f, 0.3f, 0.7f, 0.85f, 0.05f, 0.95f })
            {
                var p = new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy);
                if (ui.Raycast(p)?.SceneObject.GetComponentInParent<Selectable>() == widget) return p;
            }
        return r.Center;
    }

    public void Type(string text) => _scripted.Type(text);

    public void Poll(InputFrame frame)
    {
        _person?.Poll(frame);
        var personPointer = frame.PointerPosition;
        bool botBusy = !_scripted.Idle;
        _scripted.PointerPosition = botBusy ? _scripted.PointerPosition : personPointer;
        var bot = new InputFrame();
        _scripted.Poll(bot);
        foreach (var k in bot.KeysHeld) frame.KeysHeld.Add(k);
        for (int i = 0; i < frame.PointerHeld.Length; i++) frame.PointerHeld[i] |= bot.PointerHeld[i];
        frame.Text += bot.Text;
        if (botBusy) frame.PointerPosition = bot.PointerPosition;
    }
}
