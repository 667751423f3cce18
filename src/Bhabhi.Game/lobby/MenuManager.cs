using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Platform.Ads;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Tarn;

namespace Bhabhi.Game.Lobby;

/// <summary>
/// The controller of the lobby: connects the device, lets the player choose a nick name, and
/// creates or joins a named room of at most four players. Joining a room is the only way to the
/// table: the device shows an interstitial and loads the table scene for itself.
/// </summary>
public sealed partial class MenuManager : NetworkComponent
{
    /// <summary>A nick name needs more than one character; spaces count and nothing is trimmed.</summary>
    public const int MinimumNickNameLength = 2;

    public const int MaxPlayersPerRoom = TableConstants.Seats;

    /// <summary>The table scene's build index.</summary>
    public const int TableSceneIndex = TableConstants.TableSceneIndex;

    public const string ConnectingText = "Connecting...";

    /// <summary>The stored setting that keeps the last confirmed nick name across restarts.</summary>
    public const string NickNameSetting = "NickName";

    // ----- set by the scene -----

    public SceneObject? UserNameScreen;
    public SceneObject? ConnectScreen;
    public SceneObject? CreateUserNameButton;

    /// <summary>"Play again in Blue": the kept name and the last room in one click; set by the scene.</summary>
    public Button? PlayAgainButton;

    /// <summary>The room this device sat at last (per device, kept across the lobby's reloads).</summary>
    private static readonly DeviceLocal<string?> LastRoom = new(() => null);

    /// <summary>The family and house rule of that room, so that playing again makes the same room if it has gone.</summary>
    private static readonly DeviceLocal<(string game, string? rule)> LastRoomGame = new(() => (TableFamilies.Bhabhi, null));

    /// <summary>The room the last table was in, or null before the first table.</summary>
    public static string? LastRoomName => LastRoom.Value;
    public TextInput? UserNameInput;
    public TextInput? CreateRoomInput;
    public TextInput? JoinRoomInput;

    /// <summary>The create and join buttons of the room screen.</summary>
    public SceneObject? CreateRoomButton;
    public SceneObject? JoinRoomButton;

    /// <summary>The panel shown until the lobby is joined, and its text.</summary>
    public SceneObject? ConnectingScreen;
    public Text? ConnectingStatusText;

    /// <summary>On the room screen: why the last create or join was refused (empty otherwise).</summary>
    public Text? RoomStatusText;

    /// <summary>On the room screen: the nick name the player goes in with.</summary>
    public Text? PlayingAsText;

    /// <summary>Seconds between connection attempts while the server cannot be reached.</summary>
    public float ReconnectSeconds = 3f;

    private TextInput? _lastRoomField;
    private string? _autoNick, _autoRoom;

    /// <summary>On the room screen: the chooser of the card family a new room plays, and its caption.</summary>
    public SceneObject? GameChooserButton;
    public Text? GameChooserText;

    /// <summary>The family a room this device creates will play (a room that exists keeps its own).</summary>
    public string ChosenGame { get; private set; } = TableFamilies.Bhabhi;

    /// <summary>The house rule a Bhabhi room this device creates plays (null: the table's own rule).</summary>
    public string? ChosenRule { get; private set; }

    /// <summary>
    /// Room options for both create and join: four players, the card family the room plays (kept
    /// by the room from its creation: a join that finds the room plays the room's family).
    /// </summary>
    public static RoomOptions NewRoomOptions(string? game = null, string? rule = null)
    {
        var options = new RoomOptions
        {
            MaxPlayers = MaxPlayersPerRoom,
            CustomRoomProperties = new() { [TableFamilies.RoomPropertyKey] = TableFamilies.Normalise(game) },
        };
        // A house rule is an option of the Bhabhi family only.
        if (rule is not null && TableFamilies.Normalise(game) == TableFamilies.Bhabhi)
            options.CustomRoomProperties[global::Bhabhi.Rules.Bhabhi.ClassicRule.RoomPropertyKey] = rule;
        return options;
    }

    /// <summary>Chooses the family of rooms this device creates; a family this build lacks is refused (false).</summary>
    public bool ChooseGame(string key, string? rule = null)
    {
        key = TableFamilies.Normalise(key);
        if (!TableFamilies.IsAvailable(key)) return false;
        ChosenGame = key;
        ChosenRule = key == TableFamilies.Bhabhi && rule == global::Bhabhi.Rules.Bhabhi.ClassicRule.Classic ? rule : null;
        if (GameChooserText is not null)
            GameChooserText.Value = "Game: " + TableFamilies.DisplayName(key) + (ChosenRule is null ? "" : " (" + global::Bhabhi.Rules.Bhabhi.ClassicRule.RuleName + ")");
        return true;
    }

    /// <summary>The chooser button: the next family this build offers (Bhabhi twice: its own rule, then the classic house rule).</summary>
    public void OnClick_NextGame()
    {
        var choices = TableFamilies.Available
            .SelectMany(f => f.Key == TableFamilies.Bhabhi
                ? new[] { (f.Key, (string?)null), (f.Key, global::Bhabhi.Rules.Bhabhi.ClassicRule.Classic) }
                : new[] { (f.Key, (string?)null) })
            .ToList();
        int at = choices.FindIndex(c => c.Item1 == ChosenGame && c.Item2 == ChosenRule);
        var next = choices[(at + 1) % choices.Count];
        ChooseGame(next.Item1, next.Item2);
    }

    // ----- start-up -----

    protected override void OnCreate()
    {
        UserNameScreen?.SetActive(false);
        ConnectScreen?.SetActive(false);
        CreateUserNameButton?.SetActive(false);
        ShowConnecting(KeptSeat.Load(Device.Settings) is { } kept ? ReturningText(kept.Room) : ConnectingText);
        ChooseGame(ChosenGame, ChosenRule);
        Connect();
    }

    protected override void OnStart()
    {
        if (CardManager.instance is { } holder) holder.RefreshPersonalHand();
        else Log.Error("The lobby started without a card catalogue holder.");
        Advertising.Current.ShowBanner(BannerPosition.Top, BannerSize.Smart);
    }

    /// <summary>
    /// Asks for a connection, or picks up where the client stands: coming back from the table the
    /// device is usually still connected (or just leaving its room), and the lobby is joined from there.
    /// </summary>
    private void Connect()
    {
        var client = Net.Client;
        switch (client.State)
        {
            case ClientState.Disconnected:
                PreferKeptSeatServer();
                client.ConnectUsingSettings();
                break;
            case ClientState.ConnectedToMaster:
                OnConnectedToMaster();
                break;
            case ClientState.InLobby:
                OnJoinedLobby();
                break;
            case ClientState.InRoom or ClientState.Joining:
                client.LeaveRoom(); // then connected to master, then the lobby
                break;
        }
    }

    private void Reconnect()
    {
        if (Net.Client.State == ClientState.Disconnected) Connect();
    }

    public override void OnConnectedToMaster()
    {
        if (TryReturnToKeptSeat()) return;
        Log.Info("Connected to the master server; joining the lobby.");
        Net.JoinLobby();
    }

    public override void OnJoinedLobby()
    {
        Log.Info("Joined the lobby.");
        ConnectingScreen?.SetActive(false);
        if (ShowRefusedReturn())
        {
            if (_autoNick is not null) EnterNow();
            return;
        }
        // Back in the lobby after a refused or timed-out join: the player stays on the room
        // screen with the reason, name kept, rather than being asked for the name again.
        if (ConnectScreen is { ActiveSelf: true } && Net.NickName.Length > 0) return;
        ConnectScreen?.SetActive(false);
        UserNameScreen?.SetActive(true);
        // Back from a table (or in a new session) the player usually keeps the name: offer it, one Enter away.
        if (UserNameInput is { Text.Length: 0 } field)
        {
            string kept = Net.NickName.Length > 0 ? Net.NickName : Device.Settings.GetString(NickNameSetting);
            if (kept.Length > 0) field.Text = kept;
        }
        OnNameField_Changed();
        UserNameInput?.Focus();
        if (_autoNick is not null) EnterNow();
    }

    /// <summary>
    /// Types <paramref name="nick"/> and confirms it as soon as the lobby is joined (at once if it
    /// is), then, with a <paramref name="room"/>, joins or creates that room: the app's command
    /// line uses this to skip the typing. The name rule still applies.
    /// </summary>
    public void EnterAutomatically(string nick, string? room = null)
    {
        _autoNick = nick;
        _autoRoom = room;
        if (UserNameScreen is { ActiveInHierarchy: true }) EnterNow();
    }

    private void EnterNow()
    {
        string nick = _autoNick!;
        string? room = _autoRoom;
        _autoNick = _autoRoom = null;
        if (UserNameInput is null) return;
        UserNameInput.Text = nick;
        OnClick_CreateNameBtn();
        if (room is null || JoinRoomInput is null || ConnectScreen is not { ActiveInHierarchy: true }) return;
        JoinRoomInput.Text = room;
        Onclick_JoinRoom();
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        Log.Warn($"Lobby disconnected: {cause}.");
        UserNameScreen?.SetActive(false);
        ConnectScreen?.SetActive(false);
        _returning = null;
        string again = KeptSeat.Load(Device.Settings) is { } kept ? " " + ReturningText(kept.Room) : " Trying again...";
        ShowConnecting(DescribeDisconnect(cause, Net.Client.LastAddress) + again);
        Invoke(nameof(Reconnect), ReconnectSeconds);
    }

    private void ShowConnecting(string text)
    {
        ConnectingScreen?.SetActive(true);
        if (ConnectingStatusText is not null) ConnectingStatusText.Value = text;
    }

    /// <summary>On the nick-name screen the name field keeps the keyboard (Enter on a short name, a click beside it).</summary>
    protected override void OnFrame()
    {
        if (UserNameScreen is { ActiveInHierarchy: true } && Device.Ui.Focused is null) UserNameInput?.Focus();
        ClearStaleRoomStatus();
    }

    // ----- nick name -----

    /// <summary>Shows the confirm button only while the name has at least two characters.</summary>
    public void OnNameField_Changed()
    {
        string name = UserNameInput?.Text ?? "";
        CreateUserNameButton?.SetActive(IsNickNameLongEnough(name));
        // Offered beside Continue while the field still holds the name of the last table.
        bool again = LastRoom.Value is not null && name.Length > 0 && name == Net.NickName && IsNickNameLongEnough(name);
        if (PlayAgainButton is not null)
        {
            PlayAgainButton.SceneObject.SetActive(again);
            if (again && PlayAgainButton.Label is { } label) label.Value = "Play again in " + LastRoom.Value;
            if (CreateUserNameButton?.Rect() is { } confirm) confirm.AnchoredPosition = confirm.AnchoredPosition with { X = again ? -130 : 0 };
        }
    }

    /// <summary>Confirms the kept name and joins (or makes again) the room of the last table.</summary>
    public void OnClick_PlayAgain()
    {
        if (LastRoom.Value is not { } room) return;
        // The room may have gone with its last player: made again, it plays what it played.
        var (game, rule) = LastRoomGame.Value;
        ChooseGame(game, rule);
        OnClick_CreateNameBtn();
        if (JoinRoomInput is null || ConnectScreen is not { ActiveInHierarchy: true }) return;
        JoinRoomInput.Text = room;
        Onclick_JoinRoom();
    }

    public static bool IsNickNameLongEnough(string name) => name.Length >= MinimumNickNameLength;

    public void OnClick_CreateNameBtn()
    {
        string name = UserNameInput?.Text ?? "";
        if (!IsNickNameLongEnough(name)) return; // Enter in a field whose button is hidden
        Net.NickName = name;
        if (Device.Settings.GetString(NickNameSetting) != name) Device.Settings.SetString(NickNameSetting, name); // saved within a second
        if (PlayingAsText is not null) PlayingAsText.Value = "Playing as  " + name;
        UserNameScreen?.SetActive(false);
        ConnectScreen?.SetActive(true);
        if (JoinRoomInput is { Text.Length: 0 } join && LastRoom.Value is { } last) join.Text = last;
        SetRoomStatus("");
        CreateRoomInput?.Focus();
    }

    /// <summary>Back from the room screen to choose another nick name.</summary>
    public void OnClick_ChangeName()
    {
        ConnectScreen?.SetActive(false);
        UserNameScreen?.SetActive(true);
        OnNameField_Changed();
        UserNameInput?.Focus();
    }

    // ----- rooms -----

    public void Onclick_CreateRoom()
    {
        _watching = false;
        _lastRoomField = CreateRoomInput;
        string room = CreateRoomInput?.Text ?? "";
        SetRoomStatus("");
        Net.CreateRoom(room, NewRoomOptions(ChosenGame, ChosenRule));
    }

    public void Onclick_JoinRoom()
    {
        _watching = false;
        _lastRoomField = JoinRoomInput;
        string room = JoinRoomInput?.Text ?? "";
        SetRoomStatus("");
        Net.JoinOrCreateRoom(room, NewRoomOptions(ChosenGame, ChosenRule));
    }

    /// <summary>The room list's watch button (and a full room's row): the table is joined without a seat.</summary>
    public void Onclick_WatchRoom(string room)
    {
        _lastRoomField = null;
        _watching = true;
        SetRoomStatus("");
        Net.WatchRoom(room);
    }

    /// <summary>The last request was to watch a room (a refusal says "watch", not "join").</summary>
    private bool _watching;

    /// <summary>
    /// In a room (by create, join or the room list): an interstitial, then this device loads the
    /// table for itself. A nick name already used in the room is refused by the service before
    /// this, with a reason the room screen shows.
    /// </summary>
    public override void OnJoinedRoom()
    {
        bool returned = ReturnedToKeptSeat();
        _watching = false;
        // "Play again in ROOM" is for a room this player played in, not one it watched.
        if (!Net.Client.IsWatching)
        {
            LastRoom.Value = Net.CurrentRoom?.Name;
            LastRoomGame.Value = (TableFamilies.KeyOfRoom(Net.CurrentRoom),
                Rules.Bhabhi.BhabhiFamily.IsClassicRoom(Net.CurrentRoom) ? global::Bhabhi.Rules.Bhabhi.ClassicRule.Classic : null);
        }
        Log.Info($"Joined room '{Net.CurrentRoom?.Name}' as '{Net.NickName}': it plays {TableFamilies.DisplayName(TableFamilies.KeyOfRoom(Net.CurrentRoom))}.");
        // No advertisement between a player and the game it is back in.
        if (!returned) AdsManagerTarn.instance?.ShowInterstitialAd();
        Device.Scenes.LoadScene(TableSceneIndex);
    }

    public override void OnCreateRoomFailed(ErrorCode code, string message) => Refused("create", code, message);

    public override void OnJoinRoomFailed(ErrorCode code, string message)
    {
        if (!ReturnRefused(code, message)) Refused(_watching ? "watch" : "join", code, message);
    }

    private void Refused(string what, ErrorCode code, string message)
    {
        string reason = string.IsNullOrWhiteSpace(message) ? Describe(code) : message;
        Log.Info($"Could not {what} the room: {reason} ({code}).");
        SetRoomStatus($"Could not {what} the room: {reason}");
        _lastRoomField?.Focus(); // ready for another name
    }

    /// <summary>What a player reads when the connection is gone: words and the address, never a code.</summary>
    public static string DescribeDisconnect(DisconnectCause cause, string address) => cause switch
    {
        DisconnectCause.ExceptionOnConnect => $"The server at {address} does not answer.",
        DisconnectCause.ServerTimeout => $"The server at {address} stopped answering.",
        DisconnectCause.ConnectionLost => $"The connection to {address} was lost.",
        DisconnectCause.DisconnectByServer => $"The server at {address} closed the connection.",
        DisconnectCause.ServerFull => $"The server at {address} is full.",
        DisconnectCause.ProtocolMismatch => $"The server at {address} runs another version of the game.",
        _ => $"Not connected to the server at {address}.",
    };

    /// <summary>A short player-facing reason for a refusal that came without a text.</summary>
    public static string Describe(ErrorCode code) => code switch
    {
        ErrorCode.RoomFull => "the room is full.",
        ErrorCode.RoomExists => "a room of that name exists already.",
        ErrorCode.NoSuchRoom => "there is no room of that name.",
        ErrorCode.RoomClosed => "the room is closed.",
        ErrorCode.NickNameTaken => "your nick name is already used in that room.",
        ErrorCode.InvalidName => "that name is not allowed.",
        ErrorCode.ServerFull or ErrorCode.TooManyRooms => "the server is full, try again later.",
        ErrorCode.NotConnected => "not connected to the server.",
        ErrorCode.DirectoryUnavailable => "the servers could not agree on that name just now, try again.",
        ErrorCode.TooManyWatchers => "the room has as many watchers as it may have.",
        _ => "the server refused it.",
    };

    private void SetRoomStatus(string text)
    {
        if (RoomStatusText is not null) RoomStatusText.Value = text;
        _fieldsAtStatus = text.Length == 0 ? null : RoomScreenState();
    }

    /// <summary>What the room screen held when a refusal was shown; a change of any of it clears the line.</summary>
    private (string, string, string)? _fieldsAtStatus;

    private (string, string, string) RoomScreenState() => (CreateRoomInput?.Text ?? "", JoinRoomInput?.Text ?? "", (ChosenGame ?? "") + "/" + ChosenRule);

    /// <summary>A refusal ("Could not join the room: the room is full.") stays until the player types or picks something else.</summary>
    private void ClearStaleRoomStatus()
    {
        if (_fieldsAtStatus is { } before && (before != RoomScreenState() || ConnectScreen is not { ActiveInHierarchy: true }))
            SetRoomStatus("");
    }
}
