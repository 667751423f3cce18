using System.Collections;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Cardgame;

namespace Bhabhi.Game.Lobby;

/// <summary>
/// The chat bubble of one seat, on the seat object (so on every device, for every seat). The
/// owner types into the table's chat field (spaces and all) and sends with Enter; the text travels as "SendMsg" and shows in the bubble above the seat on every device for
/// <see cref="BubbleSeconds"/>, each message for its own full time. The bubble's visibility also
/// travels in the seat's per-tick stream, written by the owner.
/// <para>
/// "SendMsg" goes to every device through the server (<see cref="MessageTarget.AllViaServer"/>),
/// not kept: a bubble lives three seconds, so replaying old lines to a later arrival would only
/// show stale bubbles, and a kept chat would fill the room's bounded kept log that the table's
/// own messages need.
/// </para>
/// </summary>
public sealed class ChatManager : NetworkComponent, IStreamObserver
{
    /// <summary>Longest text a bubble shows; a longer line from a peer is cut.</summary>
    public const int MaxLength = ChatBox.CharacterLimit;

    /// <summary>The speech bubble; made above the seat's name plate once the plate shows the seat's name.</summary>
    public SceneObject? BubbleSpeech;

    /// <summary>The text inside the bubble.</summary>
    public Text? ChatText;

    /// <summary>The seat whose bubble this is.</summary>
    public CowBoy? player;

    /// <summary>Where the owner types; only on the owner's copy (absent on the others).</summary>
    public TextInput? ChatInput;

    /// <summary>Set after sending, cleared when the bubble hides: one bubble at a time per player.</summary>
    public bool DisableSend;

    /// <summary>The bubble and its anchor, made from this template; set by the seat template.</summary>
    public Template? BubblePrefab;

    /// <summary>
    /// The point the bubble stands on. Above the seat's name plate unless <see cref="FollowsPlate"/>
    /// is cleared; whoever draws the seat elsewhere (an avatar) moves it with <see cref="AnchorTo"/>.
    /// </summary>
    public SceneObject? BubbleAnchor;

    /// <summary>Whether the anchor is kept on the seat's name plate.</summary>
    public bool FollowsPlate = true;

    public float BubbleSeconds = 3f;

    private bool _shown;
    private string _text = "";
    private Routine? _hide;
    private long _submittedFrame = -1;
    private Transform? _plate;
    private bool _wasFocused;

    /// <summary>Whether the bubble is shown on this device (its object follows once it is made).</summary>
    public bool BubbleShown => _shown;

    /// <summary>The text the bubble shows.</summary>
    public string BubbleText => _text;

    private bool IsMine => View?.IsMine ?? false;

    protected override void OnCreate()
    {
        player ??= GetComponent<CowBoy>();
        View?.Observed.Add(this);
        if (!IsMine) return;
        ChatInput ??= SceneObject.FindObjectOfType<ChatBox>(includeInactive: true)?.Input;
        if (ChatInput is null) return;
        ChatInput.SceneObject.SetActive(true);
        ChatInput.Text = "";
        ChatInput.OnSubmit.AddListener(OnEnter);
    }

    protected override void OnDestroy()
    {
        if (ChatInput is { IsDestroyed: false } input)
        {
            input.OnSubmit.RemoveListener(OnEnter);
            input.SceneObject.SetActive(false);
        }
        if (BubbleAnchor is { IsDestroyed: false } anchor) SceneObject.Destroy(anchor);
    }

    protected override void OnFrame()
    {
        if (FollowsPlate) FollowPlate();
        if (ChatInput is null || !IsMine) return;
        bool focused = ChatInput.IsFocused;
        // Written when the focus changes, so other reasons to hold the avatar still (a dead avatar) keep theirs.
        if (focused != _wasFocused)
        {
            if (player is not null) player.DisableInputs = focused;
            if (ChatInput.Placeholder is { } hint) hint.Value = focused ? ChatBox.TypingHint : ChatBox.IdleHint;
        }
        _wasFocused = focused;
        if (!focused && Device.Input.GetKeyDown(Key.Enter) && Device.Time.FrameCount != _submittedFrame && Device.Ui.Focused is null
                 && ChatInput.IsInteractable)
        {
            ChatInput.Focus(); // the key way into the chat; the mouse way is a click on the field
        }
    }

    /// <summary>Enter in the chat field (the field then gives up the focus, as after any Enter).</summary>
    private void OnEnter(string _)
    {
        _submittedFrame = Device.Time.FrameCount;
        TrySend();
    }

    /// <summary>Sends the field's text (spaces at its ends left off) when that has at least 2 characters and no bubble of this player is up.</summary>
    public bool TrySend()
    {
        if (ChatInput is null || DisableSend) return false;
        string text = ChatInput.Text.Trim();
        if (text.Length < 2) return false;
        if (View is not { } view) return false;
        view.Rpc(nameof(SendMsg), MessageTarget.AllViaServer, text);
        ChatInput.Text = "";
        DisableSend = true;
        return true;
    }

    /// <summary>
    /// A line of this seat's player, on every device. The bubble shows it for its own full time:
    /// a line that comes while an earlier one is shown restarts the time instead of being hidden
    /// by the earlier line's end.
    /// </summary>
    [TableMessage(Sender = MessageSender.Owner)]
    public void SendMsg(string msg)
    {
        // A peer's line is shown as one short line: no control characters, at most MaxLength.
        string line = string.Concat(msg.Where(c => !char.IsControl(c)));
        _text = line.Length > MaxLength ? line[..MaxLength] : line;
        ShowText();
        if (IsMine) SetShown(true); // the others show it from the owner's stream
        StopRoutine(_hide);
        _hide = StartRoutine(HideLater());
    }

    /// <summary>The text in the bubble, and the bubble as wide as its text (a short line covers little of the table).</summary>
    private void ShowText()
    {
        if (ChatText is null) return;
        ChatText.Value = _text;
        if (BubbleSpeech?.GetComponent<RectTransform>() is not { } box) return;
        float width = Device.TextMeasurer.Measure(_text, ChatText.FontSize).X + 2 * ChatBubble.Padding;
        box.SizeDelta = new System.Numerics.Vector2(Math.Clamp(width, ChatBubble.MinWidth, ChatBubble.MaxWidth), box.SizeDelta.Y);
    }

    private IEnumerator HideLater()
    {
        yield return new WaitSeconds(BubbleSeconds);
        _hide = null;
        SetShown(false);
        DisableSend = false;
    }

    public void OnStreamTick(NetStream stream, NetworkView view, bool isWriting)
    {
        if (isWriting) stream.SendNext(_shown);
        else SetShown(stream.ReceiveNext<bool>(false));
    }

    private void SetShown(bool shown)
    {
        _shown = shown;
        BubbleSpeech?.SetActive(shown);
    }

    /// <summary>Puts the bubble's anchor under <paramref name="parent"/> at its top centre, moved by <paramref name="offset"/>; makes the bubble first if needed.</summary>
    public void AnchorTo(Transform parent, System.Numerics.Vector2 offset = default)
    {
        if (BubbleAnchor is null or { IsDestroyed: true })
        {
            if (BubblePrefab is null) return;
            BubbleAnchor = BubblePrefab.Instantiate(parent);
            BubbleSpeech = BubbleAnchor.GetComponentsInChildren<RectTransform>(includeInactive: true)
                .Select(r => r.SceneObject).FirstOrDefault(o => o.Name == ChatBubble.BubbleName);
            ChatText = BubbleSpeech?.GetComponentInChildren<Text>(includeInactive: true);
            ShowText();
            BubbleSpeech?.SetActive(_shown);
        }
        else BubbleAnchor.Transform.SetParent(parent, worldPositionStays: false);
        BubbleAnchor.Rect().Place(new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(1, 1), offset);
    }

    /// <summary>Keeps the anchor on the name plate that shows this seat's name (plates follow the table order).</summary>
    private void FollowPlate()
    {
        if (player is null || GameManager.instance is not { } table) return;
        string name = player.DisplayedName;
        if (name.Length == 0) return;
        var plate = table._FourPlayerNamesToShow.FirstOrDefault(t => t.Value == name)?.Transform.Parent;
        if (plate is null || plate == _plate) return;
        _plate = plate;
        AnchorTo(plate, new System.Numerics.Vector2(0, 4));
    }
}
