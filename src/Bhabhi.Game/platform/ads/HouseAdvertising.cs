using Bhabhi.Engine;

namespace Bhabhi.Game.Platform.Ads;

public enum HouseAdKind
{
    Interstitial,
    Rewarded,
}

/// <summary>The advertisement on screen: what it is, who it is for and how long it has run.</summary>
public sealed class HouseAdOverlay
{
    internal HouseAdOverlay(HouseAdKind kind, string advertiser, string pitch, float duration, Action<bool, string> finished)
    {
        Kind = kind;
        Advertiser = advertiser;
        Pitch = pitch;
        Duration = duration;
        Finished = finished;
    }

    public HouseAdKind Kind { get; }
    public string Advertiser { get; }
    public string Pitch { get; }
    public float Duration { get; }
    public float Elapsed { get; internal set; }
    public float Remaining => Math.Max(0, Duration - Elapsed);

    /// <summary>Seconds from the start before a click skips it.</summary>
    public float SkipAfter { get; init; }

    public bool Skippable => Elapsed >= SkipAfter - 1e-6f;
    internal Action<bool, string> Finished { get; }
}

/// <summary>One line of the on-screen writer and the game time it was written at.</summary>
public readonly record struct WriterLine(string Text, double WrittenAt);

/// <summary>
/// House advertisements drawn by the game itself. The state lives here and moves with the
/// device's frame clock (<see cref="Advance"/>, called by <see cref="HouseAdsPresenter"/>): an
/// interstitial closes itself after <see cref="InterstitialSeconds"/>, a rewarded video after
/// <see cref="RewardedSeconds"/> (watched to the end); a click closes either at once (a rewarded
/// video closed early is not completed). Nothing here waits, so no placement can hold up the game.
/// </summary>
public sealed class HouseAdvertising : IAdvertising
{
    private static readonly (string name, string pitch)[] Advertisers =
    [
        ("Masala Chai Co.", "Hot chai for every card night"),
        ("Carrom Club", "Flick, pocket, win - join the club"),
        ("Monsoon Books", "Stories for the rainy season"),
        ("Lantern Travel", "Weekend trips by the river"),
        ("Kite Festival", "Colours over the city this spring"),
    ];

    private readonly List<WriterLine> _lines = new();
    private int _nextAdvertiser;
    private double _now;

    public float InterstitialSeconds { get; set; } = 3f;
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>How long an interstitial is shown before a click skips it (a click at once is a click meant for the screen before).</summary>
    public float InterstitialSkipAfterSeconds { get; set; } = 1f;

    /// <summary>How long a writer line stays on screen.</summary>
    public float WriterLineSeconds { get; set; } = 5f;

    /// <summary>Most writer lines on screen at once.</summary>
    public int WriterLineLimit { get; set; } = 4;

    public bool IsInitialized { get; private set; }
    public bool BannerVisible { get; private set; }
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.Top;
    public BannerSize BannerSize { get; private set; } = BannerSize.Smart;
    public string BannerText { get; private set; } = "";
    public HouseAdOverlay? Overlay { get; private set; }

    /// <summary>Raised when something on screen changes (banner, advertisement, writer), so the view follows at once.</summary>
    public event Action? Changed;

    /// <summary>Lines written within the last <see cref="WriterLineSeconds"/>, oldest first.</summary>
    public IReadOnlyList<WriterLine> VisibleLines => _lines;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("House advertising initialised.");
    }

    public void ShowBanner(BannerPosition position, BannerSize size)
    {
        var (name, pitch) = Advertisers[_nextAdvertiser++ % Advertisers.Length];
        BannerPosition = position;
        BannerSize = size;
        BannerText = $"{name}  -  {pitch}";
        BannerVisible = true;
        Changed?.Invoke();
    }

    public void HideBanner()
    {
        BannerVisible = false;
        Changed?.Invoke();
    }

    public void ShowInterstitial(Action<string> closed) =>
        Open(HouseAdKind.Interstitial, InterstitialSeconds, (_, name) => closed(name));

    public void ShowRewardedVideo(Action<bool, string> finished) =>
        Open(HouseAdKind.Rewarded, RewardedSeconds, finished);

    public void WriteLine(string line)
    {
        _lines.Add(new WriterLine(line, _now));
        while (_lines.Count > WriterLineLimit) _lines.RemoveAt(0);
        Log.Info($"[ads] {line}");
        Changed?.Invoke();
    }

    /// <summary>Moves the advertisements on by one frame of game time.</summary>
    public void Advance(float seconds)
    {
        _now += seconds;
        if (_lines.RemoveAll(l => _now - l.WrittenAt >= WriterLineSeconds - 1e-6) > 0) Changed?.Invoke();
        if (Overlay is not { } ad) return;
        ad.Elapsed += seconds;
        if (ad.Elapsed >= ad.Duration - 1e-6) Close(completed: true);
    }

    /// <summary>
    /// The player clicked the advertisement: it closes now (an interstitial once its first moment
    /// is over); a rewarded video counts as not completed.
    /// </summary>
    public void Click()
    {
        if (Overlay is not { } ad || !ad.Skippable) return;
        Close(completed: false);
    }

    private void Open(HouseAdKind kind, float duration, Action<bool, string> finished)
    {
        // A new advertisement replaces one still on screen, which reports as closed early.
        if (Overlay is not null) Close(completed: false);
        var (name, pitch) = Advertisers[_nextAdvertiser++ % Advertisers.Length];
        Overlay = new HouseAdOverlay(kind, name, pitch, duration, finished)
        {
            SkipAfter = kind == HouseAdKind.Interstitial ? Math.Min(InterstitialSkipAfterSeconds, duration) : 0,
        };
        Changed?.Invoke();
    }

    private void Close(bool completed)
    {
        var ad = Overlay!;
        Overlay = null;
        Changed?.Invoke();
        try { ad.Finished(completed, ad.Advertiser); }
        catch (Exception e) { Log.Error($"Advertisement close handler failed: {e}"); }
    }
}
