using Bhabhi.Engine;
using Bhabhi.Engine.Desktop;
using Bhabhi.Game;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Lobby;
using Bhabhi.Server;
using Microsoft.Extensions.Logging;

namespace Bhabhi.App;

/// <summary>
/// The game in a window: the room server (the embedded one unless --server names another), the
/// window's device on the lobby, bots beside it when asked for, and the autoplay seat.
/// </summary>
internal static class GameApp
{
    public static async Task<int> RunAsync(GameOptions options, ILoggerFactory logging, StoredSettings settings, Action<SceneRegistry> moreScenes)
    {
        var log = logging.CreateLogger("Bhabhi.App");
        // The room server starts on the thread pool while the window opens on this thread: each
        // takes about a tenth of a second, and the first frame waits for neither twice.
        int port = options.Port ?? Bhabhi.Network.ServerEndpoint.DefaultPort;
        Task<EmbeddedServerHandle>? starting = options.Server is null
            ? Task.Run(() => EmbeddedServer.EnsureRunningAsync(port, new LoggerFactoryProvider(logging)))
            : null;
        EmbeddedServerHandle? embedded = null;
        try
        {
            IClock clock = options.Speed > 1 ? new ScaledClock(new RealClock(60), options.Speed) : new RealClock(60);
            using var device = new Device("window", clock, settings, logging.CreateLogger("Bhabhi"));
            using var window = new DesktopWindow(device, WindowOptions(options), logging.CreateLogger("Bhabhi.Window"));
            string address;
            if (starting is null) address = options.Server!;
            else
            {
                try
                {
                    embedded = starting.GetAwaiter().GetResult(); // waited for here: the window belongs to this thread
                }
                catch (IOException e)
                {
                    log.LogError("The room server could not start on this machine: {Problem} Another program may hold the port; " +
                        "use --port N for another one, or --server ws://HOST:PORT to play on a server elsewhere.", e.Message);
                    return 1;
                }
                address = embedded.Address;
                log.LogInformation(embedded.StartedHere ? "Room server started at {Address}" : "Using the room server already running at {Address}", address);
            }
            using var bots = new BotHost(address, logging) { TimeScale = options.Speed };
            device.Reachability = Reachability(address);
            GameBootstrap.RegisterScenes(device);
            moreScenes(device.Scenes.Registry);
            device.Run(() => Bhabhi.Game.Services.GameServices.UseServer(address));
            GameBootstrap.ConfigureDevice(device, address, new Bhabhi.Network.NetworkSettings { MoreServerAddresses = options.MoreServers });
            device.Run(() => Bhabhi.Game.Terrain.ScreenshotSharer.Capture = window.Screenshot); // the terrain game's screenshot sharing
            device.Run(() => Prepare(device, options, bots));
            if (options.Scene is { } scene)
            {
                if (device.Scenes.Registry.IndexOf(scene) < 0)
                {
                    log.LogError("No scene named '{Scene}'.", scene);
                    return 1;
                }
                device.Scenes.LoadSceneNow(scene);
            }

            var hooks = options.Texts is not null || options.UntilResult
                ? device.Run(() => WindowTestHooks.Start(options.Texts, options.UntilResult))
                : null;
            long? frames = options.Frames ?? (options.Screenshot is null || options.UntilResult ? null : 120);
            window.Run(frames, QuitSignals.Token);
            if (options.Screenshot is { } path && !window.Screenshot(path)) return 1;
            if (options.UntilResult && hooks?.Result is null)
            {
                log.LogError("No result banner came up within {Frames} frames.", frames);
                return 3;
            }
            return 0;
        }
        catch (InvalidOperationException e) when (e.Source?.StartsWith("Bhabhi.Engine.Desktop", StringComparison.Ordinal) == true)
        {
            log.LogError("{Problem}", e.Message);
            return 1;
        }
        finally
        {
            if (embedded is not null) await embedded.DisposeAsync();
            else if (starting is not null) await StopUnusedAsync(starting); // the window failed while the server was starting
        }
    }

    private static async Task StopUnusedAsync(Task<EmbeddedServerHandle> starting)
    {
        try
        {
            await (await starting).DisposeAsync();
        }
        catch (IOException)
        {
            // it never started
        }
    }

    /// <summary>The window's network test: its interfaces (none needed for a server on this computer), or no network at all when BHABHI_NO_NETWORK=1 (to see the lost-connection screen).</summary>
    private static INetworkReachability Reachability(string serverAddress) =>
        Environment.GetEnvironmentVariable("BHABHI_NO_NETWORK") == "1"
            ? new SwitchableReachability { IsReachable = false }
            : InterfaceReachability.ForServer(serverAddress);

    private static DesktopWindowOptions WindowOptions(GameOptions options) =>
        options.Size is var (w, h) ? new DesktopWindowOptions { Width = w, Height = h } : new DesktopWindowOptions();

    private static void Prepare(Device device, GameOptions options, BotHost bots)
    {
        BotSeats.Filler = bots;
        if (options.Bots > 0)
            new SceneObject("Bots on join").AddComponent<BotsOnJoin>().Count = options.Bots;
        if (options.Autoplay)
        {
            var hands = new BotHands(device.Input.Source);
            device.Input.Source = hands;
            device.Lifecycle.Batch(() =>
            {
                var seat = new SceneObject("Autoplay").AddComponent<BotPlayer>();
                seat.Hands = hands;
                seat.EntersTheRoom = false;       // the player (or --nick / --room) enters
                seat.LeavesWithTheTable = false;  // and may play table after table
            });
        }
        var menu = SceneObject.FindObjectOfType<MenuManager>();
        if (options.Game is { } game) menu?.ChooseGame(game);
        if (options.Nick is { } nick) menu?.EnterAutomatically(nick, options.Room);
        if (options.Nick is { } solo && options.Scene is not null) Bhabhi.Network.Net.NickName = solo; // another scene first (--scene Terrain): its game services sign in with it
        if (options.Replay is { } replay) Bhabhi.Game.Scenes.Replay.ReplayScene.Open(Path.GetFullPath(replay)); // the lobby waits behind the viewer
    }

    /// <summary>Hands the app's log to the embedded server.</summary>
    private sealed class LoggerFactoryProvider(ILoggerFactory factory) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => factory.CreateLogger(categoryName);
        /// <summary>
        /// Left empty because the factory belongs to the caller, which goes on logging through it;
        /// disposing it with the server would cut that off.
        /// </summary>
        public void Dispose() { }
    }
}
