using System.Globalization;

namespace Bhabhi.App;

/// <summary>The command line: <c>--screenshot FILE</c>, <c>--frames N</c>, <c>--scene NAME</c>.</summary>
internal sealed record AppOptions
{
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before saving the screenshot (or before exiting); null runs until the window closes.</summary>
    public long? Frames { get; init; }

    public string? Scene { get; init; }

    public const long DefaultScreenshotFrames = 60;

    /// <summary>Reads the arguments; a problem comes back as a message instead of options.</summary>
    public static (AppOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--screenshot":
                    if (Value() is not { Length: > 0 } path) return (null, "--screenshot needs a file name.");
                    o = o with { ScreenshotPath = path };
                    break;
                case "--frames":
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < 1)
                        return (null, "--frames needs a whole number of at least 1.");
                    o = o with { Frames = n };
                    break;
                case "--scene":
                    if (Value() is not { Length: > 0 } scene) return (null, "--scene needs a scene name.");
                    o = o with { Scene = scene };
                    break;
                default:
                    return (null, $"Unknown option '{arg}'. Options: --screenshot FILE, --frames N, --scene NAME.");
            }
        }
        if (o.ScreenshotPath is not null && o.Frames is null) o = o with { Frames = DefaultScreenshotFrames };
        return (o, null);
    }
}
