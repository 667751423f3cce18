using Bhabhi.Engine;
using Bhabhi.Game;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Scenes;
using Bhabhi.Network;
using Bhabhi.Testing.Network;
using Cardgame;

using Bhabhi.Game.Table;

namespace Bhabhi.Testing.Bots;

/// <summary>
/// Headless bot devices around a real room server on 127.0.0.1, stepped together on fixed clocks.
/// Besides the bots a test may add devices of its own (scripted players) to step with them.
/// </summary>
public sealed class BotTable : IAsyncDisposable
{
    private readonly List<Device> _devices = new();
    private readonly List<BotPlayer> _bots = new();
    private readonly bool _ownsServer;
    private readonly TestServer? _server;

    private BotTable(TestServer? server, bool ownsServer)
    {
        _server = server;
        _ownsServer = ownsServer;
    }

    /// <summary>The room server the bots use (a table on a cluster's nodes has none of its own).</summary>
    public TestServer Server => _server ?? throw new InvalidOperationException("This table's bots use a cluster's nodes; pass each bot its node's address.");
    public IReadOnlyList<Device> Devices => _devices;
    public IReadOnlyList<BotPlayer> Bots => _bots;

    /// <summary>The devices' error lines fail the test unless announced here.</summary>
    public LoggedErrors Errors { get; } = new();

    public static async Task<BotTable> StartAsync(TestServer? server = null) =>
        new(server ?? await TestServer.StartAsync(), server is null);

    /// <summary>A table whose bots each get the address of a node of a cluster (<see cref="AddBot"/>'s <c>address</c>).</summary>
    public static BotTable OnCluster() => new(null, ownsServer: false);

    /// <summary>A bot device that types <paramref name="nick"/>, joins <paramref name="room"/> and plays.</summary>
    /// <param name="game">the card family the bot chooses for a room it creates (null: the lobby's default)</param>
    /// <param name="address">the server it connects to (null: this table's server)</param>
    /// <param name="rule">the house rule it chooses with Bhabhi (null: the table's own)</param>
    public BotPlayer AddBot(string nick, string room, int seed, float pauseSeconds = 0.6f, string? game = null, string? address = null,
        string? rule = null)
    {
        var device = GameBootstrap.CreateDevice(nick, address ?? Server.Address, network: TestServer.PatientClientSettings());
        var hands = new BotHands();
        device.Input.Source = hands;
        var bot = device.Run(() => device.Lifecycle.Batch(() =>
        {
            var b = new SceneObject("Bot").AddComponent<BotPlayer>();
            b.NickName = nick;
            b.RoomName = room;
            b.Seed = seed;
            b.PauseSeconds = pauseSeconds;
            b.TrickSeenSeconds = 0; // test bots lead at their own pace; the window's bots look at each trick first
            b.Hands = hands;
            b.Game = game ?? (rule is null ? null : TableFamilies.Bhabhi);
            b.Rule = rule;
            return b;
        }));
        _devices.Add(device);
        _bots.Add(bot);
        return bot;
    }

    /// <summary>Steps a device the test drives itself together with the bots.</summary>
    public void AddDevice(Device device) => _devices.Add(device);

    public GameManager? Manager(Device d) => d.Run(() => GameManager.instance is { IsDestroyed: false } gm ? gm : null);

    public bool AtTable(Device d) => d.Scenes.ActiveIndex == TableConstants.TableSceneIndex;

    /// <summary>
    /// Steps every device a frame at a time until <paramref name="done"/> holds; after each frame
    /// <paramref name="afterFrame"/> may inspect (and wait on) the devices. Returns the frames run.
    /// </summary>
    public async Task<int> RunUntilAsync(string what, Func<bool> done, int maxFrames, Func<Task>? afterFrame = null)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (done())
            {
                Errors.Check(_devices);
                return frame;
            }
            foreach (var d in _devices) d.Step();
            if (afterFrame is not null) await afterFrame();
            await UntilAnswered();
        }
        if (done()) return maxFrames;
        Errors.Check(_devices);
        throw new TimeoutException($"{what} did not happen within {maxFrames} frames. " +
            string.Join(" | ", _devices.Select(d => $"{d.Name}: scene {d.Scenes.ActiveIndex}, {Describe(d)}, {string.Join(" / ", d.Log.Lines.TakeLast(Environment.GetEnvironmentVariable("BHABHI_STALL_LINES") is { } n ? int.Parse(n) : 2))}")));
    }

    /// <summary>
    /// Waits (receive steps only) until no device has a move of its player on its way to the
    /// referee and back: game time waits for the round trip, so a busy machine's slow network
    /// costs no frames of a test's budget.
    /// </summary>
    public Task UntilMovesBackAsync()
    {
        bool Pending() => _devices.Any(d => d.Run(() => Manager(d)?.MovePending ?? false));
        return Pending() ? NetWait.UntilAsync("the moves on their way to come back from the referee", () => !Pending(), _devices.ToArray()) : Task.CompletedTask;
    }

    /// <summary>
    /// Waits (receive steps only: no bot acts meanwhile) until every device's rules digest is the
    /// one <paramref name="room"/>'s referee holds; returns that digest.
    /// </summary>
    public async Task<string> UntilAgreedWithRefereeAsync(string room)
    {
        string Of(Device d) => d.Run(() => Manager(d)?.Core?.Digest() ?? "no table");
        string Referee() => Server.Server.RefereeDigest(room) ?? "no referee";
        try
        {
            await NetWait.UntilAsync($"every device in {room} to hold the referee's table", () => _devices.All(d => Of(d) == Referee()), _devices.ToArray());
        }
        catch (TimeoutException e)
        {
            var referee = TableDigest.FromText(Referee());
            throw new TimeoutException(e.Message + " First differences from the referee: " +
                string.Join(" / ", _devices.Select(d => $"{d.Name}: {TableDigest.FromText(Of(d)).FirstDifference(referee)}")) + $" (referee: {referee.Text})", e);
        }
        return Referee();
    }

    /// <summary>
    /// While a device waits for the server to answer (connecting, joining the lobby or a room,
    /// leaving), game time should not run on: frames are cheap, and on a busy machine thousands would
    /// pass before the answer. So the frame waits for the answer, a quarter of a second at most (a
    /// server that has gone never answers, and a bot must still notice that).
    /// </summary>
    private async Task UntilAnswered()
    {
        var waiting = _devices.Where(Waiting).ToArray();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (waiting.Length > 0 && watch.Elapsed < AnswerBound)
        {
            await Task.WhenAny(waiting.Select(d => d.Network().WaitForIncomingAsync(TimeSpan.FromMilliseconds(20))));
            foreach (var d in waiting) d.Network().ReceiveNow();
            waiting = waiting.Where(Waiting).ToArray();
        }
    }

    private static readonly TimeSpan AnswerBound = TimeSpan.FromMilliseconds(250);

    private static bool Waiting(Device d) => d.Network().State is ClientState.Connecting or ClientState.JoiningLobby
        or ClientState.Joining or ClientState.Leaving or ClientState.Disconnecting;

    /// <summary>What a stalled device's table looks like: its seat's turn and the cards it could tap.</summary>
    private string Describe(Device d) => d.Run(() =>
    {
        if (Manager(d) is not { } gm) return "no table";
        var seat = gm.LocalSeat;
        var tappable = SceneObject.FindObjectsOfType<Bhabhi.Game.Cards.SuitCardProperty>()
            .Count(p => p.SceneObject.GetComponent<Button>() is { IsInteractable: true });
        var bot = _bots.FirstOrDefault(b => b.Device == d);
        return $"may play {seat?._isCurrentPlayingCard}, holds {seat?._playerCardsInsideRoomCurrent.Count}, tappable {tappable}, " +
            $"game over {gm.IsGameOver}, seats {gm.EverySeat().Count}, trick [{string.Join(",", gm._currentPlayingCards)}], bot waits for {bot?.Waiting ?? "-"}";
    });

    /// <summary>Stops every device (and the server it started); then fails if a device logged an error nobody expected.</summary>
    public async ValueTask DisposeAsync()
    {
        var unexpected = Errors.Unexpected(_devices);
        foreach (var d in _devices) d.Dispose();
        if (_ownsServer && _server is not null) await _server.DisposeAsync();
        if (unexpected.Count > 0) Errors.Check(_devices);
    }
}
