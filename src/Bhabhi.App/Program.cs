/*
 * Turns the command line into one game run and its exit code: 2 for bad arguments or no display, 0
 * for help or version, otherwise whatever GameApp.RunAsync returns. Help and version come before
 * the display check, so they also work without a display.
 */
using Bhabhi.App;
using Bhabhi.App.Showcase;
using Bhabhi.Engine;
using Bhabhi.Engine.Desktop;
using Bhabhi.Game;
using Microsoft.Extensions.Logging;

GameOptions options;
try
{
    options = GameOptions.Parse(args);
}
catch (ArgumentException e)
{
    // The message's own full stop goes, so "Bad value." prints as "Bad value (see --help).".
    Console.Error.WriteLine(e.Message.TrimEnd('.') + " (see --help).");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(GameOptions.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(GameOptions.VersionText());
    return 0;
}

if (options.CheckSync) Bhabhi.Game.Table.SyncCheck.Enabled = true;

// Opening a window without a display kills the process, so say what is missing instead.
if (!DesktopWindow.HasDisplay)
{
    Console.Error.WriteLine(DesktopWindow.NoDisplayMessage);
    return 2;
}

// The longest matching category prefix wins, so Hosting stays silent although Microsoft logs
// warnings.
using var logging = LoggerFactory.Create(b => b
    .AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; })
    .SetMinimumLevel(LogLevel.Information)
    .AddFilter("Microsoft", LogLevel.Warning)
    .AddFilter("Microsoft.Extensions.Hosting", LogLevel.None) // a failed start is reported once, in our words
    .AddFilter("Bhabhi.Server", LogLevel.Warning));

var log = logging.CreateLogger("Bhabhi.App");
var settings = StoredSettings.Open(StoredSettings.DefaultPath(), m => log.LogWarning("{Message}", m));
// Awaited, not just returned, so the logger factory outlives the run.
return await GameApp.RunAsync(options, logging, settings, registry => { ShowcaseScene.Register(registry); Bhabhi.Game.Scenes.ContentScene.Register(registry); });
