using Bhabhi.Engine;
using Bhabhi.Game;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Scenes;
using Bhabhi.Testing.Network;
using Bhabhi.Testing.Table;
using Cardgame;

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

    private BotTable(TestServer server, bool ownsServer)
    {
        Server = server;
        _ownsServer = ownsServer;
    }

    public TestServer Server { get; }
    public IReadOnlyList<Device> Devices => _devices;
    public IReadOnlyList<BotPlayer> Bots => _bots;

    public static async Task<BotTable> StartAsync(TestServer? server = null) =>
        new(server ?? await TestServer.StartAsync(), server is null);

    /// <summary>A bot device that types <paramref name="nick"/>, joins <paramref name="room"/> and plays.</summary>
    public BotPlayer AddBot(string nick, string room, int seed, float pauseSeconds = 0.6f)
    {
        var device = GameBootstrap.CreateDevice(nick, Server.Address);
        var hands = new BotHands();
        device.Input.Source = hands;
        var bot = device.Run(() => device.Lifecycle.Batch(() =>
        {
            var b = new SceneObject("Bot").AddComponent<BotPlayer>();
            b.NickName = nick;
            b.RoomName = room;
            b.Seed = seed;
            b.PauseSeconds = pauseSeconds;
            b.Hands = hands;
            return b;
        }));
        _devices.Add(device);
        _bots.Add(bot);
        return bot;
    }

    /// <summary>Steps a device the test drives itself together with the bots.</summary>
    public void AddDevice(Device device) => _devices.Add(device);

    public GameManager? Manager(Device d) => d.Run(() => GameManager.instance is { IsDestroyed: false } gm ? gm : null);

    public bool AtTable(Device d) => d.Scenes.ActiveIndex == GameScenes.TableIndex;

    /// <summary>
    /// Steps every device a frame at a time until <paramref name="done"/> holds; after each frame
    /// <paramref name="afterFrame"/> may inspect (and wait on) the devices. Returns the frames run.
    /// </summary>
    public async Task<int> RunUntilAsync(string what, Func<bool> done, int maxFrames, Func<Task>? afterFrame = null)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (done()) return frame;
            foreach (var d in _devices) d.Step();
            if (afterFrame is not null) await afterFrame();
        }
        if (done()) return maxFrames;
        throw new TimeoutException($"{what} did not happen within {maxFrames} frames. " +
            string.Join(" | ", _devices.Select(d => $"{d.Name}: scene {d.Scenes.ActiveIndex}, {string.Join(" / ", d.Log.Lines.TakeLast(2))}")));
    }

    /// <summary>What a device believes about its table (the same view the four-seat tests compare).</summary>
    public static TableView View(Device d) => TableView.Of(d);

    public async ValueTask DisposeAsync()
    {
        foreach (var d in _devices) d.Dispose();
        if (_ownsServer) await Server.DisposeAsync();
    }
}
