using System.Diagnostics;
using Bhabhi.Engine;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Game.Bots;

/// <summary>
/// Runs bots beside the app: each bot is a headless device with the whole game, stepped at about
/// 60 frames a second on one background thread. A bot that stops (its table is over, its
/// connection is lost, the room refused it) is shut down and removed; the others carry on.
/// </summary>
public sealed class BotHost : IBotFiller, IDisposable
{
    private readonly string _serverAddress;
    private readonly ILoggerFactory? _logs;
    private readonly List<(Device device, BotPlayer bot)> _bots = new();
    private readonly Queue<(string nick, string room)> _requests = new();
    private readonly object _gate = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;
    private int _made;

    public BotHost(string serverAddress, ILoggerFactory? logs = null)
    {
        _serverAddress = serverAddress;
        _logs = logs;
        _thread = new Thread(Run) { IsBackground = true, Name = "bots" };
        _thread.Start();
    }

    /// <summary>How many times faster than the wall clock the bots' game time runs (window tests); 1 is normal.</summary>
    public double TimeScale { get; set; } = 1;

    /// <summary>Bots running or about to start.</summary>
    public int Count
    {
        get { lock (_gate) return _bots.Count + _requests.Count; }
    }

    /// <summary>Adds a bot with the next free name ("Bot 1", "Bot 2", ...) that joins <paramref name="room"/>.</summary>
    public string Add(string room, IReadOnlyCollection<string>? namesInUse = null)
    {
        string nick;
        lock (_gate)
        {
            do nick = $"Bot {++_made}";
            while (namesInUse?.Contains(nick) == true);
            _requests.Enqueue((nick, room));
        }
        return nick;
    }

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!_stop.IsCancellationRequested)
        {
            StartRequested();
            double now = clock.Elapsed.TotalSeconds;
            double dt = Math.Min(now - last, 0.1);
            last = now;
            List<(Device device, BotPlayer bot)> bots;
            lock (_gate) bots = _bots.ToList();
            foreach (var (device, bot) in bots)
            {
                ((SteppedClock)device.Clock).Next = dt * TimeScale;
                try { device.Step(); }
                catch (Exception e) { device.Log.Write(LogLevel.Error, $"Bot device failed: {e}"); bot.Stop("its device failed"); }
                if (bot.Stopped) Remove(device, bot);
            }
            double spare = 1.0 / 60 - (clock.Elapsed.TotalSeconds - now);
            if (spare > 0) _stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(spare));
        }
        lock (_gate) foreach (var (device, _) in _bots) Quit(device);
    }

    /// <summary>
    /// The host is closing: a bot at a table leaves it first, so its seat passes to the table's
    /// referee for good at once (a bot whose connection merely went would be kept its grace time,
    /// with a countdown no bot will ever end).
    /// </summary>
    public static void Quit(Device device)
    {
        try { device.Run(() => { if (Bhabhi.Network.Net.InRoom) Bhabhi.Network.Net.LeaveRoom(); }); }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { }
        device.Dispose();
    }

    private void StartRequested()
    {
        while (true)
        {
            (string nick, string room) request;
            lock (_gate)
            {
                if (_requests.Count == 0) return;
                request = _requests.Dequeue();
            }
            var device = GameBootstrap.CreateDevice(request.nick, _serverAddress, new SteppedClock(),
                logger: _logs?.CreateLogger($"Bot.{request.nick}"));
            var hands = new BotHands();
            device.Input.Source = hands;
            var bot = device.Run(() => device.Lifecycle.Batch(() =>
            {
                var b = new SceneObject("Bot").AddComponent<BotPlayer>();
                b.NickName = request.nick;
                b.RoomName = request.room;
                b.Hands = hands;
                return b;
            }));
            lock (_gate) _bots.Add((device, bot));
        }
    }

    private void Remove(Device device, BotPlayer bot)
    {
        lock (_gate) _bots.Remove((device, bot));
        device.Dispose();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }
}

/// <summary>A clock whose frames are as long as its owner says: the bot thread paces several devices at once.</summary>
public sealed class SteppedClock : IClock
{
    private double _elapsed;

    public double Next { get; set; } = 1.0 / 60;

    public double Elapsed => _elapsed;

    public double NextFrame()
    {
        _elapsed += Next;
        return Next;
    }
}
