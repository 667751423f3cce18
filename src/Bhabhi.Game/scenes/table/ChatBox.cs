using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// The table's chat field, between the felt and the hand; the own seat's chat bubble takes it
/// (shown while this device holds a seat). Click it or press Enter to type; Enter sends, and Space
/// types a space like in any chat ("hello all" goes out whole). Tab belongs to the roster at the
/// table, so it neither stops at this field nor leaves it.
/// </summary>
public sealed class ChatBox : Component
{
    public const int CharacterLimit = 40;
    public const string IdleHint = "Press Enter to chat";
    public const string TypingHint = "Type, then Enter to send";

    public TextInput? Input;

    public static ChatBox Build(UiParent parent)
    {
        var input = Ui.TextInput(parent, "ChatInput", IdleHint, CharacterLimit, fontSize: UiTheme.SmallTextSize)
            .At(new Vector2(0.5f, 0.245f), new Vector2(380, 34), new Vector2(-330, 16)); // on the felt, left of the own plate
        input.Navigable = false;
        input.KeepsFocusOnTab = true;
        var box = input.SceneObject.AddComponent<ChatBox>();
        box.Input = input;
        input.SceneObject.SetActive(false);
        return box;
    }
}
