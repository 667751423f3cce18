using Bhabhi.Engine;
using Bhabhi.Game;
using Bhabhi.Game.Lobby;
using Bhabhi.Network;
using Bhabhi.Testing.Network;

namespace Bhabhi.Testing.Lobby;

/// <summary>
/// Plays the lobby of one headless game device the way a person would: clicks on widgets where
/// they are drawn, types into the focused field, presses keys. Network waits run only the
/// device's receive step (<see cref="NetWait"/>); frames are stepped explicitly, a few at a time.
/// </summary>
public sealed class LobbyDriver
{
    private LobbyDriver(Device device, ScriptedInput input)
    {
        Device = device;
        Input = input;
    }

    public Device Device { get; }
    public ScriptedInput Input { get; }
    public NetworkClient Client => Device.Network();

    /// <summary>The lobby's controller in the loaded lobby scene.</summary>
    public MenuManager Menu => Device.Run(() => SceneObject.FindObjectOfType<MenuManager>())
        ?? throw new InvalidOperationException($"{Device.Name} shows no lobby (scene {Device.Scenes.ActiveIndex}).");

    public RoomListing Listing => Device.Run(() => SceneObject.FindObjectOfType<RoomListing>())
        ?? throw new InvalidOperationException($"{Device.Name} shows no room list.");

    /// <summary>A game device for <paramref name="server"/> with the lobby loaded (connecting).</summary>
    /// <param name="settings">the device's stored settings (a file, to start again where a device left off); none: in memory</param>
    public static LobbyDriver Start(TestServer server, string name, Action<NetworkSettings>? configure = null, StoredSettings? settings = null)
    {
        var device = server.CreateDevice(name, configure, GameBootstrap.RegisterScenes, settings);
        var input = new ScriptedInput();
        device.Input.Source = input;
        GameBootstrap.Start(device);
        return new LobbyDriver(device, input);
    }

    public void Step(int frames = 1) => Device.Step(frames);

    /// <summary>What the table does to go back: leave the room and load the lobby, then wait for the nick-name screen.</summary>
    public LobbyDriver BackToLobby()
    {
        Device.Run(() =>
        {
            Net.LeaveRoom();
            Device.Scenes.LoadScene(0);
        });
        Step();
        return UntilNameScreen();
    }

    /// <summary>Receives until the condition holds (no frame runs meanwhile).</summary>
    public void WaitFor(string what, Func<bool> condition) => NetWait.Until(what, () => Device.Run(condition), Device);

    public bool Shows(SceneObject? screen) => screen is { ActiveInHierarchy: true };

    /// <summary>Waits until the lobby is joined and the nick-name screen shows.</summary>
    public LobbyDriver UntilNameScreen()
    {
        WaitFor($"{Device.Name} to show the nick-name screen", () => Device.Scenes.ActiveIndex == 0 && Shows(Menu.UserNameScreen));
        Step();
        return this;
    }

    /// <summary>Presses and releases the pointer over a widget's centre (two frames).</summary>
    public void Click(Component widget)
    {
        var rect = Device.Run(() => widget.Rect().ScreenRect);
        Input.Click(rect.Center);
        Step(2);
    }

    public void Click(SceneObject widget) => Click(widget.Rect());

    /// <summary>Types into whatever has the keyboard focus ('\b' deletes, '\n' is Enter), one frame.</summary>
    public void Type(string text)
    {
        Input.Type(text);
        Step();
    }

    public void Press(Key key)
    {
        Input.Press(key);
        Step(2);
    }

    /// <summary>Clicks into a field, replaces its text and steps a frame.</summary>
    public void Fill(TextInput field, string text)
    {
        if (!Device.Run(() => field.IsFocused)) Click(field);
        Type(new string('\b', field.Text.Length) + text);
    }

    /// <summary>Types the nick name and confirms it with the button.</summary>
    public LobbyDriver EnterName(string nick)
    {
        Fill(Menu.UserNameInput!, nick);
        Click(Menu.CreateUserNameButton!);
        return this;
    }

    /// <summary>Types a room name into the join field and presses the join button.</summary>
    public void Join(string room)
    {
        Fill(Menu.JoinRoomInput!, room);
        Click(Menu.JoinRoomButton!);
    }

    public void Create(string room)
    {
        Fill(Menu.CreateRoomInput!, room);
        Click(Menu.CreateRoomButton!);
    }

    /// <summary>The room list's row of <paramref name="room"/>, once the list shows it (receive steps and a frame).</summary>
    public RoomNameBtn RowOf(string room)
    {
        WaitFor($"{Device.Name}'s room list to show '{room}'", () => Listing.Rows().Any(r => r.RoomNameFinal == room));
        Step();
        return Device.Run(() => Listing.Rows().First(r => r.RoomNameFinal == room));
    }

    /// <summary>Clicks the watch button of <paramref name="room"/>'s row in the room list.</summary>
    public void WatchFromList(string room)
    {
        var row = RowOf(room);
        var watch = Device.Run(() => row.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == RoomNameBtn.WatchButtonName));
        Click(watch);
    }

    /// <summary>Waits until the device is in a room, then steps until the table scene has loaded.</summary>
    public void UntilTable()
    {
        WaitFor($"{Device.Name} to join a room", () => Client.InRoom);
        for (int i = 0; i < 5 && Device.Scenes.ActiveIndex != 1; i++) Step();
        if (Device.Scenes.ActiveIndex != 1) throw new InvalidOperationException($"{Device.Name} joined but did not load the table.");
    }

    /// <summary>
    /// Waits for a refused create or join, steps a few frames and checks the player is still on
    /// the room screen in the lobby; returns the reason shown there.
    /// </summary>
    public string UntilRefused()
    {
        WaitFor($"{Device.Name}'s create or join to be refused", () => Menu.RoomStatusText!.Value.Length > 0);
        Step(3);
        if (Device.Scenes.ActiveIndex != 0 || !Shows(Menu.ConnectScreen))
            throw new InvalidOperationException($"{Device.Name} left the room screen after a refusal.");
        return Menu.RoomStatusText!.Value;
    }

    /// <summary>Clicks the create panel's family chooser until it offers <paramref name="game"/> (a key).</summary>
    public void ChooseGame(string game)
    {
        for (int i = 0; i < 16 && Device.Run(() => Menu.ChosenGame) != game; i++) Click(Menu.GameChooserButton!);
        if (Device.Run(() => Menu.ChosenGame) != game) throw new InvalidOperationException($"The chooser does not offer '{game}'.");
    }

    /// <summary>The family names the room list's rows show after their labels, top first.</summary>
    public IReadOnlyList<string> RowGames() => Device.Run(() =>
        Listing.Rows().Select(r => r.GetComponentsInChildren<Text>(includeInactive: true)
            .FirstOrDefault(t => t.Name == RoomListing.GameTextName)?.Value ?? "").ToList());

    /// <summary>The labels of the room list's rows, top first.</summary>
    public IReadOnlyList<string> RowLabels() => Device.Run(() =>
        Listing.Rows().Select(r => r.GetComponentInChildren<Text>(includeInactive: true)?.Value ?? "").ToList());
}
