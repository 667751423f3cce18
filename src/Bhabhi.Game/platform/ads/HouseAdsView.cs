/*
 * Builds the advertisement widgets once and afterwards only copies a HouseAdvertising's state onto
 * them. HouseAdsPresenter calls Refresh after creation, on each Changed event and in every late
 * frame, so the banner, card and countdown follow the state without the view keeping any of its
 * own. Input goes the other way: a click on the overlay button runs the delegate given to Create,
 * which ends in HouseAdvertising.Click, and the result comes back through the next Refresh.
 */
using System.Globalization;
using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Platform.Ads;

/// <summary>
/// The widgets of the house advertisements, on a canvas above every scene's: the banner strip
/// across the top, the full-screen interstitial or rewarded card (a click anywhere closes it),
/// with its countdown. <see cref="Refresh"/> mirrors the state. The writer's lines ("Interstitial
/// closed from: ...") are a report for whoever reads the log, not for players: they are logged
/// and never drawn.
/// </summary>
internal sealed class HouseAdsView
{
    public const float BannerHeight = 56;
    private const int CanvasOrder = 1000;

    private readonly SceneObject _banner;
    private readonly Text _bannerText;
    private readonly SceneObject _overlay;
    private readonly Text _kind, _advertiser, _pitch, _countdown;
    private readonly Image _progress;

    private HouseAdsView(Canvas canvas, Action click)
    {
        Canvas = canvas;
        var banner = Ui.Panel(canvas, "Banner", new Vector2(0, 1), new Vector2(1, 1), Color.FromHex("#F2B134"), cornerRadius: 0);
        // The anchors span the canvas width, so a zero width delta means full width; only the
        // height is a fixed size.
        banner.Rect().SizeDelta = new Vector2(0, BannerHeight);
        banner.Rect().Pivot = new Vector2(0.5f, 1);
        banner.RaycastTarget = false;
        _banner = banner.SceneObject;
        var tag = Ui.Text(banner, "Tag", "AD", UiTheme.SmallTextSize, Color.FromHex("#3A2A00"));
        tag.At(new Vector2(0, 0.5f), new Vector2(60, BannerHeight), new Vector2(12, 0));
        _bannerText = Ui.Text(banner, "Text", "", UiTheme.TextSize, Color.FromHex("#231A00"));
        _bannerText.Rect().Stretch(80, 0, 80, 0);
        _bannerText.AutoSize = true;

        // The full-screen button forwards every click; whether it closes the advertisement is
        // decided in HouseAdvertising.Click, which ignores clicks before SkipAfter has passed.
        var overlay = Ui.Button(canvas, "Overlay", "", click).Fill();
        overlay.Colors = ColorBlock.None;
        overlay.Navigable = false;
        overlay.Label!.SceneObject.SetActive(false);
        var shade = (Image)overlay.TargetGraphic!;
        shade.Sprite = null;
        shade.Color = new Color(0, 0, 0, 0.72f);
        overlay.NormalSprite = overlay.HighlightedSprite = overlay.PressedSprite = overlay.SelectedSprite = overlay.DisabledSprite = null;
        _overlay = overlay.SceneObject;

        var card = Ui.Panel(overlay, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Color.FromHex("#FDF6E3"));
        card.Rect().SizeDelta = new Vector2(640, 340);
        // The card and what lies on it take no raycasts, so a click on them reaches the overlay
        // button instead of being swallowed.
        card.RaycastTarget = false;
        var ink = Color.FromHex("#2B2B2B");
        _kind = Ui.Text(card, "Kind", "", UiTheme.SmallTextSize, Color.FromHex("#8A6D1F"));
        _kind.At(new Vector2(0.5f, 1), new Vector2(600, 40), new Vector2(0, -18));
        _advertiser = Ui.Text(card, "Advertiser", "", 44, ink);
        _advertiser.At(new Vector2(0.5f, 1), new Vector2(600, 64), new Vector2(0, -70));
        _pitch = Ui.Text(card, "Pitch", "", 28, ink);
        _pitch.At(new Vector2(0.5f, 1), new Vector2(600, 80), new Vector2(0, -140));
        _countdown = Ui.Text(card, "Countdown", "", UiTheme.SmallTextSize, Color.FromHex("#5A5A5A"));
        _countdown.At(new Vector2(0.5f, 0), new Vector2(600, 40), new Vector2(0, 34));
        var track = Ui.Image(card, "Track", null, Color.FromHex("#E4DCC8"));
        track.At(new Vector2(0.5f, 0), new Vector2(560, 8), new Vector2(0, 20));
        track.CornerRadius = 4;
        track.RaycastTarget = false;
        _progress = Ui.Image(track, "Progress", null, Color.FromHex("#F2B134"));
        _progress.CornerRadius = 4;
        _progress.RaycastTarget = false;
        foreach (var t in new[] { _kind, _advertiser, _pitch, _countdown }) t.RaycastTarget = false;
    }

    public Canvas Canvas { get; }

    /// <summary>Builds the view on a new canvas (on the current device's active scene; the caller keeps it alive).</summary>
    public static HouseAdsView Create(Action click) => new(Ui.Canvas("HouseAdsCanvas", CanvasOrder), click);

    /// <summary>
    /// Safe to repeat every frame, since it only writes widget values. While no advertisement is
    /// open the card keeps its last texts, hidden with the overlay.
    /// </summary>
    public void Refresh(HouseAdvertising ads)
    {
        _banner.SetActive(ads.BannerVisible);
        _bannerText.Value = ads.BannerText;
        if (ads.BannerVisible)
        {
            // Anchors and pivot must change together: with all at y = 1 the strip hangs down from
            // the top edge, with all at 0 it rises from the bottom. A pivot left at 1 would put a
            // bottom banner outside the canvas.
            var rt = _banner.Rect();
            bool top = ads.BannerPosition == BannerPosition.Top;
            rt.AnchorMin = new Vector2(0, top ? 1 : 0);
            rt.AnchorMax = new Vector2(1, top ? 1 : 0);
            rt.Pivot = new Vector2(0.5f, top ? 1 : 0);
        }

        var ad = ads.Overlay;
        _overlay.SetActive(ad is not null);
        if (ad is not null)
        {
            bool rewarded = ad.Kind == HouseAdKind.Rewarded;
            _kind.Value = rewarded ? "REWARDED VIDEO" : "ADVERTISEMENT";
            _advertiser.Value = ad.Advertiser;
            _pitch.Value = ad.Pitch;
            // Rounded up, so 1.8 s left reads "2" and "0" appears only when no time remains.
            string seconds = Math.Ceiling(ad.Remaining).ToString(CultureInfo.InvariantCulture);
            // A rewarded video has SkipAfter 0, so its skip hint needs no check; an interstitial
            // shows the hint only once a click would work.
            _countdown.Value = rewarded
                ? $"Reward in {seconds} s  -  click to skip"
                : ad.Skippable ? $"Closes in {seconds} s  -  click to skip" : $"Closes in {seconds} s";
            // The bar's right anchor is the elapsed share: 1.2 s of 3 s gives 0.4 of the track. A
            // duration of zero or less shows a full bar and avoids the division.
            _progress.Rect().SetAnchors(0, 0, ad.Duration <= 0 ? 1 : Math.Clamp(ad.Elapsed / ad.Duration, 0, 1), 1);
            // With no size delta the bar is exactly as large as its anchor span.
            _progress.Rect().SizeDelta = Vector2.Zero;
        }
    }
}
