using Bhabhi.Engine;
using Bhabhi.Game;
using Bhabhi.Game.Lobby;
using Bhabhi.Game.Platform.Ads;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Bhabhi.Testing.Network;
using Cardgame;

namespace Bhabhi.Testing.Table;

/// <summary>
/// Four headless devices set up like the app (the game's scenes, a network client, the lobby
/// loaded) around a real room server on 127.0.0.1, brought into one room and onto the card table.
/// Device i joins i-th, so its player sits at seat i. Waiting for the network runs only the
/// receive step of the devices (no game time passes); stepping runs whole frames on the fixed
/// clock. Every wait is bounded.
/// </summary>
public sealed partial class FourSeatTable : IAsyncDisposable
{
    public const int Players = TableConstants.Seats;

    private readonly List<Device> _devices = new();
    private readonly Dictionary<Device, ScriptedInput> _inputs = new();
    private readonly Dictionary<Device, RecordingAdvertising> _ads = new();

    private FourSeatTable(TestServer server, string room, string? game, string? rule = null)
    {
        Server = server;
        RoomName = room;
        Game = game;
        Rule = rule;
    }

    public TestServer Server { get; }
    public string RoomName { get; }

    /// <summary>The card family the room is created with (null: the lobby's default, Bhabhi).</summary>
    public string? Game { get; }

    /// <summary>The house rule the room is created with (null: the table's own).</summary>
    public string? Rule { get; }

    /// <summary>The devices' error lines fail the test unless announced here.</summary>
    public LoggedErrors Errors { get; } = new();
    public IReadOnlyList<Device> Devices => _devices;
    public Device this[int i] => _devices[i];

    /// <summary>The scripted input of device <paramref name="i"/> (give it back to a device after a window took its input).</summary>
    public ScriptedInput Input(int i) => _inputs[_devices[i]];

    /// <summary>The advertisement requests of device <paramref name="i"/>.</summary>
    public RecordingAdvertising Ads(int i) => _ads[_devices[i]];

    /// <summary>The nick name of device <paramref name="i"/>'s player.</summary>
    public static string NickOf(int i) => $"Player{i + 1}";

    /// <summary>
    /// Starts a server and <paramref name="devices"/> devices showing the lobby, each connected
    /// with its nick name, not yet in a room.
    /// </summary>
    /// <param name="server">changes the server's options (its seats' grace time, the referee's pace)</param>
    public static async Task<FourSeatTable> StartAsync(int devices = Players, string room = "table", string? game = null, string? rule = null,
        Action<Bhabhi.Server.RoomServerOptions>? server = null)
    {
        var testServer = await TestServer.StartAsync(server);
        var table = new FourSeatTable(testServer, room, game, rule);
        // The server's time moves with the devices' frames, as its referee's clock must agree with the game's.
        testServer.Server.Time = table.Clock;
        try
        {
            for (int i = 0; i < devices; i++) table.AddDevice(NickOf(i));
            await table.ConnectAsync();
            return table;
        }
        catch
        {
            await table.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// The usual start: four devices join one after another, each loading its table on joining;
    /// returns once every device sees four players (the referee deals once all four take their seats).
    /// </summary>
    public static async Task<FourSeatTable> AtTableAsync(string room = "table", string? game = null, string? rule = null,
        Action<Bhabhi.Server.RoomServerOptions>? server = null)
    {
        var table = await StartAsync(Players, room, game, rule, server);
        try
        {
            await table.JoinAsync(0, 1, 2, 3);
            await table.UntilDealtAsync();
            return table;
        }
        catch
        {
            await table.DisposeAsync();
            throw;
        }
    }

    /// <summary>A device made the way the app makes its own: the game's scenes, the network, the lobby.</summary>
    /// <param name="settings">the device's stored settings (those of a device started again; null: new ones in memory)</param>
    public Device AddDevice(string nickName, StoredSettings? settings = null)
    {
        var device = GameBootstrap.CreateDevice(nickName, Server.Address, settings: settings, network: TestServer.PatientClientSettings());
        var ads = new RecordingAdvertising();
        device.Run(() => Advertising.Current = ads);
        _ads[device] = ads;
        var input = new ScriptedInput();
        device.Input.Source = input;
        _inputs[device] = input;
        device.Network().NickName = nickName;
        _devices.Add(device);
        return device;
    }

    /// <summary>
    /// Device <paramref name="i"/>'s player leaves the room and the device goes; a new device with
    /// <paramref name="nickName"/> takes its index, connected and in the lobby, not yet in the room.
    /// Returns once the others see the player gone.
    /// </summary>
    public async Task ReplaceAsync(int i, string nickName)
    {
        var old = _devices[i];
        old.Run(() => Net.LeaveRoom());
        var others = _devices.Where(d => d != old).ToArray();
        await UntilAsync($"{old.Name} to be gone", () => others.All(d => d.Run(() => Net.PlayerList.All(p => p.NickName != old.Name))));
        var unexpected = Errors.Unexpected([old]);
        if (unexpected.Count > 0) Errors.Check([old]);
        old.Dispose();
        _devices.RemoveAt(i);
        var fresh = AddDevice(nickName);
        _devices.Remove(fresh);
        _devices.Insert(i, fresh);
        await NetWait.ConnectAsync(fresh);
        await UntilAsync($"{nickName} in the lobby", () => fresh.Network().State == ClientState.InLobby || !HasLobbyController(fresh));
    }

    private async Task ConnectAsync()
    {
        await NetWait.ConnectAsync(_devices.ToArray());
        // The lobby joins the service's lobby by itself once connected; wait for it to settle there.
        await UntilAsync("every lobby to be joined", () => _devices.All(d => d.Network().State is ClientState.InLobby or ClientState.ConnectedToMaster
            && (d.Network().State == ClientState.InLobby || !HasLobbyController(d))));
    }

    private static bool HasLobbyController(Device d) => d.Run(() => SceneObject.FindObjectOfType<MenuManager>() is not null);

    // ----- entering the room and the table -----

    /// <summary>Each given device joins the room in turn and loads its table scene, as the lobby does on joining.</summary>
    public async Task JoinAsync(params int[] which)
    {
        foreach (int i in which)
        {
            await JoinWithoutTableAsync(i);
            LoadTable(i);
        }
    }

    /// <summary>The device joins the room but stays on the lobby scene; the room's messages wait for its table.</summary>
    public async Task JoinWithoutTableAsync(int i)
    {
        var d = _devices[i];
        var client = d.Network();
        if (!d.Run(() => Net.JoinOrCreateRoom(RoomName, MenuManager.NewRoomOptions(Game, Rule))))
            throw new InvalidOperationException($"{d.Name} cannot join now: it is {client.State}.");
        await NetWait.UntilAsync($"{d.Name} to join '{RoomName}'", () => client.InRoom || client.State != ClientState.Joining, d);
        if (!client.InRoom) throw new InvalidOperationException($"{d.Name} could not join '{RoomName}': {string.Join(" | ", d.Log.Lines.TakeLast(3))}");
    }

    /// <summary>Loads the table scene on a device that is in the room (the lobby asks for it on joining).</summary>
    public void LoadTable(int i)
    {
        var d = _devices[i];
        if (d.Scenes.ActiveIndex == TableConstants.TableSceneIndex) return;
        if (!d.Scenes.LoadPending) d.Scenes.LoadScene(TableConstants.TableSceneIndex);
        d.Step(); // the load happens at the end of the frame; the table starts in the next one
        d.Step();
        if (d.Scenes.ActiveIndex != TableConstants.TableSceneIndex) throw new InvalidOperationException($"{d.Name} did not reach the table.");
    }

    /// <summary>Waits until every device sees the four players of the room (the table is dealt once they all take their seats).</summary>
    public Task UntilDealtAsync() => UntilAsync("four players on every device", () => _devices.All(d => d.Run(() => Net.PlayerList.Length == Players)));

    // ----- seats -----

    /// <summary>Presses the device's "Ready" button with a scripted click; returns whether its seat now exists.</summary>
    public bool PressReady(int i)
    {
        var d = _devices[i];
        var button = d.Run(() => SceneObject.Find("ReadyButton")?.GetComponent<Button>())
            ?? throw new InvalidOperationException($"{d.Name} shows no Ready button.");
        Click(d, button);
        return Manager(i)?.LocalSeat is not null;
    }

    /// <summary>
    /// Presses "Ready" on every device without a seat (in device order) and steps until every device holds four
    /// seat objects and the referee's deal has begun the game on every device.
    /// </summary>
    public async Task SeatAllAsync()
    {
        for (int i = 0; i < _devices.Count; i++)
            if (Manager(i)?.LocalSeat is null && !PressReady(i)) throw new InvalidOperationException($"{_devices[i].Name}: Ready created no seat.");
        await StepUntilAsync("every seat and the deal on every device", () => EveryDevice(HandsLoaded));
    }

    /// <summary>Whether the test holds on every device (by index).</summary>
    public bool EveryDevice(Func<int, bool> test) => Enumerable.Range(0, _devices.Count).All(test);

    private bool HandsLoaded(int i)
    {
        var gm = Manager(i);
        return gm?.EverySeat().Count == Players && gm.Core is { Phase: not Bhabhi.Rules.TablePhase.Waiting };
    }

    // ----- frames and waiting -----

    /// <summary>The server's clock: it moves on with every frame the devices step (1/60 s), never on its own.</summary>
    public Microsoft.Extensions.Time.Testing.FakeTimeProvider Clock { get; } = new(DateTimeOffset.UnixEpoch.AddYears(56));

    /// <summary>Steps every device <paramref name="frames"/> frames, device by device within each frame.</summary>
    public void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++)
        {
            foreach (var d in Present)
                d.Step();
            Clock.Advance(FrameTime);
        }
    }

    private static readonly TimeSpan FrameTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    /// <summary>Runs only the network receive step of every device until the condition holds (bounded).</summary>
    public Task UntilAsync(string what, Func<bool> condition) => NetWait.UntilAsync(what, condition, Present.ToArray());

    /// <summary>
    /// Steps every device a frame at a time until the condition holds, letting what the frame sent
    /// arrive in between (a short bounded receive); fails after <paramref name="maxFrames"/> frames.
    /// </summary>
    public async Task StepUntilAsync(string what, Func<bool> condition, int maxFrames = 300)
    {
        var clients = Present.Select(d => d.Network()).ToArray();
        for (int f = 0; f < maxFrames; f++)
        {
            if (condition()) return;
            Step();
            await Task.WhenAny(clients.Select(c => c.WaitForIncomingAsync(ArrivalSlice)));
            foreach (var c in clients) c.ReceiveNow();
        }
        if (!condition())
        {
            Errors.Check(_devices);
            throw new TimeoutException($"{what} did not happen within {maxFrames} frames.");
        }
        Errors.Check(_devices);
    }

    /// <summary>How long a step waits for messages in flight before the next frame (a bound, not a delay).</summary>
    private static readonly TimeSpan ArrivalSlice = TimeSpan.FromMilliseconds(20);

    /// <summary>
    /// A scripted click at the centre of a widget: one frame for the screen to settle (layouts that
    /// follow the hand), then pressed in the next frame and released (clicked) in the one after.
    /// </summary>
    public void Click(Device d, Selectable widget)
    {
        d.Step();
        var at = d.Run(() =>
        {
            foreach (var canvas in d.Ui.Canvases) canvas.LayoutNow();
            var centre = widget.Rect().ScreenRect.Center;
            var hit = d.Ui.Raycast(centre);
            if (hit is null || hit.SceneObject.GetComponentInParent<Selectable>() != widget)
                throw new InvalidOperationException($"{d.Name}: {widget.Name} is covered at {centre} by {hit?.Name ?? "nothing"}.");
            return centre;
        });
        _inputs[d].Click(at);
        d.Step(2);
    }

    /// <summary>A key goes down in the next frame and up in the one after.</summary>
    public void PressKey(int i, Key key)
    {
        _inputs[_devices[i]].Press(key);
        _devices[i].Step(2);
    }

    /// <summary>Stops every device and the server; then fails if a device logged an error nobody expected.</summary>
    public async ValueTask DisposeAsync()
    {
        var unexpected = Errors.Unexpected(_devices);
        foreach (var d in _devices) d.Dispose();
        await Server.DisposeAsync();
        if (unexpected.Count > 0) Errors.Check(_devices);
    }
}
