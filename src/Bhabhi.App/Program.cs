using Bhabhi.App.Showcase;
using Bhabhi.Engine;
using Bhabhi.Engine.Desktop;
using Bhabhi.Game;
using Microsoft.Extensions.Logging;

const int DefaultScreenshotFrames = 120;

GameOptions options;
try
{
    options = GameOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(GameOptions.Usage);
    return 1;
}
if (options.Help)
{
    Console.WriteLine(GameOptions.Usage);
    return 0;
}

// Opening a window without a display kills the process, so say what is missing instead.
if (!DesktopWindow.HasDisplay)
{
    Console.Error.WriteLine(DesktopWindow.NoDisplayMessage);
    return 2;
}

using var logging = LoggerFactory.Create(b => b
    .AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; })
    .SetMinimumLevel(LogLevel.Information));
var log = logging.CreateLogger("Bhabhi.App");

var settings = StoredSettings.Open(StoredSettings.DefaultPath(), m => log.LogWarning("{Message}", m));
using var device = new Device("window", new RealClock(60), settings, logging.CreateLogger("Bhabhi"));
ShowcaseScene.Register(device.Scenes.Registry);

string scene = options.Scene ?? ShowcaseScene.Name;
if (device.Scenes.Registry.IndexOf(scene) < 0)
{
    log.LogError("No scene named '{Scene}'.", scene);
    return 1;
}

DesktopWindow window;
try
{
    window = new DesktopWindow(device, new DesktopWindowOptions(), logging.CreateLogger("Bhabhi.Window"));
}
catch (InvalidOperationException e)
{
    log.LogError("{Problem}", e.Message);
    return 1;
}
using var _ = window;
device.Scenes.LoadSceneNow(scene);
log.LogInformation("Scene '{Scene}' loaded", scene);

long? frames = options.Frames ?? (options.Screenshot is null ? null : DefaultScreenshotFrames);
window.Run(frames);
if (options.Screenshot is { } path && !window.Screenshot(path)) return 1;
return 0;
