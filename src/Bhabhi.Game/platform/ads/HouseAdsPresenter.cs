using Bhabhi.Engine;

namespace Bhabhi.Game.Platform.Ads;

/// <summary>
/// Runs the house advertisements on a device: moves them on with the frame clock and shows them
/// on a canvas above every scene. It lives on an object that survives scene loads, so an
/// interstitial asked for just before a scene change is still shown and still closes.
/// </summary>
public sealed class HouseAdsPresenter : Component
{
    private HouseAdsView? _view;

    public HouseAdvertising Ads { get; } = new();

    /// <summary>The canvas the advertisements are drawn on.</summary>
    public Canvas? Canvas => _view?.Canvas;

    /// <summary>Creates the presenter and its canvas (surviving scene loads) on a device.</summary>
    public static HouseAdsPresenter Create(Device device) => device.Run(() => device.Lifecycle.Batch(() =>
    {
        HouseAdsPresenter? presenter = null;
        var view = HouseAdsView.Create(() => presenter?.Ads.Click());
        SceneObject.DontDestroyOnLoad(view.Canvas.SceneObject);
        presenter = view.Canvas.SceneObject.AddComponent<HouseAdsPresenter>();
        presenter._view = view;
        presenter.Ads.Changed += () => view.Refresh(presenter.Ads);
        view.Refresh(presenter.Ads);
        return presenter;
    }));

    protected override void OnFrame() => Ads.Advance(Device.Time.DeltaTime);

    /// <summary>The countdown and progress move every frame.</summary>
    protected override void OnLateFrame() => _view?.Refresh(Ads);
}
