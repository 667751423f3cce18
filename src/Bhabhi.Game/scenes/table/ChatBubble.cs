using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// The speech bubble of a seat: an anchor (a point the bubble stands on, placed above the seat's
/// name plate and movable as a whole) with the bubble above it, a light rounded box with the text inside.
/// </summary>
public static class ChatBubble
{
    public const string AnchorName = "BubbleAnchor";
    public const string BubbleName = "BubbleSpeech";
    public const string TextName = "ChatText";
    public const float Padding = 16, MinWidth = 64, MaxWidth = 300;

    private static readonly Color Paper = new(0.98f, 0.97f, 0.92f);
    private static readonly Color Ink = new(0.1f, 0.12f, 0.16f);

    public static Template Template() => new(AnchorName, _ => Build());

    private static SceneObject Build()
    {
        var anchor = new SceneObject(AnchorName);
        anchor.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(0, 4));

        var bubble = Ui.Panel(anchor, BubbleName, Vector2.Zero, Vector2.Zero, Paper, 14)
            .At(new Vector2(0.5f, 0), new Vector2(MaxWidth, 40), new Vector2(0, 6));
        bubble.OutlineColor = new Color(0, 0, 0, 0.35f);
        bubble.OutlineThickness = 1.5f;
        bubble.RaycastTarget = false;
        var text = Ui.Text(bubble, TextName, "", UiTheme.SmallTextSize, Ink);
        text.Rect().Stretch(8, 3, 8, 3);
        text.AutoSize = true;
        text.MinFontSize = 12;
        bubble.SceneObject.SetActive(false);
        return anchor;
    }
}
