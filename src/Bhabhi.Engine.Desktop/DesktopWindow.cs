using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Raylib_cs;

namespace Bhabhi.Engine.Desktop;

/// <summary>
/// The game's native window: it steps one device frame by frame, feeds it the window's size,
/// keyboard and mouse, draws its draw list and plays its sound. The window belongs to the thread
/// that opened it; every Raylib call happens there, and the device is stepped there too.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const string NoDisplayMessage = "No display: set DISPLAY (e.g. run under xvfb-run -a) to open the game window.";

    private readonly Device _device;
    private readonly ILogger _log;
    private readonly int _thread;
    private readonly FontSet _fonts;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudioOutput? _audio;
    private bool _disposed;

    /// <summary>
    /// On Linux the window needs an X or Wayland display; opening one without it kills the
    /// process, so callers check this first.
    /// </summary>
    public static bool HasDisplay =>
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window for <paramref name="device"/> (throws when there is no display).</summary>
    public DesktopWindow(Device device, DesktopWindowOptions? options = null, ILogger? logger = null)
    {
        if (!HasDisplay) throw new InvalidOperationException(NoDisplayMessage);
        options ??= new DesktopWindowOptions();
        _device = device;
        _log = logger ?? NullLogger.Instance;
        _thread = Environment.CurrentManagedThreadId;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The game window could not be opened (is OpenGL available?).");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back / exit dialog)

        _fonts = new FontSet(FontFiles.Bundled());
        _log.LogInformation("Text font: {Font}", _fonts.Path ?? "built-in (DejaVu Sans not found)");
        _renderer = new RaylibRenderer(_fonts);
        _renderer.DamageDiffers += what => _log.LogError("A frame drawn in parts differs from the whole frame: {What}", what);
        _audio = options.Sound ? RaylibAudioOutput.TryOpen() : null;
        _log.LogInformation("Sound: {Sound}", _audio is null ? "off (no sound device)" : "on");
        _log.LogInformation("Drawing: {How}", _renderer.DrawsDamageOnly ? "only what changed (the back buffer is kept and shown in parts)" : "whole frames, swapped");

        device.Renderer = _renderer;
        device.Input.Source = new RaylibInput();
        device.TextMeasurer = new FontTextMeasurer(_fonts);
        device.Audio.Output = _audio;
        SyncScreen();
    }

    public Device Device => _device;

    /// <summary>Frames stepped so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The user closed the window (or the game asked to quit).</summary>
    public bool ShouldClose
    {
        get
        {
            CheckThread();
            return Raylib.WindowShouldClose() || _device.QuitRequested;
        }
    }

    /// <summary>
    /// Steps the device until the window closes, the game quits, <paramref name="stop"/> is
    /// cancelled (Ctrl+C, a termination signal) or <paramref name="maxFrames"/> frames have run.
    /// The device's clock paces the frames.
    /// </summary>
    public void Run(long? maxFrames = null, CancellationToken stop = default)
    {
        CheckThread();
        long last = maxFrames is { } m ? Frames + m : long.MaxValue;
        while (Frames < last && !stop.IsCancellationRequested && !ShouldClose) Step();
    }

    /// <summary>One frame: the window's size, the device's step (input, game, drawing), then sound.</summary>
    public void Step()
    {
        CheckThread();
        SyncScreen();
        _device.Step();
        _audio?.Update(_device.Audio);
        if (Frames++ == 0)
            _log.LogInformation("First frame drawn {Seconds:0.00} s after start",
                (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds);
        if (FrameStats) ReportFrames();
    }

    /// <summary>BHABHI_FRAME_STATS=1: every 10 s the log says how many frames were drawn and how many were left unchanged (for measuring).</summary>
    private static readonly bool FrameStats = Environment.GetEnvironmentVariable("BHABHI_FRAME_STATS") == "1";
    private long _statsSince = System.Diagnostics.Stopwatch.GetTimestamp();
    private long _statsDrawn, _statsSkipped, _statsWhole, _statsPixels;

    private void ReportFrames()
    {
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(_statsSince);
        if (elapsed < TimeSpan.FromSeconds(10)) return;
        long drawn = _renderer.FramesDrawn - _statsDrawn, skipped = _renderer.FramesSkipped - _statsSkipped;
        long whole = _renderer.FramesWhole - _statsWhole, pixels = _renderer.PixelsDrawn - _statsPixels;
        double screens = pixels / Math.Max(1.0, (double)_device.Screen.Width * _device.Screen.Height);
        _log.LogInformation("Frames: {Drawn} drawn ({Rate:0.0}/s; {Whole} whole, {Screens:0.0} screens of pixels), {Skipped} unchanged, over {Seconds:0.0} s{Checks}",
            drawn, drawn / elapsed.TotalSeconds, whole, screens, skipped, elapsed.TotalSeconds,
            _renderer.DamageChecks is (> 0, var differed) checks ? $"; {checks.Checked} drawn in parts checked against the whole frame, {differed} differed" : "");
        _statsSince = System.Diagnostics.Stopwatch.GetTimestamp();
        _statsDrawn = _renderer.FramesDrawn;
        _statsSkipped = _renderer.FramesSkipped;
        _statsWhole = _renderer.FramesWhole;
        _statsPixels = _renderer.PixelsDrawn;
    }

    /// <summary>
    /// Saves the last frame as a PNG at <paramref name="path"/>. The frame is drawn once more and
    /// read back before it is shown, since the shown buffer cannot be read reliably.
    /// </summary>
    public bool Screenshot(string path)
    {
        CheckThread();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        Raylib.BeginDrawing();
        _renderer.Execute(_device.DrawList);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        _renderer.Invalidate(); // the swap took the kept picture away
        bool saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (saved) _log.LogInformation("Screenshot saved to {Path}", full);
        else _log.LogError("Screenshot could not be written to {Path}", full);
        return saved;
    }

    private void SyncScreen()
    {
        _device.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        _device.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    private void CheckThread()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("The window is used only from the thread that opened it.");
    }

    public void Dispose()
    {
        if (_disposed) return;
        CheckThread();
        _disposed = true;
        if (_device.Renderer == _renderer) _device.Renderer = null;
        if (_device.Input.Source is RaylibInput) _device.Input.Source = null;
        if (_device.TextMeasurer is FontTextMeasurer) _device.TextMeasurer = ApproximateTextMeasurer.Instance;
        if (_device.Audio.Output == _audio) _device.Audio.Output = null;
        _audio?.Dispose();
        _renderer.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}
