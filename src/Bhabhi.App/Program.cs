using Bhabhi.App;
using Bhabhi.App.Showcase;
using Bhabhi.Engine;
using Bhabhi.Engine.Desktop;
using Microsoft.Extensions.Logging;

var (options, error) = AppOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    return 1;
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

using var device = new Device("window", new RealClock(60), StoredSettings.Open(StoredSettings.DefaultPath(), m => log.LogWarning("{Message}", m)),
    logging.CreateLogger("Bhabhi"));
ShowcaseScene.Register(device.Scenes.Registry);

string scene = options.Scene ?? ShowcaseScene.Name;
if (device.Scenes.Registry.IndexOf(scene) < 0)
{
    log.LogError("No scene named '{Scene}'.", scene);
    return 1;
}

using var window = new DesktopWindow(device, new DesktopWindowOptions(), logging.CreateLogger("Bhabhi.Window"));
device.Scenes.LoadSceneNow(scene);
log.LogInformation("Scene '{Scene}' loaded", scene);

window.Run(options.Frames);
if (options.ScreenshotPath is { } path && !window.Screenshot(path)) return 1;
return 0;
