using Bhabhi.Engine;
using Orrin;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// The share screen after a run: shares the run as a text or as the game's link (written to the
/// share folder, the screen says where), and the run's screenshot when one was captured.
/// </summary>
public sealed class ShareUIController : Component
{
    public Text? messageText;
    public SceneObject? screenshotButton;

    public string? screenshot { get; private set; }

    public void Show(string? capturedScreenshot)
    {
        screenshot = capturedScreenshot;
        screenshotButton?.SetActive(capturedScreenshot is not null && File.Exists(capturedScreenshot));
        if (messageText is not null) messageText.Value = $"Scored {ScoreManager.Instance?.Score ?? 0} — share your run";
    }

    public void ShareRun() => DesktopPlatform.ShareText(TestScript.RunText(), "Play This Game");

    public void ShareLink() => DesktopPlatform.ShareURL(TestScript.StoreAddress, "Play This Game");

    public void ShareScreenshot()
    {
        if (screenshot is not null) DesktopPlatform.ShareScreenshot(screenshot, TestScript.OneStepShareMessage, "");
    }
}

/// <summary>
/// What the game-over share screen can show: sharing can be switched off, and the app can hand
/// a way to capture the window (the window device has one; a headless device has none).
/// </summary>
public sealed class ScreenshotSharer : Component
{
    private static readonly DeviceLocal<ScreenshotSharer?> _instance = new(() => null);
    private static readonly DeviceLocal<Func<string, bool>?> _capture = new(() => null);

    public static ScreenshotSharer? Instance => _instance.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>Saves the window's picture to a file (set by the app for its window).</summary>
    public static Func<string, bool>? Capture { get => _capture.Value; set => _capture.Value = value; }

    public bool disableSharing;

    public string? CapturedScreenshot { get; private set; }

    protected override void OnCreate() => _instance.Value = this;

    protected override void OnDestroy()
    {
        if (_instance.Value == this) _instance.Value = null;
    }

    /// <summary>Captures the window now into the share folder; false without a window.</summary>
    public bool CaptureNow()
    {
        if (Capture is not { } capture) return false;
        try
        {
            string folder = Directory.CreateDirectory(DesktopPlatform.ShareFolder).FullName;
            string path = Path.Combine(folder, "last-run.png");
            if (!capture(path)) return false;
            CapturedScreenshot = path;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"No screenshot of the run: {e.Message}");
            return false;
        }
    }
}
